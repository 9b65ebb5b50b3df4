using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Bakes a navigation mesh from the static geometry of the loaded scenes: the non-trigger colliders of active objects on
/// <see cref="layerMask"/> without a rigid body or with a kinematic one. A whole bake runs at once on the calling thread;
/// an update runs on a worker from a snapshot taken now and is swapped in at a later frame boundary.
/// </summary>
public sealed class NavMeshSurface : Behaviour, INavMeshSurface
{
    public LayerMask layerMask = -1;
    public float agentRadius = 0.3f;
    public float agentHeight = 1.8f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float agentSlope = 45f;
    /// <summary>Highest step an agent walks up or down.</summary>
    public float agentClimb = 0.3f;
    /// <summary>Width of a grid cell; edges of the mesh fall on multiples of it.</summary>
    public float cellSize = 0.1f;
    /// <summary>Cells along a tile's side; an update rebuilds whole tiles.</summary>
    public int tileSize = 32;
    /// <summary>Bake once the scene has loaded (when the surface starts), so a level needs no code of its own for it.</summary>
    public bool buildOnStart;

    NavMeshData? data;
    NavRebuild? running;
    // Requests that came while one ran: merged into the next.
    bool pendingWhole;
    Bounds pendingRegion;
    bool pendingAny;
    NavMeshBuildOperation? pendingOperation;

    /// <summary>The mesh in use; null before the first bake.</summary>
    public NavMeshData? navMeshData => data;

    /// <summary>Milliseconds the last bake or update took to build (on its thread).</summary>
    public float lastBakeMilliseconds { get; private set; }

    /// <summary>Raised on the main thread when a new mesh is in use.</summary>
    public event Action<NavMeshSurface>? meshChanged;

    internal NavBuildConfig Config() => new(
        MathF.Max(0f, agentRadius), MathF.Max(0.05f, agentHeight), Math.Clamp(agentSlope, 0f, 89.9f), MathF.Max(0f, agentClimb),
        MathF.Max(0.01f, cellSize), Math.Clamp(tileSize, 4, 256));

    protected override void OnEnable() => NavigationSystem.Current.Add(this);

    protected override void Start()
    {
        if (buildOnStart) BuildNavMesh();
    }

    protected override void OnDisable()
    {
        // Nobody would swap an update in while the surface is off: finish what was asked for now, so every handle completes.
        while (running is not null) FinishUpdates(waitForWorker: true);
        NavigationSystem.Current.Remove(this);
    }

    /// <summary>Bakes the whole surface now and uses the result at once.</summary>
    public void BuildNavMesh()
    {
        var cfg = Config();
        var geometry = NavigationSystem.Current.Snapshot(this, null);
        var watch = Stopwatch.StartNew();
        var built = BuildTiles(cfg, geometry, AllTiles(cfg, geometry));
        var mesh = new NavMeshData(cfg, built.Values);
        watch.Stop();
        // A worker's result started before this bake would be older than it; build that region again on top.
        if (running is not null) running.Stale = true;
        Use(mesh, watch.Elapsed.TotalMilliseconds, "Navigation mesh built");
    }

    /// <summary>Rebuilds the whole surface on a worker.</summary>
    public NavMeshBuildOperation UpdateNavMesh() => Request(null);

    /// <summary>Rebuilds, on a worker, only the tiles whose cells (or their border) the region touches.</summary>
    public NavMeshBuildOperation UpdateNavMesh(Bounds region) => Request(region);

    NavMeshBuildOperation Request(Bounds? region)
    {
        if (running is null)
        {
            var op = new NavMeshBuildOperation();
            Start(region, op);
            return op;
        }
        pendingOperation ??= new NavMeshBuildOperation();
        if (region is null) pendingWhole = true;
        else if (!pendingAny) pendingRegion = region.Value;
        else pendingRegion.Encapsulate(region.Value);
        pendingAny = true;
        return pendingOperation;
    }

