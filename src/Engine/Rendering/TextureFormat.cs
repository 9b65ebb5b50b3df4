namespace Engine;

/// <summary>Pixel layouts a <see cref="Texture2D"/> keeps; RGB24 drops alpha when encoded.</summary>
public enum TextureFormat { RGBA32, RGB24 }
