/*
 * Times a frame of the building demo through one shared path, so that the two scene benchmarks
 * differ only in the placer's state. Each benchmark has its own global setup; both scene setups go
 * through StartDemo, and SetupPlacing then selects a wall and enters place mode. Both benchmarks
 * call AimAndFrame, so the cost of moving the mouse falls on the idle frame too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Bench;

/// <summary>
/// One headless frame of the building demo with twelve placed parts: the placer moving a ghost over them and their
/// sockets, against the same scene with the placer idle and against an empty frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class BuildingPlacerBenchmark : FrameComparison
{
    BuildingPlacer? placer;
    int frame;
    static readonly Vector2[] Aims = [new(520f, 360f), new(560f, 380f), new(700f, 300f), new(760f, 420f)];

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    void StartDemo()
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(2);
        placer = BuildingPlacer.Instance!;
        var manager = BuildingManager.Instance!;
        var foundation = manager.GetBuildingPartByIdentifier("foundation");
        var wall = manager.GetBuildingPartByIdentifier("wall");
        // Six foundations two units apart, at x = -5, -3, -1, 1, 3 and 5, each with a wall half a
        // unit up and one unit further along z.
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(-5f + 2f * i, 0f, -1f);
            manager.PlaceBuildingPart(foundation, at, Vector3.Zero, Vector3.One, true, null, false);
            manager.PlaceBuildingPart(wall, at + new Vector3(0f, 0.5f, 1f), Vector3.Zero, Vector3.One, true, null, false);
        }
        Runtime.Frames(5);
    }

    [GlobalSetup(Target = nameof(PlacingFrame))]
    public void SetupPlacing()
    {
        // Must come first: it assigns the placer used below.
        StartDemo();
        placer!.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier("wall"));
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        Runtime.Frames(5);
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => StartDemo();

    [Benchmark]
    public void IdleFrame() => AimAndFrame();

    [Benchmark]
    public void PlacingFrame() => AimAndFrame();

    void AimAndFrame()
    {
        // The mask cycles through the four aims, so frame 5 takes Aims[1], and the index stays in
        // 0 to 3 even after the counter overflows to negative; it relies on Aims having exactly
        // four entries.
        InputFeed.SetMousePosition(Aims[frame++ & 3]);
        Runtime.Frame();
    }
}