    void Start(Bounds? region, NavMeshBuildOperation op)
    {
        var cfg = Config();
        var baseMesh = data;
        bool whole = region is null || baseMesh is null || !baseMesh.Config.Equals(cfg);
        Bounds? snapshotArea = null;
        if (!whole)
        {
            var r = region!.Value;
            // Geometry anywhere in a rebuilt tile's border matters, not only inside the region.
            float grow = (2 * cfg.BorderCells + cfg.TileCells) * cfg.CellSize;
            r.Expand(2f * grow);
            snapshotArea = r;
        }
        var geometry = NavigationSystem.Current.Snapshot(this, snapshotArea);
        var rebuild = new NavRebuild(op, whole);
        rebuild.Work = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            var mesh = whole ? new NavMeshData(cfg, BuildTiles(cfg, geometry, AllTiles(cfg, geometry)).Values)
                             : BuildRegion(cfg, geometry, baseMesh!, region!.Value);
            watch.Stop();
            rebuild.Milliseconds = watch.Elapsed.TotalMilliseconds;
            return mesh;
        });
        rebuild.Region = region;
        running = rebuild;
    }

    /// <summary>Called by the navigation system at a frame boundary: swaps in a finished update and starts the next one.</summary>
    internal void FinishUpdates(bool waitForWorker)
    {
        var r = running;
        if (r is null) return;
        if (!r.Work!.IsCompleted && !waitForWorker) return;
        NavMeshData? mesh = null;
        Exception? failure = null;
        try { mesh = r.Work.GetAwaiter().GetResult(); }
        catch (Exception e) { failure = e; EngineLog.LogException(e, this); }
        running = null;

        if (r.Stale && failure is null)
        {
            // A whole bake came in between: do this update again on top of it.
            Start(r.Region, r.Operation);
        }
        else
        {
            if (mesh is not null) Use(mesh, r.Milliseconds, r.Whole ? "Navigation mesh built" : "Navigation mesh region rebuilt");
            r.Operation.Complete(failure);
        }

        if (running is null && pendingAny)
        {
            var op = pendingOperation!;
            Bounds? region = pendingWhole ? null : pendingRegion;
            pendingAny = false; pendingWhole = false; pendingOperation = null;
            Start(region, op);
        }
    }

    /// <summary>Puts a mesh in use and writes its log line before anyone hears of the change.</summary>
    void Use(NavMeshData mesh, double milliseconds, string what)
    {
        data = mesh;
        lastBakeMilliseconds = (float)milliseconds;
        EngineLog.Log(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {SceneDump.PathOf(transform)}, {lastBakeMilliseconds:0.0} ms, {mesh.polygonCount} polygons"), this);
        meshChanged?.Invoke(this);
    }

    /// <summary>A new mesh with the tiles a region touches built again from the geometry and every other tile shared.</summary>
    internal static NavMeshData BuildRegion(NavBuildConfig cfg, NavGeometry geometry, NavMeshData baseMesh, Bounds region)
    {
        var tiles = RegionTiles(cfg, region);
        var built = BuildTiles(cfg, geometry, tiles);
        var keep = new Dictionary<long, NavTile>();
        foreach (var t in baseMesh.Tiles) keep[t.Key] = t;
        foreach (var (x, z) in tiles) keep.Remove(NavTileKey.Of(x, z));
        foreach (var kv in built) keep[kv.Key] = kv.Value;
        return new NavMeshData(cfg, keep.Values);
    }

    internal static List<(int, int)> AllTiles(NavBuildConfig cfg, NavGeometry g)
    {
        var list = new List<(int, int)>();
        if (g.IsEmpty) return list;
        int x0 = cfg.TileOf(g.Min.X), x1 = cfg.TileOf(g.Max.X), z0 = cfg.TileOf(g.Min.Z), z1 = cfg.TileOf(g.Max.Z);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) list.Add((x, z));
        return list;
    }

    internal static List<(int, int)> RegionTiles(NavBuildConfig cfg, Bounds region)
    {
        float grow = cfg.BorderCells * cfg.CellSize;
        var min = region.min - new Vector3(grow);
        var max = region.max + new Vector3(grow);
        var list = new List<(int, int)>();
        for (int z = cfg.TileOf(min.Z); z <= cfg.TileOf(max.Z); z++)
            for (int x = cfg.TileOf(min.X); x <= cfg.TileOf(max.X); x++) list.Add((x, z));
        return list;
    }

    /// <summary>Builds tiles in parallel, one builder per worker; the result does not depend on the order they finish in.</summary>
    internal static Dictionary<long, NavTile> BuildTiles(NavBuildConfig cfg, NavGeometry g, List<(int X, int Z)> tiles)
    {
        var results = new NavTile?[tiles.Count];
        // A few tiles build faster on this thread than spread over workers.
        if (tiles.Count <= 8)
        {
            var b = new NavTileBuilder(cfg);
            for (int i = 0; i < tiles.Count; i++) results[i] = b.Build(g, tiles[i].X, tiles[i].Z);
        }
        else
        {
            Parallel.For(0, tiles.Count, () => new NavTileBuilder(cfg), (i, _, b) =>
            {
                results[i] = b.Build(g, tiles[i].X, tiles[i].Z);
                return b;
            }, _ => { });
        }
        var map = new Dictionary<long, NavTile>();
        foreach (var t in results) if (t is not null) map[t.Key] = t;
        return map;
    }

    sealed class NavRebuild(NavMeshBuildOperation operation, bool whole)
    {
        public readonly NavMeshBuildOperation Operation = operation;
        public readonly bool Whole = whole;
        public Bounds? Region;
        public Task<NavMeshData>? Work;
        public double Milliseconds;
        public volatile bool Stale;
    }
}
