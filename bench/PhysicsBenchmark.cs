using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Jitter2;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// One physics step through the engine against the same scene as a raw Jitter2 world, with the same threads and solve
/// mode, in the same run: the Ratio column is the engine's share. Cases: awake piles (sleeping off) of 1,000 and 3,000
/// boxes in both solve modes; resting piles of 1,000 and 3,000 after settling with sleeping on; 3,000 resting plus 100
/// moving. "-st" steps on the calling thread, "-mt" on Jitter2's thread pool.
/// Run: dotnet run -c Release --project bench -- --filter *PhysicsBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 10, invocationCount: 40)]
public class PhysicsBenchmark
{
    [Params(
        "awake-1000-st-det", "awake-1000-mt-det", "awake-3000-st-det", "awake-3000-mt-det",
        "awake-1000-st-reg", "awake-1000-mt-reg", "awake-3000-st-reg", "awake-3000-mt-reg",
        "resting-1000-st", "resting-1000-mt", "resting-3000-st", "resting-3000-mt",
        "resting-3000-moving-100-st", "resting-3000-moving-100-mt")]
    public string Case = "";

    int boxes, movers, step;
    bool sleeping, multiThread, deterministic;
    string dataDir = "";
    List<Engine.Rigidbody> engineMovers = new();
    World? raw;
    readonly List<JRigidBody> rawMovers = new();

    void Parse()
    {
        var parts = Case.Split('-');
        sleeping = parts[0] == "resting";
        boxes = int.Parse(parts[1]);
        movers = parts.Length > 3 && parts[2] == "moving" ? int.Parse(parts[3]) : 0;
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
        engineMovers = PhysicsScenes.BuildEngine(boxes, movers, sleeping);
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
        raw = PhysicsScenes.BuildRaw(boxes, movers, sleeping, deterministic, rawMovers);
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
