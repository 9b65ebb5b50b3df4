using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>The player got into a car.</summary>
public sealed class OnCarEnter : IEvent
{
    /// <summary>The car's mobile-control settings; the car package is not built yet, so any object.</summary>
    public object? mobileCarSettings;
}
