namespace Engine.Effects;

/// <summary>Where particles are born and which way they start.</summary>
public enum ParticleSystemShapeType { Sphere, Cone, Box }
