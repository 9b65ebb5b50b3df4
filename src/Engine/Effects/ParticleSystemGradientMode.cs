namespace Engine.Effects;

/// <summary>A colour that is one colour, a random pick between two, or a gradient over a particle's life.</summary>
public enum ParticleSystemGradientMode { Color, Gradient, TwoColors }
