namespace Engine;

/// <summary>Keeps every live routine and resumes those whose wait ended, phase by phase.</summary>
internal static class RoutineScheduler
{
    static readonly List<Routine> all = new();
    static readonly List<Routine> snapshot = new();

    internal static int Count => all.Count;

    internal static void Reset()
    {
        foreach (var r in all.ToArray()) r.Stop();
        all.Clear();
    }

    /// <summary>A new routine runs to its first wait inside the start call.</summary>
    internal static void Start(Routine r)
    {
        all.Add(r);
        r.Step();
    }

    internal static void Remove(Routine r) => all.Remove(r);

    internal static void Resume(Routine.Phase phase)
    {
        if (all.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(all);
        foreach (var r in snapshot)
        {
            if (r.IsDone) continue;
            if (r.Owner is { } o && !EngineObject.IsAlive(o)) { r.Stop(); continue; }
            if (!r.Ready(phase)) continue;
            r.waitingOn = null;
            r.Step();
        }
        snapshot.Clear();
    }
}
