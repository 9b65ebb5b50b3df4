using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Navigation on the play scene's laboratory level (its rooms, the 32 × 28 test hall with the gallery, ramp and
/// stairs, the doorways and the furniture). Each benchmark has a raw counterpart in the same run, so its figure reads as a ratio:
/// the whole bake against one downward physics ray per bake cell; a region update after a 2 m cube in the test hall
/// against physics rays over the cells of the tiles it rebuilds; path queries between random mesh points against a
/// physics line cast between the same points.
/// Run: dotnet run -c Release --project bench -- --filter *NavigationBenchmark*
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class NavigationBenchmark
{
    public const int PathPairs = 200;

    string dataDir = "";
    NavMeshSurface surface = null!;
    NavBuildConfig config;
    NavMeshData baked = null!;
    NavGeometry regionGeometry = null!;
    Bounds cube;
    readonly List<(Vector3 From, Vector3 To)> pairs = new();
    readonly NavMeshPath path = new();
    Vector3 footprintMin, footprintMax;
    int regionCells;
    List<(int X, int Z)> regionTiles = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        Quabo.Scenes.Laboratory.LaboratoryLevel.Build();
        // The slab under every room of the laboratory.
        (footprintMin, footprintMax) = (new Vector3(-28f, 0f, -16f), new Vector3(28f, 0f, 24f));
        Engine.Physics.SyncTransforms();
        surface = new GameObject("Laboratory Surface").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        baked = surface.navMeshData!;
        config = surface.Config();

        // The 2 m cube placed on the test hall floor, and the snapshot a region update would take for it.
        cube = new Bounds(new Vector3(6.3f, 1f, 8.1f), new Vector3(2f));
        var block = new GameObject("Placed Cube");
        block.transform.position = cube.center;
        block.AddComponent<BoxCollider>().size = cube.size;
        Engine.Physics.SyncTransforms();
        regionGeometry = SnapshotForCube();
        regionTiles = NavMeshSurface.RegionTiles(config, cube);
        regionCells = regionTiles.Count * config.TileCells * config.TileCells;

        var random = new Random(18);
        while (pairs.Count < PathPairs)
        {
            var a = RandomMeshPoint(random);
            var b = RandomMeshPoint(random);
            if (a is { } from && b is { } to) pairs.Add((from, to));
        }
        int complete = 0;
        foreach (var (from, to) in pairs) if (baked.CalculatePath(from, to, path) == NavMeshPathStatus.Complete) complete++;
        Console.WriteLine($"// laboratory: {baked.polygonCount} polygons, {baked.vertexCount} vertices, {baked.tileCount} tiles, " +
                          $"bake {surface.lastBakeMilliseconds:0.0} ms; region update rebuilds {regionTiles.Count} tiles; {complete}/{PathPairs} random paths complete");
    }

    Vector3? RandomMeshPoint(Random random)
    {
        var p = new Vector3(
            footprintMin.X + (float)random.NextDouble() * (footprintMax.X - footprintMin.X),
            random.Next(4) == 0 ? 3f : 0f,
            footprintMin.Z + (float)random.NextDouble() * (footprintMax.Z - footprintMin.Z));
        return baked.FindNearest(p, 0.5f, out _, out var q) ? q : null;
    }

    NavGeometry SnapshotForCube()
    {
        var area = cube;
        area.Expand(2f * (2 * config.BorderCells + config.TileCells) * config.CellSize);
        return NavigationSystem.Current.Snapshot(surface, area);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchEngine.Stop(dataDir);
    }

    // ---- the whole bake ----------------------------------------------------------------------

    [Benchmark(Baseline = true), BenchmarkCategory("Bake")]
    public int RaysPerBakeCell()
    {
        int hits = 0;
        float cs = config.CellSize;
        for (float z = footprintMin.Z + cs / 2; z < footprintMax.Z; z += cs)
            for (float x = footprintMin.X + cs / 2; x < footprintMax.X; x += cs)
                if (Engine.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 20f)) hits++;
        return hits;
    }

    [Benchmark, BenchmarkCategory("Bake")]
    public int WholeBake()
    {
        surface.BuildNavMesh();
        return surface.navMeshData!.polygonCount;
    }

    // ---- a region update ----------------------------------------------------------------------

    [Benchmark(Baseline = true), BenchmarkCategory("Region")]
    public int RaysPerRegionCell()
    {
        int hits = 0;
        float cs = config.CellSize;
        foreach (var (tx, tz) in regionTiles)
            for (int k = 0; k < config.TileCells * config.TileCells; k++)
            {
                float x = (tx * config.TileCells + k % config.TileCells + 0.5f) * cs, z = (tz * config.TileCells + k / config.TileCells + 0.5f) * cs;
                if (Engine.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 20f)) hits++;
            }
        return hits;
    }

    /// <summary>What the worker does after the cube is placed: rebuild the touched tiles and join them to the rest.</summary>
    [Benchmark, BenchmarkCategory("Region")]
    public int RegionUpdateOnWorker() => NavMeshSurface.BuildRegion(config, regionGeometry, baked, cube).polygonCount;

    /// <summary>What the main thread does: take the snapshot of the geometry around the cube.</summary>
    [Benchmark, BenchmarkCategory("Region")]
    public int RegionSnapshotOnMainThread() => SnapshotForCube().Sources.Count;

    // ---- path queries -------------------------------------------------------------------------

    [Benchmark(Baseline = true, OperationsPerInvoke = PathPairs), BenchmarkCategory("Path")]
    public int LinecastPerPair()
    {
        int hits = 0;
        var up = new Vector3(0f, 0.5f, 0f);
        foreach (var (from, to) in pairs) if (Engine.Physics.Linecast(from + up, to + up, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = PathPairs), BenchmarkCategory("Path")]
    public int PathQuery()
    {
        int corners = 0;
        foreach (var (from, to) in pairs)
        {
            baked.CalculatePath(from, to, path);
            corners += path.cornerCount;
        }
        return corners;
    }
}
