/*
 * The constructor attaches the listener at once, and Unsubscribe hands the event the same stored
 * delegate to detach it.
 */
using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility;

/// <summary>Keeps a listener on a one-argument engine event until released.</summary>
public sealed class EngineEventSubscription<T> : ISubscription
{
    readonly EngineEvent<T> @event;
    readonly Action<T> action;

    public EngineEventSubscription(EngineEvent<T> @event, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(@event);
        ArgumentNullException.ThrowIfNull(action);
        this.@event = @event;
        // A new delegate whose target is the caller's action object, kept so that removal names
        // exactly what was added.
        this.action = action.Invoke;
        @event.AddListener(this.action);
    }

    public void Unsubscribe() => @event.RemoveListener(action);
}
