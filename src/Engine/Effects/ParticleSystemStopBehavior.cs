namespace Engine.Effects;

/// <summary>How a system stops: live particles finish their lives, or vanish at once.</summary>
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
