using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>The sound-effects switch changed; <see cref="State"/> is true when sounds are on.</summary>
public sealed class OnSoundsStatusChangeEvent : IEvent
{
    public bool State;

    public OnSoundsStatusChangeEvent() { }

    public OnSoundsStatusChangeEvent(bool state) => State = state;
}
