/*
 * Turns the method name in an animation event into a delegate call on the behaviours of an object.
 * Dispatch collects the behaviours and asks Get for a delegate per runtime type and name; Get goes
 * to Build only when the cache has no entry. Build picks the best overload by Rank and compiles an
 * expression tree, so reflection is not repeated for each event.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Finds the method an animation event names on a behaviour class, once per class and name, as a compiled call:
/// one taking the event record, else its string, float or integer parameter, else none.
/// </summary>
internal static class AnimationEventHandlers
{
    /// <summary>
    /// A null value records that the type has no usable handler, so failed searches are not
    /// repeated either.
    /// </summary>
    static readonly ConcurrentDictionary<(Type type, string name), Action<object, AnimationEvent>?> cache = new();

    public static Action<object, AnimationEvent>? Get(Type type, string name)
        => cache.GetOrAdd((type, name), static key => Build(key.type, key.name));

    /// <summary>Calls the handler on every behaviour of the object; false when none has it.</summary>
    public static bool Dispatch(GameObject target, AnimationEvent e, List<Behaviour> scratch)
    {
        // An event without a name counts as handled, which keeps the caller from warning about it.
        if (string.IsNullOrEmpty(e.functionName)) return true;
        target.GetComponents(scratch);
        bool handled = false;
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            var call = Get(b.GetType(), e.functionName);
            if (call is null) continue;
            handled = true;
            // An exception is logged per behaviour, so the remaining behaviours still get the
            // event.
            try { call(b, e); }
            catch (Exception ex) { EngineLog.LogException(ex, b); }
        }
        scratch.Clear();
        return handled;
    }

    static Action<object, AnimationEvent>? Build(Type type, string name)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        // Walks from the derived class to its bases with DeclaredOnly, since private methods of a
        // base are not listed on the derived type.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int rank = Rank(m.GetParameters());
                // Strictly less, so at equal rank the most derived method wins, and an unsupported
                // signature (int.MaxValue) is not picked.
                if (rank < bestRank) { best = m; bestRank = rank; }
            }
        if (best is null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression? argument = bestRank switch
        {
            0 => e,
            1 => Expression.Field(e, nameof(AnimationEvent.stringParameter)),
            2 => Expression.Field(e, nameof(AnimationEvent.floatParameter)),
            3 => Expression.Field(e, nameof(AnimationEvent.intParameter)),
            _ => null,
        };
        var instance = Expression.Convert(target, best.DeclaringType!);
        var call = argument is null ? Expression.Call(instance, best) : Expression.Call(instance, best, argument);
        return Expression.Lambda<Action<object, AnimationEvent>>(call, target, e).Compile();
    }

    static int Rank(ParameterInfo[] ps)
    {
        if (ps.Length == 0) return 4;
        if (ps.Length != 1) return int.MaxValue;
        var t = ps[0].ParameterType;
        if (t == typeof(AnimationEvent)) return 0;
        if (t == typeof(string)) return 1;
        if (t == typeof(float)) return 2;
        if (t == typeof(int)) return 3;
        return int.MaxValue;
    }
}
