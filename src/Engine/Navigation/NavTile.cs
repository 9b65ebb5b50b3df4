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

    public bool ContainsXZ(float x, float z, float eps = 1e-4f) => x >= MinX - eps && x <= MaxX + eps && z >= MinZ - eps && z <= MaxZ + eps;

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
    /// <summary>Cell edges between polygons of this tile (Other is a polygon of this tile).</summary>
    public required NavCellEdge[] InnerEdges;
    /// <summary>Rim cells per side (0 -x, 1 +z, 2 +x, 3 -z): polygon, floor and the neighbour's floor (NaN when not connected).</summary>
    public required RimCell[] Rim;
    /// <summary>Start of each side's rim cells at each position along the side: (side * tileCells + k) indexes it; one extra end entry.</summary>
    public required int[] RimStart;
    public required int VertexCount;

    internal readonly record struct RimCell(int Poly, float Floor, float NeighbourFloor);

    public long Key => NavTileKey.Of(X, Z);
}

internal static class NavTileKey
{
    public static long Of(int x, int z) => ((long)x << 32) | (uint)z;
}
