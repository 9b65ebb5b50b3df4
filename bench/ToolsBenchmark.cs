using System.Numerics;
using _Game.Scripts.Items;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Bench;

/// <summary>
/// A play-scene frame with the hammer held (its hold clip on the arms) against the same frame with empty hands,
/// both against the empty frame of the run. Measured: about 1.6 : 1 (580 µs against 363 µs a frame, noisy).
/// Run: dotnet run -c Release --project bench -- --filter *ToolsHoldBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ToolsHoldBenchmark : FrameComparison
{
    void StartPlay(bool hold)
    {
        dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(Hollin.SelfInstancingMono).Assembly };
        });
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { } b && SceneManager.GetActiveScene().name == "Play" && b.gameObject.activeInHierarchy, 2000);
        Runtime.Frames(120);
        if (hold)
        {
            var hammer = EngineObject.FindFirstObjectByType<ToolsStand>()!.standItem.First(p => p.Tool != null && p.Tool.name == "Hammer").Tool!;
            EngineObject.FindFirstObjectByType<PlayerDeviceInteraction>()!.SetItem(hammer.GetComponent<DeviceInteractionInterface>());
        }
        Runtime.Frames(30);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(EmptyHands))]
    public void SetupEmptyHands() => StartPlay(hold: false);

    [GlobalSetup(Target = nameof(HammerHeld))]
    public void SetupHammerHeld() => StartPlay(hold: true);

    [Benchmark]
    public void EmptyHands() => Runtime.Frame();

    [Benchmark]
    public void HammerHeld() => Runtime.Frame();
}

/// <summary>
/// The frame in which a 100-piece breakable wall (ten courses of ten, each piece held by the one below) loses its
/// bottom course and every piece above it falls in the neighbour passes, against a frame with the wall standing.
/// Each invocation gets a fresh wall. Measured: about 7.8 : 1 (6.9 ms against 0.94 ms), most of it the hundred
/// bodies handed to the physics world at once.
/// Run: dotnet run -c Release --project bench -- --filter *WallCollapseBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public class WallCollapseBenchmark
{
    const int Columns = 10, Rows = 10;
    string dataDir = "";
    Wall? wall;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        Runtime.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [IterationSetup]
    public void BuildWall()
    {
        if (wall != null) EngineObject.DestroyImmediate(wall.gameObject);
        foreach (var loose in EngineObject.FindObjectsByType<Rigidbody>())
            if (loose.name.StartsWith("Piece", StringComparison.Ordinal)) EngineObject.DestroyImmediate(loose.gameObject);
        var go = new GameObject("Wall");
        go.SetActive(false);
        go.AddComponent<BuildingPart>().m_State = BuildingPart.StateType.PLACED;
        var real = new GameObject("RealWall");
        real.transform.SetParent(go.transform, false);
        wall = go.AddComponent<Wall>();
        wall.realWall = real;
        var bodies = new Rigidbody[Rows, Columns];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var piece = new GameObject("Piece" + (r * Columns + c));
                piece.transform.SetParent(real.transform, false);
                piece.transform.localPosition = new Vector3(c * 0.6f, 0.15f + r * 0.3f, 0f);
                piece.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 0.2f);
                var body = piece.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.mass = 2f;
                bodies[r, c] = body;
                wall.pieces.Add(new Wall.PieceSettings { rigidbody = body });
                if (r > 0) wall.neighbours.Add(new Wall.NeighbourSettings { rigidbody = body, neighbours = { bodies[r - 1, c] } });
            }
        go.SetActive(true);
        Runtime.Frames(2);
    }

    [Benchmark(Baseline = true)]
    public void Standing() => Runtime.Frame();

    [Benchmark]
    public void Collapsing()
    {
        for (int c = 0; c < Columns; c++) wall!.Broke(wall.pieces[c], Vector3.Zero);
        wall!.CheckNeighbours();
        Runtime.Frame();
    }
}
