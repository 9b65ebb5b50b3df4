namespace Engine.Animation;

/// <summary>What starting a clip on the legacy player stops: the clips of the same layer, or all.</summary>
public enum PlayMode { StopSameLayer, StopAll }
