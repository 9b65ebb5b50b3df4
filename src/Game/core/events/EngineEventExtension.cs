/*
 * Each overload builds a subscription object whose constructor attaches the listener at once, and
 * the returned handle detaches it. The delegate's type picks the behaviour: an Action runs in the
 * raise itself, while a Func returning Task goes to a class that drops raises during a run.
 */
using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility;

/// <summary>Listeners on engine events as handles that fit in a <c>Subscriptions</c> bag.</summary>
public static class EngineEventExtension
{
    public static ISubscription Subscribe(this EngineEvent @event, Action action) => new EngineEventSubscription(@event, action);

    public static ISubscription Subscribe<T>(this EngineEvent<T> @event, Action<T> action) => new EngineEventSubscription<T>(@event, action);

    /// <summary>Subscribes an action that ignores the event's argument.</summary>
    public static ISubscription Subscribe<T>(this EngineEvent<T> @event, Action action)
    {
        // Checked here because the wrapping lambda is never null, so the constructor's check would
        // let a null action through.
        ArgumentNullException.ThrowIfNull(action);
        return new EngineEventSubscription<T>(@event, _ => action());
    }

    public static ISubscription SubscribeOnce(this EngineEvent @event, Action action) => new EngineEventOnceSubscription(@event, action);

    public static ISubscription Subscribe(this EngineEvent @event, Func<Task> action) => new AsyncEngineEventSubscription(@event, action);

    public static ISubscription Subscribe<T>(this EngineEvent<T> @event, Func<T, Task> action) => new AsyncEngineEventSubscription<T>(@event, action);
}
