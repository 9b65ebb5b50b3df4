using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Navigation on a stand-in laboratory of the real one's size (about 64 × 56 m: rooms of 8 × 8, a 32 × 28 test hall,
/// a 3 m gallery over the floor reached by a 20 degree ramp and by stairs colliding as a 40 degree slope, 2 m doorways,
/// furniture). Each benchmark has a raw counterpart in the same run, so its figure reads as a ratio:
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
        (footprintMin, footprintMax) = StandInLaboratory.Build();
        Engine.Physics.SyncTransforms();
        surface = new GameObject("Laboratory Surface").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        baked = surface.navMeshData!;
        config = surface.Config();

        // The 2 m cube placed on the test hall floor, and the snapshot a region update would take for it.
        cube = new Bounds(new Vector3(16.3f, 1f, 14.1f), new Vector3(2f));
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
        Console.WriteLine($"// stand-in laboratory: {baked.polygonCount} polygons, {baked.vertexCount} vertices, {baked.tileCount} tiles, " +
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

    /// <summary>A laboratory-sized level of boxes, built the way a level scene would be; answers its floor's footprint.</summary>
    static class StandInLaboratory
    {
        const float WallHeight = 3.5f, Thick = 0.2f;

        public static (Vector3, Vector3) Build()
        {
            var root = new GameObject("Stand-in Laboratory");
            Block(root, new Vector3(0f, -0.15f, 0f), new Vector3(64f, 0.3f, 56f));
            // Outer walls.
            WallX(root, -32f, 32f, -28f); WallX(root, -32f, 32f, 28f);
            WallZ(root, -32f, -28f, 28f); WallZ(root, 32f, -28f, 28f);

            // A row of six rooms of 8 × 8 along the south side, each with a 2 m doorway to the corridor and to the next room.
            for (int i = 0; i <= 6; i++)
            {
                float x = -32f + i * 8f;
                if (i > 0 && i < 6) WallZ(root, x, -28f, -20f, doorAt: -24f);
            }
            for (int i = 0; i < 6; i++) WallX(root, -32f + i * 8f, -24f + i * 8f, -20f, doorAt: -28f + i * 8f);

            // The test hall, 32 × 28, doorways of 2 m from the corridor and from the middle.
            WallX(root, 0f, 32f, 0f, doorAt: 10f);
            WallZ(root, 0f, 0f, 28f, doorAt: 6f);

            // Three rooms of 8 × 8 in the middle (chill areas).
            for (int i = 0; i < 3; i++)
            {
                float z0 = 2f + i * 8.5f;
                WallX(root, -16f, -8f, z0, doorAt: -12f);
                WallX(root, -16f, -8f, z0 + 8f);
                WallZ(root, -16f, z0, z0 + 8f);
                WallZ(root, -8f, z0, z0 + 8f, doorAt: z0 + 4f);
            }

            // A gallery 3 m up along the west wall, the floor walkable beneath it.
            Block(root, new Vector3(-29f, 3f - 0.15f, 4f), new Vector3(6f, 0.3f, 32f));
            // A 20 degree ramp rising west to the gallery's edge, and stairs colliding as a 40 degree slope.
            Ramp(root, -26f, 0f, 3f, 20f, 3f);
            Ramp(root, -26f, 12f, 3f, 40f, 2f);

            // Furniture: tables (1 m), benches (0.45 m), crates; spread by a fixed seed.
            var random = new Random(7);
            for (int i = 0; i < 70; i++)
            {
                var at = new Vector3(-24f + (float)random.NextDouble() * 54f, 0f, -26f + (float)random.NextDouble() * 52f);
                int kind = i % 3;
                var size = kind switch { 0 => new Vector3(1.6f, 1f, 0.8f), 1 => new Vector3(1.8f, 0.45f, 0.4f), _ => new Vector3(1f, 1f, 1f) };
                Block(root, at + new Vector3(0f, size.Y / 2f, 0f), size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI));
            }
            return (new Vector3(-32f, 0f, -28f), new Vector3(32f, 3f, 28f));
        }

        static void Block(GameObject root, Vector3 center, Vector3 size, Quaternion? rotation = null)
        {
            var go = new GameObject("Block");
            go.transform.SetParent(root.transform, false);
            go.transform.position = center;
            if (rotation is { } r) go.transform.rotation = r;
            go.AddComponent<BoxCollider>().size = size;
        }

        /// <summary>A wall along x at <paramref name="z"/>, with a 2 m doorway centred on <paramref name="doorAt"/>.</summary>
        static void WallX(GameObject root, float x0, float x1, float z, float? doorAt = null)
        {
            if (doorAt is { } d) { WallX(root, x0, d - 1f, z); WallX(root, d + 1f, x1, z); return; }
            if (x1 - x0 > 0.01f) Block(root, new Vector3((x0 + x1) / 2f, WallHeight / 2f, z), new Vector3(x1 - x0, WallHeight, Thick));
        }

        static void WallZ(GameObject root, float x, float z0, float z1, float? doorAt = null)
        {
            if (doorAt is { } d) { WallZ(root, x, z0, d - 1f); WallZ(root, x, d + 1f, z1); return; }
            if (z1 - z0 > 0.01f) Block(root, new Vector3(x, WallHeight / 2f, (z0 + z1) / 2f), new Vector3(Thick, WallHeight, z1 - z0));
        }

        /// <summary>A slope of <paramref name="width"/> rising towards -x up to (<paramref name="topX"/>, <paramref name="rise"/>) at <paramref name="z"/>.</summary>
        static void Ramp(GameObject root, float topX, float z, float rise, float degrees, float width)
        {
            float a = degrees * MathF.PI / 180f;
            float run = rise / MathF.Tan(a);
            var normal = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            var topCenter = new Vector3(topX + run / 2f, rise / 2f, z + width / 2f);
            Block(root, topCenter - normal * 0.1f, new Vector3(rise / MathF.Sin(a) + 0.1f, 0.2f, width), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
        }
    }
}
