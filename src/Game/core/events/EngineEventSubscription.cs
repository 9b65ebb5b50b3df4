using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility;

/// <summary>Keeps a listener on an engine event until released.</summary>
public sealed class EngineEventSubscription : ISubscription
{
    readonly EngineEvent @event;
    readonly Action action;

    public EngineEventSubscription(EngineEvent @event, Action action)
    {
        ArgumentNullException.ThrowIfNull(@event);
        ArgumentNullException.ThrowIfNull(action);
        this.@event = @event;
        // Owned by the caller's action object, never by a component: the event cannot skip it once
        // the subscriber is destroyed, so the subscriber must release the handle.
        this.action = action.Invoke;
        @event.AddListener(this.action);
    }

    public void Unsubscribe() => @event.RemoveListener(action);
}
