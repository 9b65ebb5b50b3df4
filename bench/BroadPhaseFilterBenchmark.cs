using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Jitter2;
using Jitter2.Collision;

namespace Bench;

/// <summary>
/// The engine's broad-phase filter against Jitter2's own tree filter, over the candidate pairs of a pile of 1,000 boxes
/// (each box with its neighbours), in the common case (one layer, nothing ignored) and with one ignored pair somewhere
/// else, which makes every call look at the ignore set.
/// Run: dotnet run -c Release --project bench -- --filter *BroadPhaseFilterBenchmark*
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BroadPhaseFilterBenchmark
{
    [Params(false, true)]
    public bool IgnoredPairElsewhere;

    string dataDir = "";
    IDynamicTreeProxy[] first = [], second = [];
    IBroadPhaseFilter filter = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = PhysicsScenes.StartEngine();
        PhysicsScenes.BuildEngine(1000, 0, sleeping: true);
        var world = PhysicsScene.Default;
        world.Simulate(PhysicsScenes.Step);
        var shapes = new List<IDynamicTreeProxy>();
        foreach (var rb in world.bodies) shapes.AddRange(rb.colliders[0].shapes);
        var a = new List<IDynamicTreeProxy>();
        var b = new List<IDynamicTreeProxy>();
        for (int i = 0; i < shapes.Count; i++)
            foreach (int d in new[] { 1, 20, 400 })
                if (i + d < shapes.Count) { a.Add(shapes[i]); b.Add(shapes[i + d]); }
        first = a.ToArray();
        second = b.ToArray();
        if (IgnoredPairElsewhere) Engine.Physics.IgnoreCollision(world.bodies[0].colliders[0], world.bodies[1].colliders[0]);
        filter = world.world.BroadPhaseFilter!;
    }

    [GlobalCleanup]
    public void Cleanup() => PhysicsScenes.StopEngine(dataDir);

    [Benchmark(Baseline = true)]
    public int JitterTreeFilter()
    {
        int n = 0;
        for (int i = 0; i < first.Length; i++) if (World.DefaultDynamicTreeFilter(first[i], second[i])) n++;
        return n;
    }

    [Benchmark]
    public int EngineFilter()
    {
        int n = 0;
        for (int i = 0; i < first.Length; i++) if (filter.Filter(first[i], second[i])) n++;
        return n;
    }
}
