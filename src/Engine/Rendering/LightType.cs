namespace Engine;

/// <summary>A sun shining one way everywhere, a bulb shining all round, or a spot shining in a cone.</summary>
public enum LightType { Directional, Point, Spot }
