/*
 * Calls one-argument callbacks from a cached array, which the first Invoke after a change rebuilds
 * from the two listener lists. Listeners may therefore edit those lists during a call; the edits
 * count from the next Invoke.
 */
namespace Engine.UI;

/// <summary>A widget event with one argument (a new value, the edited text, the pointer).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> persistent = new();
    /// <summary>
    /// Parallel to persistent: both lists must grow together, as one index addresses both.
    /// </summary>
    readonly List<bool> persistentOn = new();
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool changed;

    public void AddListener(Action<T> listener) { if (listener is null) return; listeners.Add(listener); changed = true; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void AddPersistentListener(Action<T> listener) { persistent.Add(listener); persistentOn.Add(true); changed = true; }
    public int GetPersistentEventCount() => persistent.Count;
    public void SetPersistentListenerState(int index, bool on) { persistentOn[index] = on; changed = true; }

    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (changed) Rebuild();
        foreach (var a in snapshot)
        {
            // Caught per listener, so one that throws is logged and the rest still run.
            try { a(value); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    void Rebuild()
    {
        var list = new List<Action<T>>(persistent.Count + listeners.Count);
        for (int i = 0; i < persistent.Count; i++) if (persistentOn[i]) list.Add(persistent[i]);
        list.AddRange(listeners);
        // A fresh array leaves an outer Invoke's loop intact when a listener invokes this event
        // again.
        snapshot = list.ToArray();
        changed = false;
    }
}
