/*
 * Carries out destruction requests in two stages. RequestDestroy only records the object, in a
 * timed list or in the queue, and ProcessDestroyQueue later moves due entries over and destroys
 * what is still alive. DestroyNow chooses the path by kind: a single component, or a whole object
 * tree that is disabled, given its destroy hooks, detached and marked dead.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

// Deferred, timed and immediate destruction, in request order.
public static partial class Runtime
{
    internal static void RequestDestroy(EngineObject obj, float delay)
    {
        // A timed entry leaves destroyRequested unset, so a request without delay can still
        // overtake it.
        if (delay > 0f) { timedDestroy.Add((obj, Time.time + delay)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    static void ProcessDestroyQueue()
    {
        if (timedDestroy.Count > 0)
        {
            // Going backwards lets RemoveAt(i) run without skipping an entry that would shift into
            // its place.
            for (int i = timedDestroy.Count - 1; i >= 0; i--)
                if (Time.time >= timedDestroy[i].due)
                {
                    var o = timedDestroy[i].obj;
                    timedDestroy.RemoveAt(i);
                    if (EngineObject.IsAlive(o) && !o.destroyRequested) { o.destroyRequested = true; destroyQueue.Add(o); }
                }
        }
        // Destroy hooks may ask for more destruction; those run in the same pass, in request order.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            // An object may have died earlier in this pass, for example along with its parent.
            if (EngineObject.IsAlive(o)) DestroyNow(o);
        }
        destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: EngineLog.LogError($"Destroying the transform of {t.name} is not allowed; destroy the object instead", t); break;
            case Component c: DestroyComponent(c); break;
            default: obj.isDestroyed = true; break;
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.gameObject.activeInHierarchy) Disable(b);
            // A behaviour that never woke gets no destroy hook. An exception in the hook is
            // logged, so the removal below still happens.
            if (b.awoken)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { EngineLog.LogException(e, b); }
            }
            b.StopAllRoutines();
        }
        c.isDestroyed = true;
        c.gameObject.components.Remove(c);
        ComponentRegistry.Remove(c);
        c.gameObject.transform.QueueWatchedChange();
    }

    static void DestroyObject(GameObject go)
    {
        if (go.isDestroyed) return;
        // Disable the whole subtree first, then destroy hooks, then mark dead.
        if (go.activeInHierarchyCache) DisableTree(go);
        DestroyHooksTree(go);
        var parent = go.transform.parent;
        if (parent is not null) go.transform.DetachFromParent();
        else go.sceneRef?.RemoveRoot(go);
        MarkDead(go);
    }

    static void DisableTree(GameObject go)
    {
        // Snapshots are used because disable hooks may change the component and child lists.
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && !b.isDestroyed) Disable(b);
        foreach (var ch in go.transform.children.ToArray()) DisableTree(ch.gameObject);
    }

    static void DestroyHooksTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is Behaviour { awoken: true, isDestroyed: false } b)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { EngineLog.LogException(e, b); }
            }
        foreach (var ch in go.transform.children.ToArray()) DestroyHooksTree(ch.gameObject);
    }

    /// <summary>
    /// Marks parents before children. Components stay in the object's list here, unlike in
    /// DestroyComponent, and are only flagged and taken out of the registry.
    /// </summary>
    static void MarkDead(GameObject go)
    {
        go.isDestroyed = true;
        go.activeInHierarchyCache = false;
        foreach (var c in go.components)
        {
            c.isDestroyed = true;
            ComponentRegistry.Remove(c);
            if (c is Behaviour b) b.StopAllRoutines();
        }
        foreach (var ch in go.transform.children) MarkDead(ch.gameObject);
    }
}
