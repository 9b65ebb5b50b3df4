namespace Engine.UI;

/// <summary>
/// A widget event. Listeners added in code run after the designer-bound ones; a designer-bound listener can be
/// switched off at run time. Listeners added or removed during a call take effect from the next call.
/// </summary>
public class UiEvent
{
    readonly List<Action> persistent = new();
    readonly List<bool> persistentOn = new();
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool changed;

    public void AddListener(Action listener) { if (listener is null) return; listeners.Add(listener); changed = true; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) changed = true; }
    /// <summary>Removes the listeners added in code; designer-bound ones stay.</summary>
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void AddPersistentListener(Action listener) { persistent.Add(listener); persistentOn.Add(true); changed = true; }
    public int GetPersistentEventCount() => persistent.Count;
    public void SetPersistentListenerState(int index, bool on) { persistentOn[index] = on; changed = true; }

    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        if (changed) Rebuild();
        foreach (var a in snapshot)
        {
            try { a(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    void Rebuild()
    {
        var list = new List<Action>(persistent.Count + listeners.Count);
        for (int i = 0; i < persistent.Count; i++) if (persistentOn[i]) list.Add(persistent[i]);
        list.AddRange(listeners);
        snapshot = list.ToArray();
        changed = false;
    }
}
