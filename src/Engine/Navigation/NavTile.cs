using System.Numerics;

namespace Engine.Navigation;

/// <summary>One convex polygon of the mesh: a rectangle of grid cells on a plane, y = Y0 + SlopeX (x - MinX) + SlopeZ (z - MinZ).</summary>
internal readonly record struct NavPoly(float MinX, float MinZ, float MaxX, float MaxZ, float Y0, float SlopeX, float SlopeZ)
{
    public float HeightAt(float x, float z) => Y0 + SlopeX * (x - MinX) + SlopeZ * (z - MinZ);

    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterZ => (MinZ + MaxZ) * 0.5f;

    public Vector3 ClosestPoint(Vector3 p)
    {
        float x = Math.Clamp(p.X, MinX, MaxX), z = Math.Clamp(p.Z, MinZ, MaxZ);
        return new Vector3(x, HeightAt(x, z), z);
    }

    public float MinY => MathF.Min(MathF.Min(Y0, HeightAt(MaxX, MinZ)), MathF.Min(HeightAt(MinX, MaxZ), HeightAt(MaxX, MaxZ)));
    public float MaxY => MathF.Max(MathF.Max(Y0, HeightAt(MaxX, MinZ)), MathF.Max(HeightAt(MinX, MaxZ), HeightAt(MaxX, MaxZ)));
}

/// <summary>A connection across one side of a polygon: the polygon on the other side and the shared stretch of edge.</summary>
internal readonly record struct NavLink(int To, Vector3 A, Vector3 B);

/// <summary>A cell edge between two polygons of one tile, or from a polygon to the cell just outside the tile.</summary>
internal readonly record struct NavCellEdge(int Poly, int Side, int Other, int Along);

/// <summary>
/// A built tile: its polygons, the links between them, and for each cell on its rim the polygon there, its floor and the
/// floor of the connected cell across the rim, so tiles built at different times can be joined.
/// </summary>
internal sealed class NavTile
{
    public required int X, Z;
    public required NavPoly[] Polys;
    /// <summary>Links between polygons of this tile (To is a polygon of this tile), grouped by polygon: LinkStart[p] to LinkStart[p + 1].</summary>
    public required NavLink[] Links;
    public required int[] LinkStart;
    /// <summary>Rim cells per side (0 -x, 1 +z, 2 +x, 3 -z): polygon, floor and the neighbour's floor (NaN when not connected).</summary>
    public required RimCell[] Rim;
    /// <summary>Start of each side's rim cells at each position along the side: (side * tileCells + k) indexes it; one extra end entry.</summary>
    public required int[] RimStart;
    public required int VertexCount;

    internal readonly record struct RimCell(int Poly, float Floor, float NeighbourFloor);

    public long Key => NavTileKey.Of(X, Z);
}

internal static class NavPortals
{
    /// <summary>The link from <paramref name="a"/> across its side to <paramref name="b"/>, along the shared edge from one coordinate to another.</summary>
    public static NavLink Make(in NavPoly a, in NavPoly b, int to, int side, float from, float until)
    {
        var pa = a; var pb = b;
        Vector3 P(float x, float z) => new(x, (pa.HeightAt(x, z) + pb.HeightAt(x, z)) * 0.5f, z);
        return side switch
        {
            0 => new NavLink(to, P(a.MinX, from), P(a.MinX, until)),
            2 => new NavLink(to, P(a.MaxX, from), P(a.MaxX, until)),
            1 => new NavLink(to, P(from, a.MaxZ), P(until, a.MaxZ)),
            _ => new NavLink(to, P(from, a.MinZ), P(until, a.MinZ)),
        };
    }

    /// <summary>Cell edges sorted by polygon, side, other polygon and position, merged into one link per unbroken run.</summary>
    public static void Merge(List<NavCellEdge> edges, NavPoly[] polys, Func<int, NavPoly> other, float cs, List<NavLink> links, int[] start, int polyOffset)
    {
        edges.Sort(static (a, b) =>
        {
            int c = a.Poly.CompareTo(b.Poly);
            if (c != 0) return c;
            c = a.Side.CompareTo(b.Side);
            if (c != 0) return c;
            c = a.Other.CompareTo(b.Other);
            return c != 0 ? c : a.Along.CompareTo(b.Along);
        });
        int idx = 0;
        for (int p = 0; p < polys.Length; p++)
        {
            start[p] = links.Count;
            while (idx < edges.Count && edges[idx].Poly == p)
            {
                var e = edges[idx];
                int first = e.Along, last = e.Along;
                idx++;
                while (idx < edges.Count && edges[idx].Poly == p && edges[idx].Side == e.Side && edges[idx].Other == e.Other && edges[idx].Along <= last + 1)
                {
                    last = Math.Max(last, edges[idx].Along);
                    idx++;
                }
                links.Add(Make(polys[p], other(e.Other), e.Other + polyOffset, e.Side, first * cs, (last + 1) * cs));
            }
        }
        start[polys.Length] = links.Count;
    }
}

internal static class NavTileKey
{
    public static long Of(int x, int z) => ((long)x << 32) | (uint)z;
}
