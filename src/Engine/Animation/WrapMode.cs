namespace Engine.Animation;

/// <summary>What a legacy clip state does at its end: stop and rewind, start over, or hold the last pose.</summary>
public enum WrapMode { Once, Loop, ClampForever }
