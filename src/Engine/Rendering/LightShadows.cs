namespace Engine;

/// <summary>Whether the sun casts shadows: hard-edged, or softened by sampling the map around each point.</summary>
public enum LightShadows { None, Hard, Soft }
