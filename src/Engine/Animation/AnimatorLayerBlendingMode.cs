namespace Engine.Animation;

/// <summary>Override replaces the pose of the masked bones by the layer weight; Additive adds each clip's difference from its first frame.</summary>
public enum AnimatorLayerBlendingMode { Override, Additive }
