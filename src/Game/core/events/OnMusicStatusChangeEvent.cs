using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>The music switch changed; <see cref="State"/> is true when music is on.</summary>
public sealed class OnMusicStatusChangeEvent : IEvent
{
    public bool State;

    public OnMusicStatusChangeEvent() { }

    public OnMusicStatusChangeEvent(bool state) => State = state;
}
