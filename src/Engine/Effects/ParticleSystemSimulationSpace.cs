namespace Engine.Effects;

/// <summary>Where live particles are kept: moving the system carries local ones along and leaves world ones where they were born.</summary>
public enum ParticleSystemSimulationSpace { Local, World }
