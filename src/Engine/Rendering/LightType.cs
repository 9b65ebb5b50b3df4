namespace Engine;

/// <summary>Only directional lights are drawn; the others are accepted and ignored.</summary>
public enum LightType { Directional, Point, Spot }
