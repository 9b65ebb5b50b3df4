namespace Engine.Effects;

/// <summary>Which way a line's strip faces: towards the camera, or along its object's forward axis.</summary>
public enum LineAlignment { View, TransformZ }
