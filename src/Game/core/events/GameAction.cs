using Engine;

namespace Keldra.Core;

/// <summary>An action asset that can be raised and vetoed by forbidders.</summary>
public class GameAction : DataAsset
{
    public event Action? action;
    public event Action? onForbid;
    public event Action? onAllow;

    public List<object?> forbidders = new();
    public bool forbidded;

    /// <summary>Obeys the forbidden flag as last computed; it does not ask the forbidders itself.</summary>
    public void Raise()
    {
        if (forbidded) return;
        action?.Invoke();
        Reset();
    }

    public virtual void Reset() { }

    public bool IsActionAllowed(object? data)
    {
        forbidded = false;
        int i = 0;
        while (i < forbidders.Count)
        {
            var f = forbidders[i];
            if (IsNull(f)) { forbidders.RemoveAt(i); continue; }
            // Every forbidder is asked, also after one has refused.
            if (f is not IForbidder forbidder || !forbidder.IsAllowed(data)) forbidded = true;
            i++;
        }
        return !forbidded;
    }

    public void AddForbidder(object? forbidder)
    {
        bool previous = forbidded;
        forbidders.RemoveAll(IsNull);
        bool contains = forbidder is not null && forbidders.Contains(forbidder);
        MyDebug.Log("Add forbidder " + previous + " " + forbidders.Count + " " + contains);
        if (forbidder is null || contains) return;
        forbidders.Add(forbidder);
        forbidded = true;
        if (!previous) onForbid?.Invoke();
    }

    public void RemoveForbidder(object? forbidder)
    {
        bool previous = forbidded;
        forbidders.RemoveAll(IsNull);
        if (forbidder is not null) forbidders.Remove(forbidder);
        if (forbidders.Count > 0) return;
        forbidded = false;
        if (previous) onAllow?.Invoke();
    }

    // Destroyed engine objects count as gone, like null entries.
    static bool IsNull(object? o) => o is null || (o is EngineObject e && !e);
}
