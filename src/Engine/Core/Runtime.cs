using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Settings of one engine run.</summary>
public sealed class EngineOptions
{
    /// <summary>No window, no drawing, no audio device.</summary>
    public bool Headless = true;
    /// <summary>Every frame advances the clock by exactly this (seconds); null uses real time.</summary>
    public double? FixedFrameSeconds = 1.0 / 60.0;
    /// <summary>Persistent data folder; null picks the platform's usual folder.</summary>
    public string? DataDir;
    /// <summary>Content folder; null finds "content" beside the executable or above the working folder.</summary>
    public string? ContentDir;
    /// <summary>Starting date and time of the wall clock.</summary>
    public DateTime? Now;
    /// <summary>Write "engine.log" into the data folder.</summary>
    public bool LogToFile = true;
    /// <summary>Assemblies searched for load-time hooks; null means the entry assembly and what it references.</summary>
    public IReadOnlyList<Assembly>? HookAssemblies;
    /// <summary>Run load-time hooks around the first scene load.</summary>
    public bool RunLoadHooks = true;
    public int? RandomSeed;
    /// <summary>The game's name in what the host tells the player ("… is already running with the data folder …").</summary>
    public string ProductName = "Game";
    /// <summary>Name of the per-user data folder; null uses <see cref="ProductName"/>.</summary>
    public string? DataFolderName;
    /// <summary>The window's title; null uses <see cref="ProductName"/>.</summary>
    public string? WindowTitle;
    /// <summary>
    /// A file that marks the root of the source tree (the solution file). A build inside that tree falls back to
    /// the tree's content folder when none lies beside the executable; null turns that fallback off.
    /// </summary>
    public string? SourceTreeMarker;
}

