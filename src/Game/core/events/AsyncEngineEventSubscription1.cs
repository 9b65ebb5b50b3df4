/*
 * The constructor attaches OnEvent to the event, and each raise tries to move isBusy from Free to
 * Busy before starting the action through AsyncRun, which frees it again when the run ends.
 */
using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility;

/// <summary>The one-argument form of <see cref="AsyncEngineEventSubscription"/>.</summary>
public sealed class AsyncEngineEventSubscription<T> : ISubscription
{
    const int Free = 0;
    const int Busy = 1;

    readonly EngineEvent<T> @event;
    readonly Func<T, Task> action;
    int isBusy;

    public AsyncEngineEventSubscription(EngineEvent<T> @event, Func<T, Task> action)
    {
        ArgumentNullException.ThrowIfNull(@event);
        ArgumentNullException.ThrowIfNull(action);
        this.@event = @event;
        this.action = action;
        @event.AddListener(OnEvent);
    }

    void OnEvent(T argument)
    {
        // A raise that arrives during a run is lost together with its argument; it is not queued.
        if (Interlocked.CompareExchange(ref isBusy, Busy, Free) != Free) return;
        AsyncRun.Start(() => action(argument), () => Volatile.Write(ref isBusy, Free));
    }

    public void Unsubscribe() => @event.RemoveListener(OnEvent);
}
