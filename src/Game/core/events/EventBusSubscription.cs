using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>Handle of one bus subscription; each release removes one registration of its handler.</summary>
public sealed class EventBusSubscription<T> : ISubscription where T : IEvent
{
    readonly Action<T> handler;

    public EventBusSubscription(Action<T> handler) => this.handler = handler;

    public void Unsubscribe() => EventBus.Unsubscribe(handler);
}
