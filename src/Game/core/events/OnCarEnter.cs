using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>The player got into a car.</summary>
public sealed class OnCarEnter : IEvent
{
    /// <summary>The buttons that car shows while driven.</summary>
    public MobileCarSettings? mobileCarSettings;
}
