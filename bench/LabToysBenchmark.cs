using System.Numerics;
using _Game.Scripts.Items;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Bench;

/// <summary>
/// A building-demo frame with the lab toys at work (the ram swinging, the cube turning, a crate bouncing on each pad,
/// ten crates on the scale) against the same frame with the toys' components switched off. Measured: about 1.16 : 1
/// (111 µs against 96 µs a frame, both noisy), most of either frame being the physics of the crates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class LabToysBenchmark : FrameComparison
{
    void Setup(bool on)
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(3);
        var manager = BuildingManager.Instance!;
        BuildingPart Place(string id, Vector3 at) => manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), at, Vector3.Zero, Vector3.One)!;

        var ram = Place("ram", new Vector3(-3f, 0f, 2f)).GetComponentInChildren<Ram>()!;
        ram.canDeactivate = false;
        var cube = Place("rubik_cube", new Vector3(0f, 0f, 2f)).GetComponent<RubikCube>()!;
        // One long turn: the cube is turning in every measured frame.
        cube.animationTime = 1e6f;
        var pad = Place("air_jumper", new Vector3(2.5f, 0f, -2f));
        pad.GetComponent<AirJumper>()!.chanceToDestroy = 0f;
        var jumper = Place("jumper", new Vector3(4.5f, 0f, -2f));
        var scale = Place("balance_scale", new Vector3(-2f, 0f, -3f));
        Runtime.Frames(5);
        Place("crate", new Vector3(2.5f, 0.5f, -2f));
        Place("crate", new Vector3(4.5f, 0.5f, -2f));
        foreach (var side in new[] { "LeftBalance", "RightBalance" })
        {
            var pan = scale.transform.Find("WeightBar/" + side + "/Pan")!.position;
            for (int i = 0; i < 5; i++) Place("crate", pan + new Vector3(0f, 0.1f + 0.85f * i, 0f));
        }
        ram.OnInteract(null);
        cube.ShuffleCube();
        Runtime.Frames(60);
        if (!on)
            foreach (var b in new Behaviour[] { ram, cube, pad.GetComponent<AirJumper>()!, jumper.GetComponentInChildren<Jumper>()!, scale.GetComponent<Libre>()! }
                .Concat(EngineObject.FindObjectsByType<RamHitPropagator>())
                .Concat(EngineObject.FindObjectsByType<JumpColliderHandler>())
                .Concat(EngineObject.FindObjectsByType<LibreColliderHandler>()))
                b.enabled = false;
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(ToysFrame))]
    public void SetupToys() => Setup(on: true);

    [GlobalSetup(Target = nameof(ToysOffFrame))]
    public void SetupToysOff() => Setup(on: false);

    [Benchmark]
    public void ToysFrame()
    {
        Runtime.Frame();
    }

    [Benchmark]
    public void ToysOffFrame() => Runtime.Frame();
}
