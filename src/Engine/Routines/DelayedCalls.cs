using System.Reflection;

namespace Engine;

/// <summary>Calls of a behaviour's method by name after a delay, once or repeating.</summary>
internal static class DelayedCalls
{
    sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public required Action<Behaviour>? Call;
        public float Due;
        public float Interval;
        public bool Cancelled;
    }

    static readonly List<Entry> entries = new();
    static readonly List<Entry> due = new();
    // One delegate per type and method name, made the first time it is scheduled: a thousand parts repeating the
    // same call share it, and a call costs what a direct one does (a return value is dropped unboxed).
    static readonly Dictionary<(Type, string), Action<Behaviour>?> calls = new();
    static readonly Predicate<Entry> IsCancelled = static e => e.Cancelled;
    static readonly MethodInfo WrapAction = typeof(DelayedCalls).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo WrapFunc = typeof(DelayedCalls).GetMethod(nameof(WrapReturning), BindingFlags.Static | BindingFlags.NonPublic)!;

    internal static void Reset() => entries.Clear();

    internal static void Schedule(Behaviour target, string method, float delay, float interval)
    {
        entries.Add(new Entry { Target = target, Method = method, Call = CallOf(target.GetType(), method), Due = Time.time + MathF.Max(0f, delay), Interval = interval });
    }

    /// <summary>The delegate that calls <paramref name="method"/> (no parameters) on a behaviour of <paramref name="type"/>; null when there is none.</summary>
    static Action<Behaviour>? CallOf(Type type, string method)
    {
        if (calls.TryGetValue((type, method), out var call)) return call;
        MethodInfo? m = null;
        // Private methods of a base class are not listed on the derived type: look up the chain.
        for (var t = type; m is null && t is not null; t = t.BaseType)
            m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is not null && !m.ContainsGenericParameters && m.DeclaringType is { } owner)
        {
            var wrap = m.ReturnType == typeof(void) ? WrapAction.MakeGenericMethod(owner) : WrapFunc.MakeGenericMethod(owner, m.ReturnType);
            call = (Action<Behaviour>)wrap.Invoke(null, [m])!;
        }
        calls[(type, method)] = call;
        return call;
    }

    static Action<Behaviour> Wrap<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return b => d((T)(object)b);
    }

    static Action<Behaviour> WrapReturning<T, TResult>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, TResult>>();
        return b => d((T)(object)b);
    }

    internal static void Cancel(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(IsCancelled);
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
        float now = Time.time;
        bool anyDone = false;
        foreach (var e in entries) if (!e.Cancelled && now >= e.Due) due.Add(e);
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (!EngineObject.IsAlive(e.Target)) { e.Cancelled = anyDone = true; continue; }
            if (e.Interval > 0f) e.Due += e.Interval; else e.Cancelled = anyDone = true;
            // Delayed calls fire on inactive targets too.
            if (e.Call is null)
            {
                EngineLog.LogError($"Trying to invoke method {e.Target.GetType().Name}.{e.Method} couldn't be called.", e.Target);
                e.Cancelled = anyDone = true;
                continue;
            }
            try { e.Call(e.Target); }
            catch (Exception ex) { EngineLog.LogException(ex, e.Target); }
        }
        due.Clear();
        if (anyDone) entries.RemoveAll(IsCancelled);
    }
}
