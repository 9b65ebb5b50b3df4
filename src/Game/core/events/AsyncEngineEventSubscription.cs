using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility;

/// <summary>
/// Starts an asynchronous action on a raise, dropping raises while the previous run is still going.
/// Failures of the action are logged and never reach the raiser.
/// </summary>
public sealed class AsyncEngineEventSubscription : ISubscription
{
    const int Free = 0;
    const int Busy = 1;

    readonly EngineEvent @event;
    readonly Func<Task> action;
    int isBusy;

    public AsyncEngineEventSubscription(EngineEvent @event, Func<Task> action)
    {
        ArgumentNullException.ThrowIfNull(@event);
        ArgumentNullException.ThrowIfNull(action);
        this.@event = @event;
        this.action = action;
        @event.AddListener(OnEvent);
    }

    void OnEvent()
    {
        if (Interlocked.CompareExchange(ref isBusy, Busy, Free) != Free) return;
        AsyncRun.Start(action, () => Volatile.Write(ref isBusy, Free));
    }

    /// <summary>Stops listening; a run under way completes on its own.</summary>
    public void Unsubscribe() => @event.RemoveListener(OnEvent);
}
