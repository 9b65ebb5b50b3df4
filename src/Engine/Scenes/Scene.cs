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
        foreach (var r in roots) if (!r.isDestroyed) list.Add(r);
        return list.ToArray();
    }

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

public enum LoadSceneMode { Single, Additive }

/// <summary>One entry of the build list: a name and the code that fills the scene.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, string? Path = null)
{
    public string ScenePath => Path ?? $"Scenes/{Name}";
}

/// <summary>Progress of an asynchronous load or unload.</summary>
public sealed class SceneOperation : ICustomWait
{
    internal SceneOperation() { }

    /// <summary>0..0.9 while loading; stays at 0.9 until activation is allowed; 1 when done.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the loaded scene waits at 0.9 and is not activated.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public Scene? scene { get; internal set; }
    public event Action<SceneOperation>? completed;

    bool ICustomWait.KeepWaiting => !isDone;

    internal int framesLeft;
    internal SceneDefinition? definition;
    internal LoadSceneMode mode;
    internal bool isUnload;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        var c = completed;
        completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    /// <summary>Awaitable form.</summary>
    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    public Task AsTask()
    {
        if (isDone) return Task.CompletedTask;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        completed += _ => tcs.TrySetResult();
        return tcs.Task;
    }
}
