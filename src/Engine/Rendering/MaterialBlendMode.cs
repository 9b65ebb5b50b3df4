namespace Engine;

/// <summary>How a blended surface (particles, lines, see-through meshes) lands on what is behind it.</summary>
public enum MaterialBlendMode { Alpha, Additive }
