using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Jitter2;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// One physics step through the engine against the same scene as a raw Jitter2 world, with the same threads and solve
/// mode, in the same run: the Ratio column is the engine's share. Cases: "awake" piles (sleeping off) of 1,000 and
/// 3,000 boxes standing in columns that do not touch (many islands); "island", the same boxes packed into one island;
/// "rest", piles of 1,000 and 3,000 after settling with sleeping on; "rest3000+move100", 3,000 resting plus 100 balls
/// kept moving. "st" steps on the calling thread, "mt" on Jitter2's thread pool; "det" and "reg" are the solve modes.
/// Run: dotnet run -c Release --project bench -- --filter *PhysicsBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 10, invocationCount: 40)]
public class PhysicsBenchmark
{
    [Params(
        "awake-1000-st-det", "awake-1000-mt-det", "awake-3000-st-det", "awake-3000-mt-det",
        "awake-1000-mt-reg", "awake-3000-st-reg", "awake-3000-mt-reg",
        "island-3000-mt-det", "island-3000-mt-reg",
        "rest-1000-st", "rest-1000-mt", "rest-3000-st", "rest-3000-mt",
        "rest3000+move100-st", "rest3000+move100-mt")]
    public string Case = "";

    int boxes, movers, step;
    bool sleeping, multiThread, deterministic;
    string dataDir = "";
    List<Engine.Rigidbody> engineMovers = new();
    World? raw;
    internal World RawWorld => raw!;
    readonly List<JRigidBody> rawMovers = new();

    bool packed;

    void Parse()
    {
        var parts = Case.Split('-');
        string kind = parts[0];
        sleeping = kind.StartsWith("rest");
        packed = kind == "island";
        if (kind.Contains("+move"))
        {
            var counts = kind["rest".Length..].Split("+move");
            boxes = int.Parse(counts[0]);
            movers = int.Parse(counts[1]);
        }
        else
        {
            boxes = int.Parse(parts[1]);
            movers = 0;
        }
        multiThread = Array.IndexOf(parts, "mt") >= 0;
        deterministic = Array.IndexOf(parts, "reg") < 0;
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        Parse();
        dataDir = PhysicsScenes.StartEngine();
        global::Engine.Physics.multiThreaded = multiThread;
        global::Engine.Physics.deterministic = deterministic;
        engineMovers = PhysicsScenes.BuildEngine(boxes, movers, sleeping, packed);
        var world = PhysicsScene.Default;
        for (int i = 0; i < 60; i++) EngineStep();
        if (sleeping)
        {
            int n = PhysicsScenes.Settle(() => world.world.RigidBodies.ActiveCount <= movers, EngineStep);
            Console.WriteLine($"// engine settled after {n} steps, {world.world.RigidBodies.ActiveCount} bodies awake");
        }
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        Parse();
        raw = PhysicsScenes.BuildRaw(boxes, movers, sleeping, deterministic, rawMovers, packed);
        for (int i = 0; i < 60; i++) RawStep();
        if (sleeping)
        {
            int n = PhysicsScenes.Settle(() => raw.RigidBodies.ActiveCount <= movers, RawStep);
            Console.WriteLine($"// raw settled after {n} steps, {raw.RigidBodies.ActiveCount} bodies awake");
        }
    }

    [GlobalCleanup(Target = nameof(Engine))]
    public void CleanupEngine() => PhysicsScenes.StopEngine(dataDir);

    [GlobalCleanup(Target = nameof(Raw))]
    public void CleanupRaw() => raw?.Dispose();

    void EngineStep()
    {
        if (engineMovers.Count > 0) PhysicsScenes.DriveEngine(engineMovers, step++);
        PhysicsScene.Default.Simulate(PhysicsScenes.Step);
    }

    void RawStep()
    {
        if (rawMovers.Count > 0) PhysicsScenes.DriveRaw(rawMovers, step++);
        raw!.Step(PhysicsScenes.Step, multiThread);
    }

    [Benchmark(Baseline = true)]
    public void Raw() => RawStep();

    [Benchmark]
    public void Engine() => EngineStep();
}
