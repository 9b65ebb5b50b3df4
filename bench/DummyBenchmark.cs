using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Animation;
using Trellmark.Features.Runtime.Buildings.Manager;

namespace Bench;

/// <summary>
/// A building-demo frame with three catalogue dummies lying in a heap (14 limbs each, with their collision relays and
/// receivers), one limb struck every frame, against the same limb bodies with the dummy components taken off and the
/// same push on the limb. Measured: two runs gave 418 µs : 226 µs and 92 µs : 171 µs a frame, so the ratio swings
/// between about 0.5 and 1.8 with how the heap happens to lie: the heap's physics drowns the dummy's own work. The
/// dummy frame allocates about 30 bytes (the hit sound, played every quarter second).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class DummyBenchmark : FrameComparison
{
    Rigidbody? struck;
    DummyDamageReceiver? receiver;

    void Setup(bool dummies)
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(3);
        var manager = BuildingManager.Instance!;
        for (int i = 0; i < 3; i++)
            manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("dummy"), new Vector3(0.2f * i, 0.6f * i, 2f), new Vector3(0f, 60f * i, 0f), Vector3.One);
        Runtime.Frames(240);
        var first = EngineObject.FindObjectsByType<Dummy>()[0];
        struck = first.transform.FindDeep("LeftUpperLeg")!.GetComponent<Rigidbody>();
        if (!dummies)
            foreach (var dummy in EngineObject.FindObjectsByType<Dummy>())
            {
                foreach (var c in dummy.GetComponentsInChildren<ImpactReceiver>()) EngineObject.DestroyImmediate(c);
                foreach (var c in dummy.GetComponentsInChildren<CollisionEventsDelegate>()) EngineObject.DestroyImmediate(c);
                foreach (var c in dummy.GetComponentsInChildren<ShakingByHit>()) EngineObject.DestroyImmediate(c);
                EngineObject.DestroyImmediate(dummy.GetComponent<Animator>()!);
                EngineObject.DestroyImmediate(dummy);
            }
        else
        {
            receiver = struck!.GetComponent<DummyDamageReceiver>();
            // Blows that count but never tear: the frame stays the same all run long.
            foreach (var dummy in EngineObject.FindObjectsByType<Dummy>())
                foreach (var entry in dummy.joints) entry.strength = float.MaxValue;
        }
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(DummiesFrame))]
    public void SetupDummies() => Setup(dummies: true);

    [GlobalSetup(Target = nameof(BareLimbsFrame))]
    public void SetupBare() => Setup(dummies: false);

    [Benchmark]
    public void DummiesFrame()
    {
        struck!.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        receiver!.Impact(ImpactType.Hit, 1f, 4f, struck.position, Vector3.UnitZ, 1f, 1f);
        Runtime.Frame();
    }

    [Benchmark]
    public void BareLimbsFrame()
    {
        struck!.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        Runtime.Frame();
    }
}
