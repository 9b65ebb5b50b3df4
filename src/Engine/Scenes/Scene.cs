/*
 * Holds one scene's ordered root objects and the state that SceneManager sets while loading and
 * unloading it. AddRoot, RemoveRoot and SetRootIndex mark the root slots stale and notify
 * ComponentRegistry. NumberRoots later writes each root's list position to its transform, if
 * anything changed.
 */
namespace Engine;

/// <summary>A loaded (or loading) scene: its root objects in order.</summary>
public sealed class Scene
{
    static int nextHandle;
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, string path, int buildIndex)
    {
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
        handle = ++nextHandle;
    }

    public string name { get; }
    public string path { get; }
    /// <summary>Index in the build list, or -1 for scenes made at run time.</summary>
    public int buildIndex { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    internal bool isPersistent;
    internal bool unloaded;

    public bool IsValid() => !unloaded;

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>(roots.Count);
        // Destroyed roots can still be in the list, so the result may be shorter than rootCount.
        foreach (var r in roots) if (!r.isDestroyed) list.Add(r);
        return list.ToArray();
    }

    /// <summary>
    /// Lets a run of root changes share one renumbering pass.
    /// </summary>
    bool rootSlotsStale;

    internal void AddRoot(GameObject go)
    {
        if (roots.Contains(go)) return;
        roots.Add(go);
        RootsChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        if (roots.Remove(go)) RootsChanged();
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        // The index applies after go is removed: with three roots, index 9 is clamped to 2, which
        // puts go last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        RootsChanged();
    }

    void RootsChanged()
    {
        rootSlotsStale = true;
        ComponentRegistry.OrderChanged();
    }

    internal void NumberRoots()
    {
        if (!rootSlotsStale) return;
        for (int i = 0; i < roots.Count; i++) roots[i].transform.SetRootSlot(i);
        rootSlotsStale = false;
    }

    public override string ToString() => $"Scene {name} ({buildIndex})";
}
