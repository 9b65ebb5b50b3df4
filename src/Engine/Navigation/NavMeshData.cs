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

    internal NavTile? TileAt(int x, int z) => tileIndex.TryGetValue(NavTileKey.Of(x, z), out int i) ? Tiles[i] : null;

    internal int TileIndexAt(int x, int z) => tileIndex.TryGetValue(NavTileKey.Of(x, z), out int i) ? i : -1;

    (int[], NavLink[]) JoinPolygons()
    {
        var edges = new List<NavCellEdge>();
        int cells = Config.TileCells;
        for (int i = 0; i < Tiles.Length; i++)
        {
            var t = Tiles[i];
            int first = TileFirstPoly[i];
            foreach (var e in t.InnerEdges) edges.Add(e with { Poly = e.Poly + first, Other = e.Other + first });
            // Join to the tiles on +x and +z; both directions are added here, so each pair is seen once.
            for (int side = 1; side <= 2; side++)
            {
                int nx = t.X + (side == 2 ? 1 : 0), nz = t.Z + (side == 1 ? 1 : 0);
                int j = TileIndexAt(nx, nz);
                if (j < 0) continue;
                var u = Tiles[j];
                int opposite = side ^ 2; // 1 <-> 3, 2 <-> 0
                for (int k = 0; k < cells; k++)
                {
                    int along = (side == 2 ? t.Z : t.X) * cells + k;
                    for (int a = t.RimStart[side * cells + k]; a < t.RimStart[side * cells + k + 1]; a++)
                    {
                        var ra = t.Rim[a];
                        if (float.IsNaN(ra.NeighbourFloor)) continue;
                        for (int bIdx = u.RimStart[opposite * cells + k]; bIdx < u.RimStart[opposite * cells + k + 1]; bIdx++)
                        {
                            var rb = u.Rim[bIdx];
                            if (MathF.Abs(rb.Floor - ra.NeighbourFloor) > 1e-3f) continue;
                            edges.Add(new NavCellEdge(ra.Poly + first, side, rb.Poly + TileFirstPoly[j], along));
                            edges.Add(new NavCellEdge(rb.Poly + TileFirstPoly[j], opposite, ra.Poly + first, along));
                        }
                    }
                }
            }
        }
        edges.Sort((a, b) =>
        {
            int c = a.Poly.CompareTo(b.Poly);
            if (c != 0) return c;
            c = a.Side.CompareTo(b.Side);
            if (c != 0) return c;
            c = a.Other.CompareTo(b.Other);
            return c != 0 ? c : a.Along.CompareTo(b.Along);
        });

        var start = new int[Polys.Length + 1];
        var links = new List<NavLink>();
        float cs = Config.CellSize;
        int idx = 0;
        for (int p = 0; p < Polys.Length; p++)
        {
            start[p] = links.Count;
            while (idx < edges.Count && edges[idx].Poly == p)
            {
                var e = edges[idx];
                int from = e.Along, to = e.Along;
                idx++;
                while (idx < edges.Count && edges[idx].Poly == p && edges[idx].Side == e.Side && edges[idx].Other == e.Other && edges[idx].Along <= to + 1)
                {
                    to = Math.Max(to, edges[idx].Along);
                    idx++;
                }
                links.Add(MakeLink(p, e.Side, e.Other, from * cs, (to + 1) * cs));
            }
        }
        start[Polys.Length] = links.Count;
        return (start, links.ToArray());
    }

    NavLink MakeLink(int p, int side, int other, float from, float to)
    {
        var a = Polys[p];
        var b = Polys[other];
        Vector3 P(float x, float z) => new(x, (a.HeightAt(x, z) + b.HeightAt(x, z)) * 0.5f, z);
        return side switch
        {
            0 => new NavLink(other, P(a.MinX, from), P(a.MinX, to)),
            2 => new NavLink(other, P(a.MaxX, from), P(a.MaxX, to)),
            1 => new NavLink(other, P(from, a.MaxZ), P(to, a.MaxZ)),
            _ => new NavLink(other, P(from, a.MinZ), P(to, a.MinZ)),
        };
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
