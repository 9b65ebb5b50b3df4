namespace Engine.Effects;

/// <summary>A value that is one number, a random pick between two, or a curve over a particle's life.</summary>
public enum ParticleSystemCurveMode { Constant, Curve, TwoConstants }
