using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility;

/// <summary>Runs its action on the first raise only, then releases itself even when the action fails.</summary>
public sealed class EngineEventOnceSubscription : ISubscription
{
    readonly EngineEvent @event;
    readonly Action action;

    public EngineEventOnceSubscription(EngineEvent @event, Action action)
    {
        ArgumentNullException.ThrowIfNull(@event);
        ArgumentNullException.ThrowIfNull(action);
        this.@event = @event;
        this.action = action;
        @event.AddListener(Handle);
    }

    void Handle()
    {
        try { action(); }
        finally { Unsubscribe(); }
    }

    public void Unsubscribe() => @event.RemoveListener(Handle);
}
