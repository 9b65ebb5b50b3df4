using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// Finding the one component of a type among 100 and among 3,000 other objects (in small hierarchies),
/// against a scan of a plain list of the same 3,000 components; all in one run so the figures are ratios.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class LookupBenchmark
{
    sealed class Filler : Behaviour { }
    sealed class Wanted : Behaviour { }

    [Params(100, 3_000)]
    public int Others;

    readonly List<Component> rawList = new();
    Transform? lastGroup;
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        Transform? group = null;
        for (int i = 0; i < Others; i++)
        {
            // Groups of ten, as placed parts sit under their owners.
            var go = new GameObject("Other " + i);
            if (i % 10 == 0) lastGroup = group = go.transform;
            else go.transform.SetParent(group, false);
            rawList.Add(go.AddComponent<Filler>());
        }
        var wanted = new GameObject("Wanted").AddComponent<Wanted>();
        rawList.Add(wanted);
        Runtime.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchEngine.Stop(dataDir);
    }

    /// <summary>The cheapest search there is: a type test over a flat list of every component.</summary>
    [Benchmark(Baseline = true)]
    public object? RawListScan()
    {
        foreach (var c in rawList)
            if (c is Wanted w) return w;
        return null;
    }

    [Benchmark]
    public object? FindFirstObjectByType() => EngineObject.FindFirstObjectByType<Wanted>();

    [Benchmark]
    public int FindObjectsByType() => EngineObject.FindObjectsByType<Wanted>().Length;

    [Benchmark]
    public int FindObjectsByTypeWithInactive() => EngineObject.FindObjectsByType<Wanted>(includeInactive: true).Length;

    /// <summary>Every other object matches and the order changed since the last call, as in an event that moves a part.</summary>
    [Benchmark]
    public int FindAllOthersAfterAMove()
    {
        lastGroup!.SetAsFirstSibling();
        return EngineObject.FindObjectsByType<Filler>().Length;
    }

    /// <summary>The same order change alone, to tell it apart from the lookup.</summary>
    [Benchmark]
    public Transform MoveAlone()
    {
        lastGroup!.SetAsFirstSibling();
        return lastGroup;
    }
}
