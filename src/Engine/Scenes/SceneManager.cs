/*
 * Loads, activates and unloads scenes from the build list and searches the objects in them.
 * LoadScene goes straight to Activate, while the asynchronous calls queue a SceneOperation that
 * TickOperations counts down and ends in Activate or Unload. Activate builds the scene with waking
 * suspended, then wakes its objects and raises sceneLoaded. The state is static: new objects go to
 * the scene in building, else to the active one, and the persistent scene keeps its objects across
 * loads. Reset clears this state but keeps the build list.
 */
namespace Engine;

/// <summary>The build list and the loaded scenes.</summary>
public static class SceneManager
{
    static readonly List<SceneDefinition> buildList = new();
    static readonly List<Scene> loaded = new();
    static readonly List<SceneOperation> operations = new();
    static Scene? active;
    static Scene? persistent;
    /// <summary>
    /// Non-null only while Activate runs a definition's Build.
    /// </summary>
    static Scene? building;

    /// <summary>Frames an asynchronous load takes to reach 0.9.</summary>
    public static int AsyncLoadFrames { get; set; } = 3;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene?, Scene>? activeSceneChanged;

    internal static void Reset()
    {
        // Scene references held elsewhere turn invalid. Nothing is destroyed here and
        // sceneUnloaded isn't raised; DestroyAll handles the objects.
        foreach (var s in loaded) s.unloaded = true;
        loaded.Clear();
        ComponentRegistry.Reset();
        operations.Clear();
        active = null;
        persistent = null;
        building = null;
        AsyncLoadFrames = 3;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    // ---- build list ------------------------------------------------------------------------

    public static void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public static void AddToBuildList(SceneDefinition scene) => buildList.Add(scene);

    public static int sceneCountInBuildSettings => buildList.Count;

    public static IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>
    /// Gives the first match when entries share a name, and -1 when there is none.
    /// </summary>
    public static int BuildIndexOf(string nameOrPath)
        => buildList.FindIndex(d => d.Name == nameOrPath || d.ScenePath == nameOrPath);

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>Where new objects go: the scene being built, else the active scene (made on demand).</summary>
    internal static Scene CreationTarget => building ?? GetActiveScene();

    public static Scene GetActiveScene()
    {
        // Asking for the active scene can therefore add one to the loaded list; activeSceneChanged
        // isn't raised for it.
        if (active is null)
        {
            active = new Scene("Untitled", "", -1) { isLoaded = true };
            loaded.Add(active);
        }
        return active;
    }

    public static bool SetActiveScene(Scene scene)
    {
        // Refuses a scene that is unloaded, still being built or the persistent one. Setting the
        // scene that is already active answers true without raising the event.
        if (!scene.IsValid() || !scene.isLoaded || scene.isPersistent) return false;
        var old = active;
        active = scene;
        if (!ReferenceEquals(old, scene)) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Loaded scenes, not counting the one that keeps objects across loads.</summary>
    public static int sceneCount => loaded.Count(s => !s.isPersistent);

    /// <summary>
    /// Throws when index is outside 0 to sceneCount - 1.
    /// </summary>
    public static Scene GetSceneAt(int index) => loaded.Where(s => !s.isPersistent).ElementAt(index);

    public static Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name && !s.isPersistent);

    public static Scene? GetSceneByPath(string path) => loaded.FirstOrDefault(s => s.path == path && !s.isPersistent);

    public static Scene? GetSceneByBuildIndex(int index) => loaded.FirstOrDefault(s => s.buildIndex == index && !s.isPersistent);

    /// <summary>Every loaded scene including the persistent one.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    internal static Scene Persistent
    {
        get
        {
            // Made on first use. isPersistent keeps it out of Unload, the scene count and the
            // lookups by name, path and index.
            if (persistent is null)
            {
                persistent = new Scene("DontDestroyOnLoad", "", -1) { isLoaded = true, isPersistent = true };
                loaded.Add(persistent);
            }
            return persistent;
        }
    }

    // ---- loading ---------------------------------------------------------------------------

    public static Scene CreateScene(string name)
    {
        if (loaded.Any(s => s.name == name && !s.isPersistent))
            throw new ArgumentException($"A scene named {name} is already loaded");
        // The name doubles as the path, so GetSceneByPath finds the scene too. It is loaded at
        // once but doesn't become active.
        var s = new Scene(name, name, -1) { isLoaded = true };
        loaded.Add(s);
        return s;
    }

    /// <summary>
    /// The scene is built and its objects woken before this returns. Definition throws on a bad
    /// index before any scene is unloaded.
    /// </summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Activate(Definition(buildIndex), BuildIndexOfChecked(buildIndex), mode);

    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int i = BuildIndexOf(nameOrPath);
        if (i < 0) throw new ArgumentException($"Scene '{nameOrPath}' couldn't be loaded because it is not in the build list");
        LoadScene(i, mode);
    }

