using Utility.EventBusSystem.Interfaces;

namespace _Game.Scripts.SceneWeight;

/// <summary>The scene's occupied space and capacity, announced on every change of either.</summary>
public readonly struct OnSceneWeightChanged : IEvent
{
    public readonly int CurrentCapacity;
    public readonly int MaxCapacity;

    public OnSceneWeightChanged(int maxCapacity, int currentCapacity)
    {
        CurrentCapacity = currentCapacity;
        MaxCapacity = maxCapacity;
    }
}
