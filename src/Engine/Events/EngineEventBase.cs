namespace Engine;

/// <summary>
/// The shared body of engine events: designer-wired entries first, then run-time listeners, each in the
/// order added. Both lists are copied on change, so a raise walks the entries present when it began and
/// allocates nothing. Listeners whose owner is a destroyed engine object are skipped but stay registered;
/// a listener's failure is not caught.
/// </summary>
public abstract class EngineEventBase : ICloneableValue
{
    PersistentCall[] persistentCalls = Array.Empty<PersistentCall>();
    Delegate[] listeners = Array.Empty<Delegate>();

    /// <summary>The argument types of this event, in order.</summary>
    protected abstract Type[] ArgumentTypes { get; }

    public int GetPersistentEventCount() => persistentCalls.Length;

    /// <summary>Run-time listeners currently registered (duplicates counted).</summary>
    public int ListenerCount => listeners.Length;

    public PersistentCall GetPersistentCall(int index) => persistentCalls[index];

    /// <summary>Wires a method of <paramref name="target"/> that takes the event's arguments (or none).</summary>
    public void AddPersistentListener(object target, string methodName)
        => persistentCalls = Append(persistentCalls, PersistentCall.Bind(target, methodName, ArgumentTypes));

    /// <summary>Wires a one-parameter method of <paramref name="target"/> called with a constant argument.</summary>
    public void AddPersistentListener(object target, string methodName, object? argument)
        => persistentCalls = Append(persistentCalls, PersistentCall.BindWithArgument(target, methodName, argument));

    public void RemoveAllListeners() => listeners = Array.Empty<Delegate>();

    protected void AddDelegate(Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = Append(listeners, listener);
    }

    protected void RemoveDelegate(Delegate listener)
    {
        if (listener is null) return;
        var current = listeners;
        int keep = 0;
        foreach (var d in current) if (!d.Equals(listener)) keep++;
        if (keep == current.Length) return;
        var next = new Delegate[keep];
        int i = 0;
        foreach (var d in current) if (!d.Equals(listener)) next[i++] = d;
        listeners = next;
    }

    /// <summary>Snapshot of the run-time listeners for one raise.</summary>
    protected Delegate[] Listeners => listeners;

    protected static bool IsOwnerGone(Delegate d) => d.Target is EngineObject eo && !EngineObject.IsAlive(eo);

    /// <summary>Runs the designer-wired entries present when the raise began.</summary>
    protected void InvokePersistent(object?[]? eventArguments)
    {
        foreach (var c in persistentCalls)
            if (c.IsLive) c.Invoke(eventArguments);
    }

    protected bool HasPersistentCalls => persistentCalls.Length > 0;

    // Instantiation copies the designer wiring (retargeted to the copies) and drops run-time listeners.
    object ICloneableValue.CloneWith(Func<object?, object?> cloneReference)
    {
        var copy = (EngineEventBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        var calls = new PersistentCall[persistentCalls.Length];
        for (int i = 0; i < calls.Length; i++)
        {
            var c = persistentCalls[i];
            calls[i] = c.target is EngineObject ? c.WithTarget(cloneReference(c.target) ?? c.target) : c;
        }
        copy.persistentCalls = calls;
        return copy;
    }

    static T[] Append<T>(T[] items, T item)
    {
        var next = new T[items.Length + 1];
        Array.Copy(items, next, items.Length);
        next[^1] = item;
        return next;
    }
}