    public static SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // A bad index throws here, not later. The operation keeps the definition itself, so
        // changes to the build list don't alter which scene is loaded, and at least one tick
        // passes even if AsyncLoadFrames is zero or negative.
        var op = new SceneOperation { definition = Definition(buildIndex), mode = mode, framesLeft = Math.Max(1, AsyncLoadFrames) };
        operations.Add(op);
        return op;
    }

    public static SceneOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int i = BuildIndexOf(nameOrPath);
        if (i < 0) throw new ArgumentException($"Scene '{nameOrPath}' couldn't be loaded because it is not in the build list");
        return LoadSceneAsync(i, mode);
    }

    public static SceneOperation UnloadSceneAsync(Scene scene)
    {
        // One frame left means the unload happens in the next TickOperations, not inside this
        // call.
        var op = new SceneOperation { isUnload = true, scene = scene, framesLeft = 1 };
        operations.Add(op);
        return op;
    }

    static int BuildIndexOfChecked(int i) => i;

    static SceneDefinition Definition(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not in the build list ({buildList.Count} scenes)");
        return buildList[buildIndex];
    }

    internal static void TickOperations()
    {
        if (operations.Count == 0) return;
        // The copy allows removal during the loop; operations requested by completion handlers
        // wait for the next call.
        foreach (var op in operations.ToArray())
        {
            if (op.isUnload)
            {
                if (--op.framesLeft > 0) continue;
                operations.Remove(op);
                if (op.scene is { } s) Unload(s);
                op.Complete();
                continue;
            }
            // Loads run one at a time, in request order.
            if (!ReferenceEquals(operations.First(o => !o.isUnload), op)) continue;
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                int total = Math.Max(1, AsyncLoadFrames);
                // With AsyncLoadFrames at 3, three ticks give 0.3, 0.6 and 0.9, and the third goes
                // on to activation.
                op.progress = 0.9f * (total - op.framesLeft) / total;
                if (op.framesLeft > 0) continue;
            }
            op.progress = 0.9f;
            // A load held here stays first in line, so later loads don't advance until it is
            // allowed to activate; unloads still run.
            if (!op.allowSceneActivation) continue;
            operations.Remove(op);
            // The index is looked up again because the build list may have changed; it is -1 if
            // the definition is gone.
            op.scene = Activate(op.definition!, buildList.IndexOf(op.definition!), op.mode);
            op.Complete();
        }
    }

    /// <summary>
    /// beforeWake runs once the scene is built and active, but before its objects wake.
    /// </summary>
    internal static void LoadFirstScene(int buildIndex, Action beforeWake) => Activate(Definition(buildIndex), buildIndex, LoadSceneMode.Single, beforeWake);

    static Scene Activate(SceneDefinition def, int buildIndex, LoadSceneMode mode, Action? beforeWake = null)
    {
        // Old scenes go before the new one is built, so Build doesn't find their objects. The
        // persistent scene stays.
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray())
                if (!s.isPersistent) Unload(s);

        var scene = new Scene(def.Name, def.ScenePath, buildIndex);
        loaded.Add(scene);
        // Build may itself load a scene; restoring the previous value sends later objects back to
        // the outer scene.
        var previous = building;
        building = scene;
        Runtime.Suspend();
        // A failing Build is logged and the scene still goes on to load with whatever was built
        // until then.
        try { def.Build(scene); }
        catch (Exception e) { EngineLog.LogException(e); }
        finally { building = previous; }
        // Must come before SetActiveScene, which refuses a scene that isn't loaded.
        scene.isLoaded = true;
        // An additive load takes over as active only when no valid active scene exists.
        if (mode == LoadSceneMode.Single || active is null || active.unloaded) SetActiveScene(scene);
        var waiting = Runtime.EndSuspend(scene.roots);
        beforeWake?.Invoke();
        Runtime.Wake(waiting);
        // Raised after waking, so handlers meet objects that have already woken.
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    static void Unload(Scene scene)
    {
        if (scene.unloaded || scene.isPersistent) return;
        // Works on a copy because MoveToPersistent takes roots out of the list during the loop.
        foreach (var root in scene.roots.ToArray())
        {
            // Hidden helpers outlive their scene.
            if ((root.hideFlags & HideFlags.DontSave) != 0 && !root.isDestroyed) { MoveToPersistent(root); continue; }
            EngineObject.DestroyImmediate(root);
        }
        scene.roots.Clear();
        scene.isLoaded = false;
        scene.unloaded = true;
        loaded.Remove(scene);
        // Falls back to the first remaining ordinary scene without raising activeSceneChanged.
        // With none left, active is null and GetActiveScene makes a new one on demand.
        if (ReferenceEquals(active, scene)) active = loaded.FirstOrDefault(s => !s.isPersistent);
        foreach (var s in Runtime.Systems) s.SceneUnloaded(scene);
        sceneUnloaded?.Invoke(scene);
    }

    internal static void MoveToPersistent(GameObject root) => MoveGameObjectToScene(root, Persistent);

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.transform.parent is not null) throw new ArgumentException("Only root objects can move between scenes");
        // Leaving the old scene first keeps the object in one root list. Moving it to the scene it
        // is already in puts it last among the roots.
        go.sceneRef?.RemoveRoot(go);
        scene.AddRoot(go);
        go.transform.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Covers the persistent scene and hidden helpers too, unlike Unload; the emptied scenes stay
    /// in the loaded list.
    /// </summary>
    internal static void DestroyAll()
    {
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray()) EngineObject.DestroyImmediate(r);
    }

    // ---- search ----------------------------------------------------------------------------

    // Lookups by type come from the registry of live components, in walk order.
    internal static T? FindFirst<T>(bool includeInactive) where T : class => ComponentRegistry.FindFirst<T>(includeInactive);

    internal static object? FindFirst(Type type, bool includeInactive) => ComponentRegistry.FindFirst(type, includeInactive);

    internal static T[] FindAll<T>(bool includeInactive) where T : class => ComponentRegistry.FindAll<T>(includeInactive);

    /// <summary>
    /// Gives -1 for null and for a scene that isn't loaded.
    /// </summary>
    internal static int LoadedIndexOf(Scene? scene) => scene is null ? -1 : loaded.IndexOf(scene);

    internal static GameObject? FindObjectByName(string name)
    {
        foreach (var s in loaded)
            foreach (var r in s.roots)
            {
                var g = FindByName(r, name);
                if (g != null) return g;
            }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        // Stopping at an inactive object skips its whole subtree, whose objects are inactive in
        // the hierarchy as well.
        if (go.isDestroyed || !go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var ch in go.transform.children)
        {
            var r = FindByName(ch.gameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    internal static GameObject? FindObjectByTag(string tag)
    {
        // The first match wins, by scene in load order and then by root order.
        foreach (var s in loaded)
            foreach (var r in s.roots)
                foreach (var t in r.GetComponentsInChildren<Transform>())
                    if (t.gameObject.tag == tag) return t.gameObject;
        return null;
    }

    internal static void CollectBehaviours(List<Behaviour> into, HookMask mask)
    {
        // Matches are appended; the caller clears the list if it is reused.
        foreach (var s in loaded)
            foreach (var r in s.roots.ToArray())
                foreach (var b in r.GetComponentsInChildren<Behaviour>())
                    if ((Runtime.MaskOf(b) & mask) != 0) into.Add(b);
    }

    /// <summary>Every live object in the loaded scenes, depth first.</summary>
    public static IEnumerable<GameObject> AllObjects(bool includeHidden = true)
    {
        // Copying each list as the walk reaches it lets the caller move or destroy objects while
        // enumerating. A hidden object is filtered out by itself; its children are still visited.
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray())
                foreach (var go in Walk(r))
                    if (includeHidden || (go.hideFlags & HideFlags.HideInHierarchy) == 0) yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        // Checked when the walk gets here, so an object destroyed since its list was copied is
        // skipped with its children.
        if (go.isDestroyed) yield break;
        yield return go;
        foreach (var ch in go.transform.children.ToArray())
            foreach (var x in Walk(ch.gameObject)) yield return x;
    }
}