/// <summary>The main loop: owns the clock, the hook lists, the systems and deferred destruction.</summary>
public static class Runtime
{
    static readonly HookList fixedHooks = new(), updateHooks = new(), lateHooks = new(), guiHooks = new();
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour> startSnapshot = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject obj, float due)> timedDestroy = new();
    static readonly List<EngineSystem> systems = new();
    // Phases walk this copy, so a system may add another from inside a phase.
    static EngineSystem[] systemPass = Array.Empty<EngineSystem>();
    static readonly List<Action> resetActions = new();
    static readonly ConcurrentDictionary<Type, (HookMask mask, int order)> typeInfo = new();
    static readonly List<Behaviour> broadcastScratch = new();
    static long enableSeq;
    static int suspendDepth;
    static double fixedAccumulator;
    static bool quitRequested;

    public static IClock Clock { get; private set; } = new ManualClock();
    public static EngineOptions Options { get; private set; } = new();
    public static bool IsHeadless => Options.Headless;
    public static bool IsRunning { get; private set; }
    public static bool QuitRequested => quitRequested;
    /// <summary>Raised after a frame has fully ended.</summary>
    public static event Action? FrameEnded;

    internal static bool Suspended => suspendDepth > 0;

    /// <summary>
    /// Resets every piece of engine state and prepares a new run. Tests call it once per test;
    /// the executable calls it once at start-up.
    /// </summary>
    public static void Initialize(EngineOptions? options = null)
    {
        if (IsRunning) Shutdown(runQuitHooks: false);
        Options = options ?? new EngineOptions();
        Clock = Options.FixedFrameSeconds is { } s ? new ManualClock(s) : new RealClock();
        Time.Reset();
        WallClock.Reset();
        if (Options.Now is { } now) WallClock.SetStart(now);
        if (Options.RandomSeed is { } seed) RandomSource.InitState(seed);
        fixedHooks.Clear(); updateHooks.Clear(); lateHooks.Clear(); guiHooks.Clear();
        pendingStart.Clear(); destroyQueue.Clear(); timedDestroy.Clear();
        systems.Clear();
        systemPass = Array.Empty<EngineSystem>();
        suspendDepth = 0;
        createdWhileSuspended.Clear();
        fixedAccumulator = 0;
        quitRequested = false;
        RoutineScheduler.Reset();
        DelayedCalls.Reset();
        EngineTask.Reset();
        MainThreadContext.Install();
        Application.productName = Options.ProductName;
        AppPaths.Configure(Options);
        if (Options.LogToFile) EngineLog.OpenFile(Path.Combine(AppPaths.PersistentDataPath, "engine.log"));
        Prefs.Load();
        Input.Reset();
        InputFeed.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Application.Reset();
        AddSystem(new InputDevices());
        foreach (var a in resetActions.ToArray()) a();
        IsRunning = true;
    }

    /// <summary>Registers a reset for static state kept outside the core (layers, tweens, localisation); runs at every <see cref="Initialize"/>.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (resetActions)
            if (!resetActions.Contains(reset)) resetActions.Add(reset);
    }

    public static T AddSystem<T>(T system) where T : EngineSystem
    {
        systems.Add(system);
        // Stable: equal orders keep insertion order.
        var sorted = systems.OrderBy(s => s.Order).ToList();
        systems.Clear();
        systems.AddRange(sorted);
        systemPass = systems.ToArray();
        return system;
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public static T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public static IReadOnlyList<EngineSystem> Systems => systemPass;

    /// <summary>Loads the first scene of the build list with the load-time hooks around it.</summary>
    public static void StartFirstScene(int buildIndex = 0)
    {
        var hooks = Options.RunLoadHooks ? LoadHooks.Find(Options.HookAssemblies) : new();
        // The first scene's objects exist when the early hooks run (so a hook can find one placed there), but none has woken yet.
        SceneManager.LoadFirstScene(buildIndex, () => LoadHooks.Run(hooks, LoadHookTime.BeforeFirstScene));
        LoadHooks.Run(hooks, LoadHookTime.AfterFirstScene);
    }

    public static void StartFirstScene(string sceneName)
    {
        int i = SceneManager.BuildIndexOf(sceneName);
        if (i < 0) throw new ArgumentException($"Scene '{sceneName}' couldn't be loaded because it is not in the build list");
        StartFirstScene(i);
    }

    /// <summary>Runs frames until quit is requested or <paramref name="maxFrames"/> frames have run.</summary>
    public static void Run(int? maxFrames = null, Func<bool>? keepRunning = null)
    {
        int n = 0;
        while (!quitRequested && (maxFrames is null || n < maxFrames) && (keepRunning?.Invoke() ?? true))
        {
            Frame();
            n++;
        }
    }

    public static void Frames(int count)
    {
        for (int i = 0; i < count && !quitRequested; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public static int FramesUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    /// <summary>One whole frame.</summary>
    public static void Frame()
    {
        double real = Math.Max(0, Clock.NextFrame());
        Time.frameCount++;
        Time.unscaledDeltaTime = (float)real;
        Time.unscaledTime += (float)real;
        Time.deltaTime = (float)Math.Min(real, Time.maximumDeltaTime) * Time.timeScale;
        Time.time += Time.deltaTime;

        DebugDraw.Clear();
        RunSystems(SystemPhase.EarlyUpdate);
        SceneManager.TickOperations();
        RunStartPass();

        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        while (step > 0 && fixedAccumulator >= step - 1e-7 && Time.timeScale > 0)
        {
            if (steps >= Time.maximumFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= step;
            steps++;
            Time.fixedTime += step;
            Time.fixedUnscaledTime += step / Time.timeScale;
            Time.inFixedTimeStep = true;
            var saved = Time.deltaTime;
            Time.deltaTime = step;
            RunHooks(fixedHooks, static b => b.InvokeFixedUpdate());
            RunSystems(SystemPhase.FixedStep);
            RoutineScheduler.Resume(Routine.Phase.FixedStep);
            Time.deltaTime = saved;
            Time.inFixedTimeStep = false;
            RunStartPass();
        }

        RunSystems(SystemPhase.PreUpdate);
        RunHooks(updateHooks, static b => b.InvokeUpdate());
        DelayedCalls.Run();
        RoutineScheduler.Resume(Routine.Phase.Update);
        EngineTask.Tick();
        MainThreadContext.Instance?.Pump();
        RunSystems(SystemPhase.PostUpdate);
        RunHooks(lateHooks, static b => b.InvokeLateUpdate());
        RunSystems(SystemPhase.PostLateUpdate);
        if (!Options.Headless) RunSystems(SystemPhase.Render);
        RoutineScheduler.Resume(Routine.Phase.EndOfFrame);
        RunSystems(SystemPhase.EndOfFrame);
        ProcessDestroyQueue();
        Prefs.AutoFlush();
        FrameEnded?.Invoke();
    }

    /// <summary>Calls <c>OnGUI</c> hooks; the drawing system calls this inside its overlay pass.</summary>
    public static void RunGuiHooks() => RunHooks(guiHooks, static b => b.InvokeGUI());

    enum SystemPhase { EarlyUpdate, FixedStep, PreUpdate, PostUpdate, PostLateUpdate, Render, EndOfFrame }

    // A switch instead of method-group delegates: no allocation per system per phase.
    static void RunSystems(SystemPhase phase)
    {
        foreach (var s in systemPass)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.EarlyUpdate: s.EarlyUpdate(); break;
                    case SystemPhase.FixedStep: s.FixedStep(); break;
                    case SystemPhase.PreUpdate: s.PreUpdate(); break;
                    case SystemPhase.PostUpdate: s.PostUpdate(); break;
                    case SystemPhase.PostLateUpdate: s.PostLateUpdate(); break;
                    case SystemPhase.Render: s.Render(); break;
                    case SystemPhase.EndOfFrame: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    static void RunHooks(HookList list, Action<Behaviour> call)
    {
        var entries = list.Prepare();
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (!HookList.IsLive(e)) { list.MarkStale(); continue; }
            var b = e.Behaviour;
            if (!b.started) continue;
            try { call(b); }
            catch (Exception ex) { EngineLog.LogException(ex, b); }
        }
    }

    static void RunStartPass()
    {
        if (pendingStart.Count == 0) return;
        startSnapshot.Clear();
        startSnapshot.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startSnapshot)
        {
            if (b.isDestroyed || b.started) continue;
            if (!b.isActiveAndEnabled) continue; // picked up again when enabled
            b.started = true;
            try { b.InvokeStart(); }
            catch (Exception ex) { EngineLog.LogException(ex, b); }
        }
        startSnapshot.Clear();
    }

    // ---- lifecycle ---------------------------------------------------------------------------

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
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }

    static readonly List<GameObject> createdWhileSuspended = new();

    internal static void OnObjectCreated(GameObject go)
    {
        if (go.transform.parent is null) go.activeInHierarchyCache = go.activeSelf;
        if (Suspended) createdWhileSuspended.Add(go);
    }

    internal static void RegisterCloned(Component c) => OnComponentAdded(c);

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        var (mask, order) = InfoOf(b.GetType());
        b.hooks = mask;
        b.executionOrder = order;
        if (Suspended || !b.gameObject.activeInHierarchy) return;
        Awaken(b);
    }

    static void Awaken(Behaviour b)
    {
        if (b.awoken || b.isDestroyed) return;
        b.awoken = true;
        try { b.InvokeAwake(); }
        catch (Exception e) { EngineLog.LogException(e, b); }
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
        if (!b.awoken) { Awaken(b); return; }
        if (b.enabled) Enable(b); else Disable(b);
    }

    internal static void RefreshActive(GameObject go) => Propagate(go, go.ParentActiveInHierarchy);

    internal static void OnParentChanged(Transform t)
    {
        var go = t.gameObject;
        Propagate(go, go.ParentActiveInHierarchy);
    }

    internal static void OnSiblingOrderChanged(Transform t) { }

    static void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        bool was = go.activeInHierarchyCache;
        go.activeInHierarchyCache = now;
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
        if (suspendDepth > 0) return new List<GameObject>();
        var all = roots.ToList();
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

    // ---- destruction -------------------------------------------------------------------------

    internal static void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { timedDestroy.Add((obj, Time.time + delay)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    static void ProcessDestroyQueue()
    {
        if (timedDestroy.Count > 0)
        {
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

    // ---- application notifications ---------------------------------------------------------

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public static void NotifyPause(bool paused)
    {
        Application.isPaused = paused;
        Broadcast(HookMask.Pause, b => b.InvokePause(paused));
    }

    public static void NotifyFocus(bool focused)
    {
        Application.isFocused = focused;
        Broadcast(HookMask.Focus, b => b.InvokeFocus(focused));
    }

    static void Broadcast(HookMask mask, Action<Behaviour> call)
    {
        broadcastScratch.Clear();
        SceneManager.CollectBehaviours(broadcastScratch, mask);
        broadcastScratch.Sort((a, b) => a.executionOrder.CompareTo(b.executionOrder));
        foreach (var b in broadcastScratch.ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { EngineLog.LogException(e, b); }
        }
        broadcastScratch.Clear();
    }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public static void RequestQuit() => quitRequested = true;

    /// <summary>Ends the run: quit notifications, then every object is destroyed, systems shut down, preferences saved.</summary>
    public static void Shutdown(bool runQuitHooks = true)
    {
        if (!IsRunning) return;
        Application.isQuitting = true;
        if (runQuitHooks) Broadcast(HookMask.Quit, b => b.InvokeQuit());
        SceneManager.DestroyAll();
        foreach (var s in systems.ToArray()) Guard(s.Shutdown);
        systems.Clear();
        systemPass = Array.Empty<EngineSystem>();
        Prefs.Save();
        IsRunning = false;
        EngineLog.CloseFile();
    }

    internal static HookMask MaskOf(Behaviour b) => b.hooks;
}
