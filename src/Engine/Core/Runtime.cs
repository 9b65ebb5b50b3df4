/*
 * Runs the engine frame by frame. Initialize ends any run still going, clears the shared static
 * state and sets up options, clock and services; StartFirstScene then loads a scene between its
 * load hooks. Run, Frames and FramesUntil are loops around Frame, which advances time and calls
 * systems, behaviour hooks, routines and deferred work in a fixed order. The hook lists and
 * pendingStart are filled as behaviours are enabled, and drained or walked here by RunStartPass
 * and RunHooks. Exceptions from systems and behaviour hooks are logged one by one, so the rest of
 * the pass still runs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The main loop: owns the clock, the hook lists, the systems and deferred destruction.</summary>
public static partial class Runtime
{
    static readonly HookList fixedHooks = new(), updateHooks = new(), lateHooks = new(), guiHooks = new();
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour> startSnapshot = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject obj, float due)> timedDestroy = new();
    static readonly List<EngineSystem> systems = new();
    // Phases walk this copy, so a system may add another from inside a phase.
    static EngineSystem[] systemPass = Array.Empty<EngineSystem>();
    /// <summary>
    /// Not cleared by Initialize: a registration lasts as long as the process.
    /// </summary>
    static readonly List<Action> resetActions = new();
    static readonly ConcurrentDictionary<Type, (HookMask mask, int order)> typeInfo = new();
    static readonly List<Behaviour> broadcastScratch = new();
    static long enableSeq;
    static int suspendDepth;
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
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
        // Must come before the clearing below, since Shutdown still needs the old systems and
        // scenes to close them down.
        if (IsRunning) Shutdown(runQuitHooks: false);
        EngineLog.ResetListeners();
        CrashLogging.Install();
        Options = options ?? new EngineOptions();
        // A given frame length selects a manual clock with that step; otherwise real time drives
        // the frames.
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
        // Has to precede the log file, whose path is read from AppPaths.
        AppPaths.Configure(Options);
        if (Options.LogToFile) EngineLog.OpenFile(Path.Combine(AppPaths.PersistentDataPath, "engine.log"));
        Prefs.Load();
        Input.Reset();
        InputFeed.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Application.Reset();
        AddSystem(new InputDevices());
        // Runs over a copy, so a reset that registers another one does not break the loop.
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
        // A new array rather than an edit: a phase already under way keeps the old one, and the
        // added system joins from the next phase.
        systemPass = systems.ToArray();
        return system;
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        // Subclasses match as well; among several matches the one with the lowest Order wins.
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public static T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public static IReadOnlyList<EngineSystem> Systems => systemPass;

    /// <summary>Loads the first scene of the build list with the load-time hooks around it.</summary>
    public static void StartFirstScene(int buildIndex = 0)
    {
        // Searched once, before loading, so both load times work from the same list.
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
        // A null maxFrames means no limit, and 0 runs nothing. keepRunning is asked last, before
        // each frame. A quit requested inside a frame lets that frame finish.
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
            // The result is the number of frames run, 0 if the condition already holds. With
            // maxFrames 3 it is tested up to four times, the last after the third frame. A quit
            // request does not end this loop.
            if (condition()) return i;
            Frame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    /// <summary>One whole frame.</summary>
    public static void Frame()
    {
        // A clock that steps backwards counts as no time passing.
        double real = Math.Max(0, Clock.NextFrame());
        Time.frameCount++;
        Time.unscaledDeltaTime = (float)real;
        Time.unscaledTime += (float)real;
        // The cap applies before the scale: 0.5 real seconds with a cap of 0.1 and a scale of 2
        // give 0.2. Unscaled time above stays uncapped.
        Time.deltaTime = (float)Math.Min(real, Time.maximumDeltaTime) * Time.timeScale;
        Time.time += Time.deltaTime;

        DebugDraw.Clear();
        EngineLog.DeliverToMainThread();
        RunSystems(SystemPhase.EarlyUpdate);
        SceneManager.TickOperations();
        // Comes before the fixed steps, because RunHooks passes over behaviours that have not
        // started.
        RunStartPass();

        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        // With a step of 0.02, a delta of 0.05 runs two steps and leaves 0.01. The small tolerance
        // keeps rounding from delaying a step that is due. A step of 0 would never use up the
        // accumulator, and a scale of 0 would break the division below.
        while (step > 0 && fixedAccumulator >= step - 1e-7 && Time.timeScale > 0)
        {
            // Drops the whole backlog at the cap, so one slow frame does not load the following
            // ones with catch-up steps.
            if (steps >= Time.maximumFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= step;
            steps++;
            Time.fixedTime += step;
            // Turns the step back into unscaled time: 0.02 at a scale of 0.5 is 0.04.
            Time.fixedUnscaledTime += step / Time.timeScale;
            Time.inFixedTimeStep = true;
            var saved = Time.deltaTime;
            // Code inside the step reads the fixed length as deltaTime; the frame's own value is
            // put back before Update.
            Time.deltaTime = step;
            RunHooks(fixedHooks, static b => b.InvokeFixedUpdate());
            RunSystems(SystemPhase.FixedStep);
            RoutineScheduler.Resume(Routine.Phase.FixedStep);
            Time.deltaTime = saved;
            Time.inFixedTimeStep = false;
            // Lets behaviours enabled during this step start before the next step or Update.
            RunStartPass();
        }

        RunSystems(SystemPhase.PreUpdate);
        // No start pass follows in this frame, so a behaviour first enabled from here on gets
        // Start, and then its hooks, next frame.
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
            // The try sits inside the loop, so a throwing system loses only its own turn in this
            // phase.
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
        // Read once, so entries appended during the pass wait for the next one.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            // An earlier hook in this same pass may have disabled or destroyed this behaviour.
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
        // Emptied before any Start runs, so behaviours that Start enables are queued for the next
        // pass instead of changing the list being walked.
        pendingStart.Clear();
        foreach (var b in startSnapshot)
        {
            if (b.isDestroyed || b.started) continue;
            // Dropping it loses nothing: started is still false, so Enable queues it again.
            if (!b.isActiveAndEnabled) continue; // picked up again when enabled
            // Set before the call, so a Start that throws is not tried again and the behaviour
            // still gets its hooks.
            b.started = true;
            try { b.InvokeStart(); }
            catch (Exception ex) { EngineLog.LogException(ex, b); }
        }
        startSnapshot.Clear();
    }
}
