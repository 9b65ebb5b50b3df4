namespace Engine.Animation;

/// <summary>When a queued clip starts: once the others of its layer have finished, or at once.</summary>
public enum QueueMode { CompleteOthers, PlayNow }
