using System.Diagnostics;
using System.Globalization;
using Engine;
using Hollin;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Bench;

/// <summary>
/// The play scene at building scale, side by side in one run, interleaved rounds, medians:
/// - the headless frame with 1,000 and 3,000 resting placed parts against the same scene with an empty slot (and the
///   bytes a frame allocates);
/// - the engine's physics step at those sizes against raw Jitter2 stepping a copy of the same world (the same
///   bodies, shapes, layer filter, kinematic and asleep as in the game);
/// - the slot load of 1,000 parts against instantiating the same templates in a plain loop;
/// - start-up straight into Play against a one-line program, whole processes in turn.
/// Run: dotnet build -c Release src/App &amp;&amp; dotnet run -c Release --project bench -- building-scale [frame|startup] [rounds]
/// </summary>
internal static class BuildingScaleRun
{
    static readonly int[] Sizes = [0, 1000, 3000];
    const int FramesPerRound = 200, StepsPerRound = 40;

    public static void Run(string[] args)
    {
        if (args.Length > 1 && args[0] == "hold") { Hold(int.Parse(args[1], CultureInfo.InvariantCulture)); return; }
        if (args.Length > 2 && args[0] == "write-autosave") { WriteAutosave(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]); return; }
        bool frame = args.Length == 0 || args[0] != "startup";
        bool startup = args.Length == 0 || args[0] != "frame";
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        if (frame) FramesStepsLoads(rounds);
        if (startup) StartUp(rounds * 2);
    }

    // ---- frames, steps, loads ---------------------------------------------------------------------

    static void FramesStepsLoads(int rounds)
    {
        var dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        Prefs.SetInt("IsTutorialDone", 1);
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { } b && SceneManager.GetActiveScene().name == "Play" && b.gameObject.activeInHierarchy, 2000);
        Runtime.Frames(120);
        var saves = EngineObject.FindFirstObjectByType<SaveController>() ?? throw new InvalidOperationException("No save controller in the play scene");
        var manager = Trellmark.Features.Runtime.Buildings.Manager.BuildingManager.Instance ?? throw new InvalidOperationException("No building manager");
        var records = new Dictionary<int, SaveData>();
        foreach (int n in Sizes)
        {
            records[n] = BuildingSlot.Make(n);
            // Written on a worker, answered there: nothing waits on a frame that this thread would have to run.
            var json = BuildingSlot.Json(records[n]);
            Task.Run(() => saves.Slots.WriteAsync(Slot(n), json)).GetAwaiter().GetResult();
        }

        var frameMs = Sizes.ToDictionary(n => n, _ => new List<double>());
        var frameBytes = Sizes.ToDictionary(n => n, _ => new List<double>());
        var engineStep = Sizes.ToDictionary(n => n, _ => new List<double>());
        var rawStep = Sizes.ToDictionary(n => n, _ => new List<double>());
        var loadMs = new List<double>();
        var plainMs = new List<double>();
        var awake = new Dictionary<int, string>();

        for (int round = 0; round < rounds; round++)
        {
            foreach (int n in Sizes)
            {
                if (n == 1000)
                {
                    // Both from the empty slot: the plain loop first, then the real load, whose parts then stay for the frames.
                    Load(saves, Slot(0));
                    plainMs.Add(PlainLoop(manager, records[n]));
                    loadMs.Add(Load(saves, Slot(n)));
                }
                else Load(saves, Slot(n));
                Settle();
                awake[n] = $"{PhysicsScene.Default.world.RigidBodies.ActiveCount} awake of {PhysicsScene.Default.world.RigidBodies.Count}";
                var (ms, bytes) = TimeFrames();
                frameMs[n].Add(ms);
                frameBytes[n].Add(bytes);
                if (n > 0)
                {
                    var (e, r) = TimeSteps();
                    engineStep[n].Add(e);
                    rawStep[n].Add(r);
                }
                Console.Error.WriteLine($"round {round}, {n} parts: frame {ms:F3} ms, {bytes:F0} B, {awake[n]}");
            }
        }
        BenchEngine.Stop(dataDir);

        double empty = Median(frameMs[0]);
        Console.WriteLine($"frame, empty slot      {empty,8:F3} ms   {frameBytes[0].Min(),6:F0} B a frame (fewest of {rounds} rounds)  {awake[0]}");
        foreach (int n in Sizes.Skip(1))
        {
            double f = Median(frameMs[n]);
            Console.WriteLine($"frame, {n,5} parts      {f,8:F3} ms   {frameBytes[n].Min(),6:F0} B a frame  ratio to empty {f / empty,6:F2}  {awake[n]}");
        }
        foreach (int n in Sizes.Skip(1))
        {
            double e = Median(engineStep[n]), r = Median(rawStep[n]);
            Console.WriteLine($"step,  {n,5} parts      engine {e,8:F3} ms  raw Jitter2 {r,8:F3} ms  ratio {e / r,6:F2}");
        }
        double l = Median(loadMs), p = Median(plainMs);
        Console.WriteLine($"load,   1000 parts      slot load {l,8:F1} ms  plain loop {p,8:F1} ms  ratio {l / p,6:F2}");
    }

    /// <summary>
    /// Leaves a data folder whose autosave holds a slot of resting parts, so that the game started on it
    /// (--data-dir) comes up with them: for repeatable-run checks in the window or headless.
    /// </summary>
    static void WriteAutosave(int parts, string dataDir)
    {
        BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
            o.DataDir = Path.GetFullPath(dataDir);
        });
        Prefs.SetInt("IsTutorialDone", 1);
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { } b && SceneManager.GetActiveScene().name == "Play" && b.gameObject.activeInHierarchy, 2000);
        Runtime.Frames(120);
        Prefs.SetString(SaveController.LAST_LOGIN_DATA, BuildingSlot.Json(BuildingSlot.Make(parts)));
        // Without the quit hooks: the autosave on quit would write the scene as it is now over it.
        Runtime.Shutdown(runQuitHooks: false);
        Console.WriteLine($"{parts} parts in the autosave of {dataDir}");
    }

    /// <summary>A profiling aid: the play scene with one slot loaded, frames run for twenty seconds.</summary>
    static void Hold(int parts)
    {
        var dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        Prefs.SetInt("IsTutorialDone", 1);
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { } b && SceneManager.GetActiveScene().name == "Play" && b.gameObject.activeInHierarchy, 2000);
        Runtime.Frames(120);
        var saves = EngineObject.FindFirstObjectByType<SaveController>()!;
        var json = BuildingSlot.Json(BuildingSlot.Make(parts));
        Task.Run(() => saves.Slots.WriteAsync(Slot(0), json)).GetAwaiter().GetResult();
        Task.Run(() => saves.Slots.WriteAsync(Slot(1000), BuildingSlot.Json(BuildingSlot.Make(0)))).GetAwaiter().GetResult();
        bool loads = Environment.GetEnvironmentVariable("QUABO_HOLD_LOADS") == "1";
        Load(saves, Slot(0));
        Settle();
        Console.Error.WriteLine("holding");
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < 20)
        {
            if (loads) { Load(saves, Slot(1000)); Load(saves, Slot(0)); }
            Runtime.Frame();
            frames++;
        }
        Console.Error.WriteLine($"{sw.Elapsed.TotalMilliseconds / frames:F3} ms a frame");
        BenchEngine.Stop(dataDir);
    }

    static int Slot(int parts) => 90 + Array.IndexOf(Sizes, parts);

    /// <summary>
    /// A slot load: the record read and placed (over as many frames as the load takes) and the frame that starts the
    /// parts; answers its milliseconds. The frames the scene then stays marked as cleared are not counted.
    /// </summary>
    static double Load(SaveController saves, int slot)
    {
        var sw = Stopwatch.StartNew();
        saves.LoadSaveFile(slot);
        Runtime.FramesUntil(() => !SaveController.IsLoading, 5000);
        Runtime.Frame();
        double ms = sw.Elapsed.TotalMilliseconds;
        Runtime.FramesUntil(() => !SaveController.IsClearing, 5000);
        return ms;
    }

    /// <summary>The same templates at the same poses instantiated in a loop, the frame that starts them, then gone again.</summary>
    static double PlainLoop(Trellmark.Features.Runtime.Buildings.Manager.BuildingManager manager, SaveData record)
    {
        var made = new List<GameObject>(record.Data.Count);
        var sw = Stopwatch.StartNew();
        foreach (var s in record.Data)
        {
            var template = manager.GetBuildingPartByIdentifier(s.m_Identifier)!;
            made.Add(EngineObject.Instantiate(template.gameObject, s.m_Position, QuaternionUtil.Euler(s.m_Rotation)));
        }
        Runtime.Frame();
        double ms = sw.Elapsed.TotalMilliseconds;
        foreach (var go in made) EngineObject.Destroy(go);
        Runtime.Frames(2);
        return ms;
    }

    /// <summary>Frames until the loaded crates are asleep, then a few more so the frames measured are steady ones.</summary>
    static void Settle()
    {
        for (int i = 0; i < 1500 && PhysicsScene.Default.world.RigidBodies.ActiveCount > 8; i++) Runtime.Frame();
        Runtime.Frames(120);
    }

    static (double ms, double bytes) TimeFrames()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) Runtime.Frame();
        double ms = sw.Elapsed.TotalMilliseconds / FramesPerRound;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRound);
    }

    // ---- the step against raw Jitter2 ---------------------------------------------------------------

    static (double engine, double raw) TimeSteps()
    {
        var scene = PhysicsScene.Default;
        float dt = Time.fixedDeltaTime;
        using var raw = new RawCopy(scene.world);
        Console.Error.WriteLine($"raw copy: {raw.Awake} awake, engine: {scene.awakeBodyCount} awake");
        var e = new List<double>();
        var r = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            for (int k = 0; k < StepsPerRound / 5; k++) raw.Step(dt);
            r.Add(sw.Elapsed.TotalMilliseconds / (StepsPerRound / 5));
            sw.Restart();
            for (int k = 0; k < StepsPerRound / 5; k++) scene.Simulate(dt);
            e.Add(sw.Elapsed.TotalMilliseconds / (StepsPerRound / 5));
        }
        return (Median(e), Median(r));
    }

    /// <summary>
    /// A raw Jitter2 world with the same bodies as the engine's: same shapes at the same offsets, poses, motion types,
    /// materials, damping and sleep, and a broad-phase filter on the same layer bits (triggers never collide).
    /// </summary>
    sealed class RawCopy : IDisposable
    {
        readonly World world;
        readonly bool threads = Engine.Physics.multiThreaded;

        public RawCopy(World source)
        {
            world = new World { SubstepCount = source.SubstepCount, SolverIterations = source.SolverIterations, Gravity = source.Gravity };
            world.SolveMode = source.SolveMode;
            world.BroadPhaseFilter = new LayerFilter();
            foreach (var from in source.RigidBodies)
            {
                if (from.Shapes.Count == 0) continue;
                var to = world.CreateRigidBody();
                foreach (var s in from.Shapes)
                {
                    var (layer, with) = Bits(s);
                    RigidBodyShape copy = s switch
                    {
                        TriangleShape t => new RawTriangle(t.Mesh, t.Index) { Layer = layer, With = with },
                        TransformedShape t => new RawShape(t.OriginalShape, t.Translation, t.Transformation) { Layer = layer, With = with },
                        _ => throw new NotSupportedException(s.GetType().Name),
                    };
                    to.AddShape(copy, MassInertiaUpdateMode.Update);
                }
                to.Position = from.Position;
                to.Orientation = from.Orientation;
                to.MotionType = from.MotionType;
                to.AffectedByGravity = from.AffectedByGravity;
                to.Friction = from.Friction;
                to.Restitution = from.Restitution;
                to.Damping = from.Damping;
                to.EnableCcd = from.EnableCcd;
                if (from.MotionType != MotionType.Static)
                {
                    to.Velocity = from.Velocity;
                    to.AngularVelocity = from.AngularVelocity;
                }
                to.SetActivationState(from.IsActive);
            }
            // The first steps make the contacts the engine's world already has; then the copy rests as the original does.
            for (int i = 0; i < 3; i++) Step(Time.fixedDeltaTime);
            for (int i = 0; i < 900 && world.RigidBodies.ActiveCount > source.RigidBodies.ActiveCount; i++) Step(Time.fixedDeltaTime);
            Awake = world.RigidBodies.ActiveCount;
        }

        static (int layer, int with) Bits(RigidBodyShape s)
        {
            if (s is ColliderShape cs) return (cs.layerBit, cs.collidesWithBits);
            if (s is ColliderTriangleShape ts) return (ts.layerBit, ts.collidesWithBits);
            return (1, ~0);
        }

        public void Step(float dt) => world.Step(dt, threads);

        /// <summary>Bodies of the copy still awake when the timing starts.</summary>
        public int Awake { get; }

        public void Dispose() => world.Dispose();
    }

    sealed class RawShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : TransformedShape(shape, translation, rotation)
    {
        public int Layer, With;
    }

    sealed class RawTriangle(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
    {
        public int Layer, With;
    }

    sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            Of(a, out int la, out int wa);
            Of(b, out int lb, out int wb);
            return (wa & lb) != 0 && (wb & la) != 0;
        }

        static void Of(IDynamicTreeProxy p, out int layer, out int with)
        {
            if (p is RawShape s) { layer = s.Layer; with = s.With; }
            else if (p is RawTriangle t) { layer = t.Layer; with = t.With; }
            else { layer = 1; with = ~0; }
        }
    }

    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>Whole processes in turn: the game headless straight into Play for one frame, and a one-line program.</summary>
    static void StartUp(int rounds)
    {
        string game = GamePath();
        var gameTimes = new List<double>();
        var helloTimes = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "quabo-bench", Guid.NewGuid().ToString("N"));
            helloTimes.Add(TimeProcess(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench"), "hello"));
            gameTimes.Add(TimeProcess(game, $"--headless --scene Play --frames 1 --fixed-dt 0.0166667 --data-dir {dir}"));
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        double g = Median(gameTimes), h = Median(helloTimes);
        Console.WriteLine($"start-up, headless straight into Play {g,8:F0} ms  one-line program {h,6:F0} ms  ratio {g / h,6:F1}");
    }

    static string GamePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, BenchEngine.SourceTreeMarker))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Run from inside the source tree");
        var exe = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Quabo.exe" : "Quabo");
        if (!File.Exists(exe)) throw new InvalidOperationException("Build the game first: dotnet build -c Release src/App");
        return exe;
    }

    static double TimeProcess(string path, string arguments)
    {
        var psi = new ProcessStartInfo(path, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        err.GetAwaiter().GetResult();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(path)} {arguments} exited with {p.ExitCode}");
        return ms;
    }

    static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
