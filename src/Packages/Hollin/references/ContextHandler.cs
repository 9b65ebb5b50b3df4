/*
 * Keeps the static list of contexts and announces changes to it, so contexts and the manager need
 * not know each other.
 */
using Engine;

namespace Hollin.AutoReferences;

/// <summary>The registered contexts, in registration order.</summary>
public static class ContextHandler
{
    static readonly List<IContext> contextList = new();

    public static event Action<IContext>? OnAddContext;
    public static event Action<IContext>? OnRemoveContext;

    static ContextHandler() => Runtime.RegisterReset(() =>
    {
        // Listeners are dropped without OnRemoveContext being raised, so they must subscribe again
        // afterwards.
        contextList.Clear();
        OnAddContext = null;
        OnRemoveContext = null;
    });

    public static void Add(IContext context)
    {
        // A repeated Add raises no second event.
        if (contextList.Contains(context)) return;
        contextList.Add(context);
        OnAddContext?.Invoke(context);
    }

    public static void Remove(IContext context)
    {
        if (!contextList.Remove(context)) return;
        OnRemoveContext?.Invoke(context);
    }

    /// <summary>
    /// A copy, so contexts may come or go while the caller loops over it.
    /// </summary>
    public static IContext[] GetCurrentContexts() => contextList.ToArray();
}
