using Engine;
using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>
/// Static bus of event records keyed by record type. A dispatch walks the handlers present when it began;
/// a failing handler is logged and skipped so that one broken listener cannot silence the others.
/// </summary>
public static class EventBus
{
    // Lists are replaced on change rather than edited, so a dispatch can walk the old one without copying.
    sealed class HandlerList
    {
        public Delegate[] items = Array.Empty<Delegate>();
    }

    static readonly Dictionary<Type, HandlerList> handlersByType = new();

    // A new engine run is a new run of the app.
    static EventBus() => Runtime.RegisterReset(handlersByType.Clear);

    public static ISubscription Subscribe<T>(Action<T> handler) where T : IEvent
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlersByType.TryGetValue(typeof(T), out var list))
            handlersByType[typeof(T)] = list = new HandlerList();
        var items = list.items;
        var next = new Delegate[items.Length + 1];
        Array.Copy(items, next, items.Length);
        next[^1] = handler;
        list.items = next;
        return new EventBusSubscription<T>(handler);
    }

    /// <summary>Subscribes a handler that ignores the record; only the returned handle can undo it.</summary>
    public static ISubscription Subscribe<T>(Action handler) where T : IEvent
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Subscribe<T>(_ => handler());
    }

    /// <summary>Removes the first registration of <paramref name="handler"/> for T.</summary>
    public static void Unsubscribe<T>(Action<T> handler) where T : IEvent
    {
        if (handler is null || !handlersByType.TryGetValue(typeof(T), out var list)) return;
        var items = list.items;
        int index = Array.IndexOf(items, handler);
        if (index < 0) return;
        var next = new Delegate[items.Length - 1];
        Array.Copy(items, 0, next, 0, index);
        Array.Copy(items, index + 1, next, index, items.Length - index - 1);
        list.items = next;
    }

    /// <summary>Calls every handler subscribed to the record's exact class.</summary>
    public static void Dispatch<T>(T @event) where T : IEvent
    {
        ArgumentNullException.ThrowIfNull(@event);
        if (!handlersByType.TryGetValue(@event.GetType(), out var list)) return;
        foreach (var d in list.items)
        {
            try
            {
                if (d is Action<T> handler) handler(@event);
                else d.DynamicInvoke(@event); // raised through a base type of the record
            }
            catch (System.Reflection.TargetInvocationException e) { EngineLog.LogException(e.InnerException ?? e); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}
