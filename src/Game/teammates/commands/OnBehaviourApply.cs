using Utility.EventBusSystem.Interfaces;

/// <summary>A teammate was given something to do or reacted; the voices answer it.</summary>
public readonly record struct OnBehaviourApply(string ExecuterName, string CommandID, bool IsActive) : IEvent;
