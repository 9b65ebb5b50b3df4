using System.Numerics;
using _Game.Scripts.Shredder;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Bench;

/// <summary>
/// Building-demo frames with the lab machines: the slingshot's trajectory shown (a line cast per step, up to a
/// thousand a frame) against the same slingshot with the camera outside its zone, and four parts sinking in the
/// shredder against the idle shredder. The clock runs a millionth as fast, so the sinking lasts and no physics step
/// runs in either frame: what is measured is the machines' own work. Measured: about 63 : 1 for the trajectory (39 µs
/// against 0.6 µs a frame, some 130 line casts for a 10 m/s shot, nothing allocated: the point list is reused), small
/// enough beside a 16 ms frame that it needs no cache; about 4.3 : 1 for four parts sinking (2.6 µs against 0.6 µs).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class LabMachinesBenchmark : FrameComparison
{
    void Setup(bool trajectory, int sinking)
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(3);
        var manager = BuildingManager.Instance!;
        BuildingPart Place(string id, Vector3 at) => manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), at, Vector3.Zero, Vector3.One)!;

        var sling = Place("slingshot", new Vector3(0f, 0f, 0f)).GetComponent<Slingshot>()!;
        // The demo camera stands about 3 m from the slingshot: within its zone unless the zone shrinks to nothing.
        if (!trajectory) sling.predictionVisibilityRadius = 0f;
        var shredder = Place("shredder", new Vector3(5f, 0f, 4f)).GetComponent<ShredderController>()!;
        Runtime.Frames(5);
        for (int i = 0; i < sinking; i++) shredder.Take(Place("crate", new Vector3(-5f + 1.2f * i, 0.5f, 5f)));
        Time.timeScale = 1e-6f;
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(TrajectoryFrame))]
    public void SetupTrajectory() => Setup(trajectory: true, sinking: 0);

    [GlobalSetup(Target = nameof(OutsideZoneFrame))]
    public void SetupOutside() => Setup(trajectory: false, sinking: 0);

    [GlobalSetup(Target = nameof(ShreddingFrame))]
    public void SetupShredding() => Setup(trajectory: false, sinking: 4);

    [Benchmark]
    public void TrajectoryFrame() => Runtime.Frame();

    [Benchmark]
    public void OutsideZoneFrame() => Runtime.Frame();

    [Benchmark]
    public void ShreddingFrame() => Runtime.Frame();
}
