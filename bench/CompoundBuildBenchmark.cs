using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// Building a crate of 2,000 solid boxes as one body, until the first step has taken it in, against building 2,000
/// separate one-box bodies the same way, in the same run. "added": the body first, then its 2,000 colliders, as
/// a script adds them; "copied": a copy of a crate template, the way a load places a part. The Ratio column is the
/// compound's cost per collider against a body's.
/// Run: dotnet run -c Release --project bench -- --filter *CompoundBuildBenchmark*
/// Quick look: dotnet run -c Release --project bench -- compound-build-quick [colliders]
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class CompoundBuildBenchmark
{
    public const int Boxes = 2000;

    string dataDir = "";
    GameObject? built;
    GameObject? template;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = PhysicsScenes.StartEngine();
        PhysicsScene.Default.world.AllowDeactivation = false;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(120f, 1f, 120f);
        template = Crate(Boxes, active: false);
    }

    [GlobalCleanup]
    public void Cleanup() => PhysicsScenes.StopEngine(dataDir);

    [IterationCleanup]
    public void Clear()
    {
        if (built is not null) EngineObject.DestroyImmediate(built);
        built = null;
        PhysicsScene.Default.Simulate(PhysicsScenes.Step);
    }

    /// <summary>Box <paramref name="i"/> of a 20 × 10 × 10 block of 0.1 m boxes, touching.</summary>
    static Vector3 Cell(int i) => new((i % 20) * 0.1f, 0.05f + (i / 200) * 0.1f, (i / 20 % 10) * 0.1f);

    /// <summary>One body, then its colliders one by one on child objects.</summary>
    public static GameObject Crate(int boxes, bool active = true)
    {
        var root = new GameObject("Crate");
        if (!active) root.SetActive(false);
        root.transform.position = new Vector3(0f, 1f, 0f);
        root.AddComponent<Rigidbody>().mass = 20f;
        for (int i = 0; i < boxes; i++)
        {
            var box = new GameObject("Box");
            box.transform.SetParent(root.transform, false);
            box.transform.localPosition = Cell(i);
            box.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        }
        return root;
    }

    /// <summary>As many bodies of one box each, in the same places.</summary>
    public static GameObject Separate(int boxes)
    {
        var root = new GameObject("Boxes");
        root.transform.position = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < boxes; i++)
        {
            var box = new GameObject("Box");
            box.transform.SetParent(root.transform, false);
            box.transform.localPosition = Cell(i);
            box.AddComponent<BoxCollider>().size = new Vector3(0.1f);
            box.AddComponent<Rigidbody>().mass = 0.01f;
        }
        return root;
    }

    [Benchmark(Baseline = true)]
    public void SeparateBodies()
    {
        built = Separate(Boxes);
        PhysicsScene.Default.Simulate(PhysicsScenes.Step);
    }

    [Benchmark]
    public void OneBodyAdded()
    {
        built = Crate(Boxes);
        PhysicsScene.Default.Simulate(PhysicsScenes.Step);
    }

    [Benchmark]
    public void OneBodyCopied()
    {
        built = EngineObject.Instantiate(template!);
        built.SetActive(true);
        PhysicsScene.Default.Simulate(PhysicsScenes.Step);
    }

    /// <summary>Times each way a few rounds, alternating, and prints the medians and their ratios.</summary>
    public static void Quick(string[] args)
    {
        var bench = new CompoundBuildBenchmark();
        bench.Setup();
        int boxes = args.Length > 0 ? int.Parse(args[0]) : Boxes;
        if (boxes != Boxes)
        {
            EngineObject.DestroyImmediate(bench.template);
            bench.template = Crate(boxes, active: false);
        }
        var separate = new List<double>();
        var added = new List<double>();
        var copied = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            separate.Add(Time(bench, () => Separate(boxes)));
            added.Add(Time(bench, () => Crate(boxes)));
            copied.Add(Time(bench, () => { var go = EngineObject.Instantiate(bench.template!); go.SetActive(true); return go; }));
        }
        bench.Cleanup();
        double s = Median(separate), a = Median(added), c = Median(copied);
        Console.WriteLine($"{boxes} colliders: separate bodies {s:F1} ms, one body added {a:F1} ms ({a / s:F2} : 1), one body copied {c:F1} ms ({c / s:F2} : 1)");
    }

    static double Time(CompoundBuildBenchmark bench, Func<GameObject> build)
    {
        var sw = Stopwatch.StartNew();
        bench.built = build();
        PhysicsScene.Default.Simulate(PhysicsScenes.Step);
        double ms = sw.Elapsed.TotalMilliseconds;
        bench.Clear();
        return ms;
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
