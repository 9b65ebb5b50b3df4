namespace Engine.Effects;

/// <summary>Which scale shapes a system: its whole hierarchy's, its own object's, or the shape's alone.</summary>
public enum ParticleSystemScalingMode { Hierarchy, Local, Shape }
