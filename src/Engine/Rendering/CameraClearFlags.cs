namespace Engine;

/// <summary>What a camera clears before drawing: a sky gradient, its background colour, only depth, or nothing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
