/*
 * Listeners attach either to one event value or, as broadcast listeners, to all values raised with
 * a given argument signature. A Trigger call first invokes the value's own list for its arity,
 * then the broadcast list with the same argument types, and last the broadcast listeners that take
 * only the value. Lists are created when the first listener is added and stay until Clear, which
 * is also registered to run on an engine reset.
 */
using Engine;

namespace Keldra.Core;

/// <summary>
/// Static hub of game-wide events named by a value of <typeparamref name="EType"/>, with zero, one or two
/// typed arguments. Each enumeration gets its own tables. Per-value lists are keyed by value and arity;
/// broadcast lists by the argument types the raiser names. Nothing here catches a listener's failure.
/// </summary>
public static class EventsManager<EType> where EType : struct, Enum
{
    /// <summary>
    /// Keyed by the closed event type itself, such as EngineEvent&lt;EType, int&gt;, so a list
    /// found under a key can be cast to that type without a check.
    /// </summary>
    static readonly Dictionary<Type, EngineEventBase> broadcastListeners = new();
    static readonly Dictionary<EType, EngineEvent> noParametersListeners = new();
    /// <summary>
    /// One list per value, so the first listener added fixes the argument type for that value.
    /// After AddListener&lt;int&gt; on a value, AddListener&lt;string&gt; on it throws, even if the
    /// int listener has been removed since.
    /// </summary>
    static readonly Dictionary<EType, EngineEventBase> oneParameterListeners = new();
    static readonly Dictionary<EType, EngineEventBase> twoParametersListeners = new();

    // A new engine run is a new run of the app.
    static EventsManager() => Runtime.RegisterReset(Clear);

    public static void AddListener(EType eventType, Action listener)
    {
        if (!noParametersListeners.TryGetValue(eventType, out var list))
            noParametersListeners[eventType] = list = new EngineEvent();
        list.AddListener(listener);
    }

    public static void RemoveListener(EType eventType, Action listener)
    {
        if (noParametersListeners.TryGetValue(eventType, out var list)) list.RemoveListener(listener);
    }

    public static void AddListener<T0>(EType eventType, Action<T0> listener)
        => GetOrCreate<EngineEvent<T0>>(oneParameterListeners, eventType).AddListener(listener);

    public static void RemoveListener<T0>(EType eventType, Action<T0> listener)
        => Find<EngineEvent<T0>>(oneParameterListeners, eventType)?.RemoveListener(listener);

    public static void AddListener<T0, T1>(EType eventType, Action<T0, T1> listener)
        => GetOrCreate<EngineEvent<T0, T1>>(twoParametersListeners, eventType).AddListener(listener);

    public static void RemoveListener<T0, T1>(EType eventType, Action<T0, T1> listener)
        => Find<EngineEvent<T0, T1>>(twoParametersListeners, eventType)?.RemoveListener(listener);

    public static void AddListener(Action<EType> listener) => Broadcast<EngineEvent<EType>>(true)!.AddListener(listener);

    /// <summary>
    /// Passing false keeps a removal from creating an empty list, and the null it may return makes
    /// the call do nothing.
    /// </summary>
    public static void RemoveListener(Action<EType> listener) => Broadcast<EngineEvent<EType>>(false)?.RemoveListener(listener);

    public static void AddListener<T0>(Action<EType, T0> listener) => Broadcast<EngineEvent<EType, T0>>(true)!.AddListener(listener);

    public static void RemoveListener<T0>(Action<EType, T0> listener) => Broadcast<EngineEvent<EType, T0>>(false)?.RemoveListener(listener);

    public static void AddListener<T0, T1>(Action<EType, T0, T1> listener) => Broadcast<EngineEvent<EType, T0, T1>>(true)!.AddListener(listener);

    public static void RemoveListener<T0, T1>(Action<EType, T0, T1> listener) => Broadcast<EngineEvent<EType, T0, T1>>(false)?.RemoveListener(listener);

