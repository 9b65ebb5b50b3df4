using System.Reflection;

namespace Engine;

/// <summary>Calls of a behaviour's method by name after a delay, once or repeating.</summary>
internal static class DelayedCalls
{
    sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public float Due;
        public float Interval;
        public bool Cancelled;
    }

    static readonly List<Entry> entries = new();
    static readonly List<Entry> due = new();

    internal static void Reset() => entries.Clear();

    internal static void Schedule(Behaviour target, string method, float delay, float interval)
    {
        entries.Add(new Entry { Target = target, Method = method, Due = Time.time + MathF.Max(0f, delay), Interval = interval });
    }

    internal static void Cancel(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    internal static bool IsScheduled(Behaviour target, string method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Method == method) return true;
        return false;
    }

    internal static void Run()
    {
        if (entries.Count == 0) return;
        due.Clear();
        foreach (var e in entries) if (!e.Cancelled && Time.time >= e.Due) due.Add(e);
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (!EngineObject.IsAlive(e.Target)) { e.Cancelled = true; continue; }
            if (e.Interval > 0f) e.Due += e.Interval; else e.Cancelled = true;
            if (!e.Target.isActiveAndEnabled && e.Interval <= 0f) { /* still fires: delayed calls don't need an active target */ }
            var m = e.Target.GetType().GetMethod(e.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is null)
            {
                EngineLog.LogError($"Trying to invoke method {e.Target.GetType().Name}.{e.Method} couldn't be called.", e.Target);
                e.Cancelled = true;
                continue;
            }
            try { m.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { EngineLog.LogException(ex.InnerException ?? ex, e.Target); }
        }
        entries.RemoveAll(e => e.Cancelled);
    }
}
