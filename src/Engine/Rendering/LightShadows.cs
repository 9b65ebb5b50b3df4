namespace Engine;

/// <summary>Accepted for content that sets it; the renderer draws no shadows.</summary>
public enum LightShadows { None, Hard, Soft }