    /// <summary>
    /// Reaches only listeners without arguments and broadcast listeners taking the value alone;
    /// those registered with arguments are not called.
    /// </summary>
    public static void Trigger(EType type)
    {
        if (noParametersListeners.TryGetValue(type, out var list)) list.Invoke();
        RaiseIdOnly(type);
    }

    public static void Trigger<T0>(EType type, T0 data0)
    {
        // A list made for other argument types is passed over.
        if (oneParameterListeners.TryGetValue(type, out var list) && list is EngineEvent<T0> typed) typed.Invoke(data0);
        // T0 is the type named or inferred at the call, not the runtime type of the data: a string
        // passed as object looks up EngineEvent<EType, object> and misses listeners for string.
        if (broadcastListeners.TryGetValue(typeof(EngineEvent<EType, T0>), out var b)) ((EngineEvent<EType, T0>)b).Invoke(type, data0);
        RaiseIdOnly(type);
    }

    public static void Trigger<T0, T1>(EType type, T0 data0, T1 data1)
    {
        if (twoParametersListeners.TryGetValue(type, out var list) && list is EngineEvent<T0, T1> typed) typed.Invoke(data0, data1);
        if (broadcastListeners.TryGetValue(typeof(EngineEvent<EType, T0, T1>), out var b)) ((EngineEvent<EType, T0, T1>)b).Invoke(type, data0, data1);
        RaiseIdOnly(type);
    }

    /// <summary>
    /// Drops the lists themselves, so the argument types fixed for each value are forgotten too and
    /// the next listener may choose others.
    /// </summary>
    public static void Clear()
    {
        broadcastListeners.Clear();
        noParametersListeners.Clear();
        oneParameterListeners.Clear();
        twoParametersListeners.Clear();
    }

    /// <summary>
    /// Shared last step of the three Trigger forms, which lets a listener follow each raise
    /// whatever arguments it carried.
    /// </summary>
    static void RaiseIdOnly(EType type)
    {
        if (broadcastListeners.TryGetValue(typeof(EngineEvent<EType>), out var b)) ((EngineEvent<EType>)b).Invoke(type);
    }

    /// <summary>
    /// Returns the value's list, making it on first use. A list of another signature throws instead
    /// of being replaced, which would lose the listeners it holds.
    /// </summary>
    static TEvent GetOrCreate<TEvent>(Dictionary<EType, EngineEventBase> table, EType eventType) where TEvent : EngineEventBase, new()
    {
        if (!table.TryGetValue(eventType, out var list))
        {
            var created = new TEvent();
            table[eventType] = created;
            return created;
        }
        return list as TEvent ?? throw Mismatch(eventType, list, typeof(TEvent));
    }

    /// <summary>
    /// Unlike GetOrCreate, gives null when the value has no list, but a wrong signature still
    /// throws, so removing with the wrong argument types is reported rather than ignored.
    /// </summary>
    static TEvent? Find<TEvent>(Dictionary<EType, EngineEventBase> table, EType eventType) where TEvent : EngineEventBase
    {
        if (!table.TryGetValue(eventType, out var list)) return null;
        return list as TEvent ?? throw Mismatch(eventType, list, typeof(TEvent));
    }

    static TEvent? Broadcast<TEvent>(bool create) where TEvent : EngineEventBase, new()
    {
        if (broadcastListeners.TryGetValue(typeof(TEvent), out var list)) return (TEvent)list;
        if (!create) return null;
        var created = new TEvent();
        broadcastListeners[typeof(TEvent)] = created;
        return created;
    }

    static InvalidOperationException Mismatch(EType eventType, EngineEventBase list, Type wanted)
        => new($"Listener signature mismatch for {typeof(EType).Name}.{eventType}: the list holds {Describe(list.GetType())}, the listener is {Describe(wanted)}");

    /// <summary>
    /// Turns the event's type arguments into a readable signature: EngineEvent&lt;int, string&gt;
    /// gives "(Int32, String)".
    /// </summary>
    static string Describe(Type eventType) => eventType.IsGenericType
        ? "(" + string.Join(", ", Array.ConvertAll(eventType.GetGenericArguments(), t => t.Name)) + ")"
        : "()";
}
