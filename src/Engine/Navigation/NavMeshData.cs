using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons in tiles, joined where an agent can step from one to the next.
/// Never changes once built; an update builds a new one that shares the tiles it did not touch.
/// </summary>
public sealed partial class NavMeshData
{
    internal readonly NavBuildConfig Config;
    internal readonly NavTile[] Tiles;
    readonly Dictionary<long, int> tileIndex = new();
    internal readonly int[] TileFirstPoly;
    internal readonly NavPoly[] Polys;
    internal readonly int[] LinkStart;
    internal readonly NavLink[] Links;

    public int polygonCount => Polys.Length;
    public int vertexCount { get; }
    public int tileCount => Tiles.Length;
    /// <summary>Bounds of every polygon; empty at the origin when the mesh has none.</summary>
    public Bounds bounds { get; }

    internal NavMeshData(NavBuildConfig config, IEnumerable<NavTile> tiles)
    {
        Config = config;
        var list = tiles.ToList();
        list.Sort((a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.X.CompareTo(b.X));
        Tiles = list.ToArray();
        TileFirstPoly = new int[Tiles.Length + 1];
        int total = 0, verts = 0;
        for (int i = 0; i < Tiles.Length; i++)
        {
            tileIndex[Tiles[i].Key] = i;
            TileFirstPoly[i] = total;
            total += Tiles[i].Polys.Length;
            verts += Tiles[i].VertexCount;
        }
        TileFirstPoly[Tiles.Length] = total;
        vertexCount = verts;
        Polys = new NavPoly[total];
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < Tiles.Length; i++)
        {
            Array.Copy(Tiles[i].Polys, 0, Polys, TileFirstPoly[i], Tiles[i].Polys.Length);
            foreach (var p in Tiles[i].Polys)
            {
                min = Vector3.Min(min, new Vector3(p.MinX, p.MinY, p.MinZ));
                max = Vector3.Max(max, new Vector3(p.MaxX, p.MaxY, p.MaxZ));
            }
        }
        var b = new Bounds();
        if (total > 0) b.SetMinMax(min, max);
        bounds = b;
        (LinkStart, Links) = JoinPolygons();
    }

    internal int TileIndexAt(int x, int z) => tileIndex.TryGetValue(NavTileKey.Of(x, z), out int i) ? i : -1;

