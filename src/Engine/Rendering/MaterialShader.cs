namespace Engine;

/// <summary>How a material is shaded: by the scene's directional light and ambient, or flat colour.</summary>
public enum MaterialShader { Lit, Unlit }
