using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// 10,000 three-level hierarchies whose roots move every round, every level read back as its renderer would,
/// against as many plain nodes (30,000) moved and read the same way; both in one run so the figure is a ratio.
/// A second case reads only the leaves of the moved hierarchies.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TransformBenchmark
{
    public const int Count = 10_000;

    readonly Transform[] plain = new Transform[3 * Count];
    readonly Transform[] roots = new Transform[Count];
    readonly Transform[] mids = new Transform[Count];
    readonly Transform[] leaves = new Transform[Count];
    string dataDir = "";
    float phase;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var turn = QuaternionUtil.Euler(0, 30, 0);
        // Interleaved creation, so neither case gets the tidier heap.
        for (int i = 0; i < Count; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                var node = new GameObject("Plain").transform;
                node.localRotation = turn;
                plain[3 * i + k] = node;
            }
            var root = new GameObject("Root").transform;
            var mid = new GameObject("Mid").transform;
            mid.SetParent(root, false);
            mid.localPosition = new Vector3(0, 1, 0);
            mid.localRotation = turn;
            var leaf = new GameObject("Leaf").transform;
            leaf.SetParent(mid, false);
            leaf.localPosition = new Vector3(0, 0, 1);
            leaf.localRotation = turn;
            roots[i] = root;
            mids[i] = mid;
            leaves[i] = leaf;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchEngine.Stop(dataDir);
    }

    static float Read(Transform t) => t.position.Y + t.rotation.W;

    [Benchmark(Baseline = true)]
    public float PlainNodes()
    {
        phase += 0.001f;
        float sum = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            var t = plain[i];
            t.position = new Vector3(i, phase, 0);
            sum += Read(t);
        }
        return sum;
    }

    [Benchmark]
    public float ThreeLevelHierarchies()
    {
        phase += 0.001f;
        float sum = 0;
        for (int i = 0; i < Count; i++)
        {
            var root = roots[i];
            root.position = new Vector3(i, phase, 0);
            sum += Read(root) + Read(mids[i]) + Read(leaves[i]);
        }
        return sum;
    }

    [Benchmark]
    public float ThreeLevelHierarchiesReadAtLeaf()
    {
        phase += 0.001f;
        float sum = 0;
        for (int i = 0; i < Count; i++)
        {
            roots[i].position = new Vector3(i, phase, 0);
            sum += Read(leaves[i]);
        }
        return sum;
    }
}