    /// <summary>
    /// Global links: each tile's own links moved to global indices, and the links across tile sides found from the rim
    /// cells of both tiles. Linear in the links, so an update that rebuilt a few tiles joins the whole mesh quickly.
    /// </summary>
    (int[], NavLink[]) JoinPolygons()
    {
        int cells = Config.TileCells;
        float cs = Config.CellSize;
        var cross = new List<(int Poly, NavLink Link)>();
        var edges = new List<NavCellEdge>();
        for (int i = 0; i < Tiles.Length; i++)
        {
            var t = Tiles[i];
            // Join to the tiles on +x and +z; both directions are added here, so each pair of tiles is seen once.
            for (int side = 1; side <= 2; side++)
            {
                int j = TileIndexAt(t.X + (side == 2 ? 1 : 0), t.Z + (side == 1 ? 1 : 0));
                if (j < 0) continue;
                var u = Tiles[j];
                int opposite = side ^ 2; // 1 <-> 3, 2 <-> 0
                edges.Clear();
                for (int k = 0; k < cells; k++)
                {
                    int along = (side == 2 ? t.Z : t.X) * cells + k;
                    for (int a = t.RimStart[side * cells + k]; a < t.RimStart[side * cells + k + 1]; a++)
                    {
                        var ra = t.Rim[a];
                        if (float.IsNaN(ra.NeighbourFloor)) continue;
                        for (int b = u.RimStart[opposite * cells + k]; b < u.RimStart[opposite * cells + k + 1]; b++)
                        {
                            var rb = u.Rim[b];
                            if (MathF.Abs(rb.Floor - ra.NeighbourFloor) > 1e-3f) continue;
                            edges.Add(new NavCellEdge(ra.Poly, side, rb.Poly, along));
                        }
                    }
                }
                if (edges.Count == 0) continue;
                AddRuns(edges, t, u, side, TileFirstPoly[i], TileFirstPoly[j], cs, cross);
                for (int e = 0; e < edges.Count; e++) edges[e] = new NavCellEdge(edges[e].Other, opposite, edges[e].Poly, edges[e].Along);
                AddRuns(edges, u, t, opposite, TileFirstPoly[j], TileFirstPoly[i], cs, cross);
            }
        }

        var count = new int[Polys.Length + 1];
        for (int i = 0; i < Tiles.Length; i++)
        {
            var t = Tiles[i];
            for (int p = 0; p < t.Polys.Length; p++) count[TileFirstPoly[i] + p] += t.LinkStart[p + 1] - t.LinkStart[p];
        }
        foreach (var (poly, _) in cross) count[poly]++;
        var start = new int[Polys.Length + 1];
        for (int p = 0; p < Polys.Length; p++) start[p + 1] = start[p] + count[p];
        var links = new NavLink[start[Polys.Length]];
        var fill = (int[])start.Clone();
        for (int i = 0; i < Tiles.Length; i++)
        {
            var t = Tiles[i];
            int first = TileFirstPoly[i];
            for (int p = 0; p < t.Polys.Length; p++)
                for (int l = t.LinkStart[p]; l < t.LinkStart[p + 1]; l++)
                    links[fill[first + p]++] = t.Links[l] with { To = t.Links[l].To + first };
        }
        foreach (var (poly, link) in cross) links[fill[poly]++] = link;
        return (start, links);
    }

    /// <summary>Cross-tile cell edges of one side, in order along it, merged into unbroken runs (one link each) without sorting.</summary>
    static void AddRuns(List<NavCellEdge> edges, NavTile from, NavTile to, int side, int fromFirst, int toFirst, float cs, List<(int, NavLink)> result)
    {
        Span<(int Poly, int Other, int First, int Last)> runs = stackalloc (int, int, int, int)[64];
        int count = 0;
        foreach (var e in edges)
        {
            int r = 0;
            for (; r < count; r++)
                if (runs[r].Poly == e.Poly && runs[r].Other == e.Other && runs[r].Last >= e.Along - 1) break;
            if (r < count) { runs[r].Last = Math.Max(runs[r].Last, e.Along); continue; }
            if (count == runs.Length) { Flush(runs, count, from, to, side, fromFirst, toFirst, cs, result); count = 0; }
            runs[count++] = (e.Poly, e.Other, e.Along, e.Along);
        }
        Flush(runs, count, from, to, side, fromFirst, toFirst, cs, result);
    }

    static void Flush(Span<(int Poly, int Other, int First, int Last)> runs, int count, NavTile from, NavTile to, int side, int fromFirst, int toFirst, float cs, List<(int, NavLink)> result)
    {
        for (int r = 0; r < count; r++)
        {
            var (poly, other, first, last) = runs[r];
            result.Add((poly + fromFirst, NavPortals.Make(from.Polys[poly], to.Polys[other], other + toFirst, side, first * cs, (last + 1) * cs)));
        }
    }

    /// <summary>The polygons of the mesh as outlines (four corners each, in order), for drawing and dumps.</summary>
    public int GetPolygonOutline(int index, Span<Vector3> corners)
    {
        var p = Polys[index];
        corners[0] = new Vector3(p.MinX, p.HeightAt(p.MinX, p.MinZ), p.MinZ);
        corners[1] = new Vector3(p.MaxX, p.HeightAt(p.MaxX, p.MinZ), p.MinZ);
        corners[2] = new Vector3(p.MaxX, p.HeightAt(p.MaxX, p.MaxZ), p.MaxZ);
        corners[3] = new Vector3(p.MinX, p.HeightAt(p.MinX, p.MaxZ), p.MaxZ);
        return 4;
    }
}
