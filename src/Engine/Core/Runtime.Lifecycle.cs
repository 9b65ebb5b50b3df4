/*
 * Takes a behaviour from creation to its place in the frame's hook lists. InfoOf works out which
 * hooks its type overrides, Awaken runs Awake once, and Enable and Disable pair up OnEnable and
 * OnDisable while keeping the lists current. Work arrives when a component is added, when an
 * enabled flag is refreshed, or when Propagate walks a hierarchy whose activity may have changed.
 * While suspendDepth is above zero no callback here runs; EndSuspend then gathers the waiting
 * roots and Wake walks each one. Callbacks may change the hierarchy, so the walks go over copies
 * and check state again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

// Waking, enabling, starting and the hook lists of behaviours; activation across a hierarchy.
public static partial class Runtime
{
    /// <summary>
    /// Reflection runs on a cache miss only. A type overriding Update and OnGUI gets Update | Gui;
    /// without an order attribute on it or a base class, its order is 0.
    /// </summary>
    static (HookMask mask, int order) InfoOf(Type t) => typeInfo.GetOrAdd(t, static type =>
    {
        HookMask m = HookMask.None;
        if (Overrides(type, "FixedUpdate")) m |= HookMask.FixedUpdate;
        if (Overrides(type, "Update")) m |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) m |= HookMask.LateUpdate;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) m |= HookMask.Pause;
        if (Overrides(type, "OnApplicationFocus", typeof(bool))) m |= HookMask.Focus;
        if (Overrides(type, "OnApplicationQuit")) m |= HookMask.Quit;
        if (Overrides(type, "OnGUI")) m |= HookMask.Gui;
        var attr = type.GetCustomAttribute<ExecutionOrderAttribute>(true);
        return (m, attr?.Order ?? 0);
    });

    static bool Overrides(Type type, string method, params Type[] args)
    {
        var mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override in a class between Behaviour and this type counts too, since only
        // Behaviour's own declaration is ruled out.
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }

    static readonly List<GameObject> createdWhileSuspended = new();

    internal static void OnObjectCreated(GameObject go)
    {
        // Only a root can settle its state alone; a child gets its value through Propagate or
        // WakeTree.
        if (go.transform.parent is null) go.activeInHierarchyCache = go.activeSelf;
        if (Suspended) createdWhileSuspended.Add(go);
    }

    internal static void RegisterCloned(Component c) => OnComponentAdded(c);

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        var (mask, order) = InfoOf(b.GetType());
        // Set before the early return below, because a later Enable reads the mask to choose its
        // lists.
        b.hooks = mask;
        b.executionOrder = order;
        if (Suspended || !b.gameObject.activeInHierarchy) return;
        Awaken(b);
    }

    static void Awaken(Behaviour b)
    {
        if (b.awoken || b.isDestroyed) return;
        // Set before the call, so Awake cannot run twice if it re-enters here or throws.
        b.awoken = true;
        try { b.InvokeAwake(); }
        catch (Exception e) { EngineLog.LogException(e, b); }
        // Checked afresh because Awake may have disabled, destroyed or deactivated the behaviour.
        if (b.enabled && !b.isDestroyed && b.gameObject.activeInHierarchy) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        if (b.enabledCalled || b.isDestroyed) return;
        b.enabledCalled = true;
        b.enableGeneration++;
        long seq = ++enableSeq;
        var m = b.hooks;
        if ((m & HookMask.FixedUpdate) != 0) fixedHooks.Add(b, seq);
        if ((m & HookMask.Update) != 0) updateHooks.Add(b, seq);
        if ((m & HookMask.LateUpdate) != 0) lateHooks.Add(b, seq);
        if ((m & HookMask.Gui) != 0) guiHooks.Add(b, seq);
        // Enabling, disabling and enabling again before a start pass queues it twice; RunStartPass
        // skips the second entry through started.
        if (!b.started) pendingStart.Add(b);
        try { b.InvokeOnEnable(); }
        catch (Exception e) { EngineLog.LogException(e, b); }
    }

    static void Disable(Behaviour b)
    {
        // A routine may have been started while the behaviour waited to wake.
        if (!b.enabledCalled) { b.StopAllRoutines(); return; }
        b.enabledCalled = false;
        b.enableGeneration++;
        var m = b.hooks;
        // The lists are only flagged, not edited, as RunHooks may be walking one; it tests each
        // entry for liveness.
        if ((m & HookMask.FixedUpdate) != 0) fixedHooks.MarkStale();
        if ((m & HookMask.Update) != 0) updateHooks.MarkStale();
        if ((m & HookMask.LateUpdate) != 0) lateHooks.MarkStale();
        if ((m & HookMask.Gui) != 0) guiHooks.MarkStale();
        b.StopAllRoutines();
        try { b.InvokeOnDisable(); }
        catch (Exception e) { EngineLog.LogException(e, b); }
    }

    internal static void RefreshEnabled(Behaviour b)
    {
        if (Suspended || !b.gameObject.activeInHierarchy) return;
        // Awake runs even when the behaviour is disabled; Awaken itself decides whether Enable
        // follows.
        if (!b.awoken) { Awaken(b); return; }
        if (b.enabled) Enable(b); else Disable(b);
    }

    internal static void RefreshActive(GameObject go) => Propagate(go, go.ParentActiveInHierarchy);

    internal static void OnParentChanged(Transform t)
    {
        var go = t.gameObject;
        Propagate(go, go.ParentActiveInHierarchy);
    }

    static void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        bool was = go.activeInHierarchyCache;
        go.activeInHierarchyCache = now;
        // Under suspension only the cached flag moves; the callbacks are left to WakeTree.
        if (was != now && !Suspended)
        {
            var comps = go.components.ToArray();
            if (now)
            {
                foreach (var c in comps)
                    if (c is Behaviour b && !b.isDestroyed && go.activeInHierarchyCache)
                    {
                        if (!b.awoken) Awaken(b);
                        else if (b.enabled) Enable(b);
                    }
            }
            else
            {
                foreach (var c in comps)
                    if (c is Behaviour b && !b.isDestroyed) Disable(b);
            }
        }
        // Passes the current cached flag, not now, since a callback above may have switched this
        // object again.
        foreach (var child in go.transform.children.ToArray())
            if (!child.isDestroyed) Propagate(child.gameObject, go.activeInHierarchyCache);
    }

    /// <summary>Holds Awake/OnEnable while a hierarchy is being put together (scene build, instantiation).</summary>
    internal static void Suspend() => suspendDepth++;

    /// <summary>Ends a suspension and wakes the given roots, depth first, parents before children.</summary>
    internal static void Resume(IEnumerable<GameObject> roots) => Wake(EndSuspend(roots));

    /// <summary>Ends a suspension without waking anything; answers the roots that are waiting to wake.</summary>
    internal static List<GameObject> EndSuspend(IEnumerable<GameObject> roots)
    {
        suspendDepth--;
        // Only the outermost call hands out roots: going from depth 2 to 1 returns an empty list
        // and keeps createdWhileSuspended for later.
        if (suspendDepth > 0) return new List<GameObject>();
        var all = roots.ToList();
        // Adds the whole tree's root for each created object, so three new objects under one root
        // list it three times; Wake's set reduces that to one walk.
        foreach (var go in createdWhileSuspended)
            if (!go.isDestroyed) all.Add(go.transform.root.gameObject);
        createdWhileSuspended.Clear();
        return all;
    }

    internal static void Wake(List<GameObject> roots)
    {
        var seen = new HashSet<GameObject>();
        foreach (var r in roots)
            if (seen.Add(r)) WakeTree(r);
    }

    static void WakeTree(GameObject go)
    {
        if (go.isDestroyed) return;
        // Worked out before the children are visited, as their own state depends on it.
        go.activeInHierarchyCache = go.activeSelf && go.ParentActiveInHierarchy;
        if (go.activeInHierarchyCache)
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && !b.isDestroyed && go.activeInHierarchyCache)
                {
                    if (!b.awoken) Awaken(b);
                    else if (b.enabled) Enable(b);
                }
        foreach (var ch in go.transform.children.ToArray()) WakeTree(ch.gameObject);
    }
}
