/*
 * Turns source geometry into one NavTile through a chain of stages that hand data on in shared
 * fields. Build fills each column's span list, BuildCells turns spans with headroom into cells,
 * Connect links cells, Erode marks those that stay, and BuildPolygons groups them into rectangles
 * while noting the edges between them and along the rim. Build then packs these lists into arrays.
 * Each stage reads what the one before it wrote, so their order is fixed, and cell and span
 * indexes mean nothing once the next Build starts.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Bakes one tile: rasterises the geometry into columns of solid spans, keeps the floors with room for the agent and a
/// walkable slope, links neighbouring floors within the step height, erodes by the agent radius and merges the remaining
/// cells into planar rectangles. Reads a border of cells around the tile so its edge comes out as the neighbour's does.
/// One builder per thread; it keeps its buffers between tiles.
/// </summary>
internal sealed class NavTileBuilder
{
    /// <summary>
    /// Direction d steps by (DirX[d], DirZ[d]): 0 is -x, 1 is +z, 2 is +x, 3 is -z. Connections,
    /// polygon sides and the rim share this numbering, and Erode and GrowRectangle use the numbers
    /// directly, so reordering the tables breaks them.
    /// </summary>
    static readonly int[] DirX = { -1, 0, 1, 0 };
    static readonly int[] DirZ = { 0, 1, 0, -1 };
    /// <summary>
    /// Both are heights: how close two span tops must be to count as level, and how far a cell's
    /// floor may stray from its rectangle's plane.
    /// </summary>
    const float MergeEpsilon = 0.01f, PlaneEpsilon = 0.01f;

    readonly NavBuildConfig cfg;
    readonly int tileCells, border, width;
    readonly float cs;

    // Spans: linked lists per column, lowest first.
    float[] spanLo = new float[4096], spanHi = new float[4096], spanSurface = new float[4096];
    bool[] spanWalkable = new bool[4096];
    /// <summary>
    /// The next higher span in the column, or -1. For a released slot it is the next entry of the
    /// free list instead.
    /// </summary>
    int[] spanNext = new int[4096];
    /// <summary>
    /// spanCount is the number of slots handed out so far, released ones included; freeSpan heads
    /// the list of released ones.
    /// </summary>
    int spanCount, freeSpan = -1;
    readonly int[] columnHead;

    // Per-column accumulation of one convex source.
    readonly float[] accLo, accHi, accTop, accSurface, accNormalY;
    readonly bool[] accWalkable;
    /// <summary>
    /// The other accumulators hold valid data for a column only while this is set, so they need no
    /// clearing between sources.
    /// </summary>
    readonly bool[] accTouched;
    readonly List<int> touched = new();

    // Walkable cells.
    readonly int[] columnStart, columnCount;
    /// <summary>
    /// Floor height, and the underside of the next span above it, or float.MaxValue under open sky.
    /// </summary>
    float[] cellY = new float[4096], cellTop = new float[4096];
    /// <summary>
    /// Four entries per cell, at cell * 4 + direction: the neighbouring cell's index, or -1.
    /// </summary>
    int[] connection = new int[4096 * 4];
    ushort[] distance = new ushort[4096];
    bool[] kept = new bool[4096];
    /// <summary>
    /// Index in polys of the rectangle that took the cell, or -1. Border cells keep -1.
    /// </summary>
    int[] owner = new int[4096];
    int cellCount;

    readonly List<NavPoly> polys = new();
    readonly List<NavCellEdge> innerEdges = new();
    readonly List<NavLink> links = new();
    /// <summary>
    /// One list for each side and position, at side * tileCells + k, as several floors can lie
    /// above one another there.
    /// </summary>
    readonly List<NavTile.RimCell>[] rim;
    /// <summary>
    /// Cell indexes of the last accepted row of a growing rectangle, and of the row being tried.
    /// </summary>
    readonly int[] rowPrevious, rowNext;
    readonly HashSet<(int, int)> corners = new();

    public NavTileBuilder(NavBuildConfig config)
    {
        cfg = config;
        tileCells = config.TileCells;
        border = config.BorderCells;
        width = tileCells + 2 * border;
        cs = config.CellSize;
        int columns = width * width;
        columnHead = new int[columns];
        accLo = new float[columns]; accHi = new float[columns]; accTop = new float[columns];
        accSurface = new float[columns]; accNormalY = new float[columns];
        accWalkable = new bool[columns]; accTouched = new bool[columns];
        columnStart = new int[columns]; columnCount = new int[columns];
        rim = new List<NavTile.RimCell>[4 * tileCells];
        for (int i = 0; i < rim.Length; i++) rim[i] = new();
        rowPrevious = new int[tileCells];
        rowNext = new int[tileCells];
    }

    /// <summary>
    /// World coordinate of the region's low side; it serves x and z alike. With 64 cells, a border
    /// of 4 and a cell size of 0.25, tile 1 gives (64 - 4) * 0.25 = 15, one border before the
    /// tile's own start at 16.
    /// </summary>
    float RegionX(int tx) => (tx * tileCells - border) * cs;

    /// <summary>The tile, or null when it holds no walkable polygon.</summary>
    public NavTile? Build(NavGeometry g, int tx, int tz)
    {
        float rx0 = RegionX(tx), rz0 = RegionX(tz);
        float rx1 = rx0 + width * cs, rz1 = rz0 + width * cs;
        // Emptying the heads and the counter drops the last tile's spans; the arrays keep their
        // size and are overwritten.
        Array.Fill(columnHead, -1);
        spanCount = 0;
        freeSpan = -1;

        var verts = g.Vertices;
        foreach (var s in g.Sources)
        {
            // Strict comparisons keep a source that just touches the region; the sliver rules
            // further on decide whether it fills a column.
            if (s.Max.X < rx0 || s.Min.X > rx1 || s.Max.Z < rz0 || s.Min.Z > rz1) continue;
            if (s.Aligned) { FillBox(s, rx0, rz0); continue; }
            for (int t = s.First; t < s.First + s.Count; t++)
                Rasterise(verts[t * 3], verts[t * 3 + 1], verts[t * 3 + 2], s.Solid, rx0, rz0);
            // The accumulators hold one source at a time. Without a flush here, the next solid
            // would fuse with this one, and the space between them would be filled.
            if (s.Solid) FlushSolid();
        }

        BuildCells(g, rx0, rz0, rx1, rz1);
        Connect();
        Erode();
        BuildPolygons(tx, tz);
        // Rim, links and corners are packed only for a tile with polygons; the lists are cleared
        // on the next run.
        if (polys.Count == 0) return null;

        // Running totals: counts of 1, 0, 2 give starts 0, 1, 1, 3, so an empty position has equal
        // start and end. The extra last entry closes the final one.
        var rimStart = new int[4 * tileCells + 1];
        int total = 0;
        for (int i = 0; i < rim.Length; i++) { rimStart[i] = total; total += rim[i].Count; }
        rimStart[rim.Length] = total;
        var rimCells = new NavTile.RimCell[total];
        for (int i = 0, k = 0; i < rim.Length; i++)
            foreach (var r in rim[i]) rimCells[k++] = r;

        var polyArray = polys.ToArray();
        var linkStart = new int[polyArray.Length + 1];
        links.Clear();
        // An offset of 0 keeps each link's target an index into this tile's own polygons.
        NavPortals.Merge(innerEdges, polyArray, i => polyArray[i], cs, links, linkStart, 0);

        corners.Clear();
        foreach (var p in polys)
        {
            // Corners are compared as whole cell numbers, because the same corner computed from
            // two rectangles may differ in its last float digits. Height plays no part in the
            // comparison.
            int x0 = (int)MathF.Round(p.MinX / cs), x1 = (int)MathF.Round(p.MaxX / cs);
            int z0 = (int)MathF.Round(p.MinZ / cs), z1 = (int)MathF.Round(p.MaxZ / cs);
            corners.Add((x0, z0)); corners.Add((x1, z0)); corners.Add((x0, z1)); corners.Add((x1, z1));
        }
        return new NavTile
        {
            X = tx, Z = tz,
            Polys = polyArray,
            Links = links.ToArray(),
            LinkStart = linkStart,
            Rim = rimCells,
            RimStart = rimStart,
            VertexCount = corners.Count,
        };
    }

    // ---- rasterisation -----------------------------------------------------------------------

    void Rasterise(Vector3 a, Vector3 b, Vector3 c, bool solid, float rx0, float rz0)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // The cross product's length is twice the triangle's area, so this drops triangles without
        // area before the division.
        if (len < 1e-12f) return;
        n /= len;
        // Either side may face up: a solid's top is its highest face in the column, a loose triangle's floor its upper side.
        if (n.Y < 0) n = -n;
        // The unit normal's Y is the cosine of the slope angle: 1 is flat, and smaller values are
        // steeper.
        bool walkable = n.Y >= cfg.WalkableNormalY;

        // Allocated once outside the loops, as stack memory is released only on return. The loops
        // swap these buffers rather than copy them.
        Span<Vector3> bufA = stackalloc Vector3[12], bufB = stackalloc Vector3[12], row = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12], restRow = stackalloc Vector3[12], scrap = stackalloc Vector3[12];
        bufA[0] = a; bufA[1] = b; bufA[2] = c;
        int nIn = 3;
        // Drop what lies before the region on both axes.
        Divide(bufA, nIn, scrap, out _, bufB, out nIn, rz0, 2);
        if (nIn < 3) return;
        var inPoly = bufB; var spare = bufA;
        for (int z = 0; z < width && nIn >= 3; z++)
        {
            // Cuts off the part up to this row's far side and leaves the rest for later rows, so
            // each pass handles only what remains.
            Divide(inPoly, nIn, row, out int nRow, spare, out int nRest, rz0 + (z + 1) * cs, 2);
            // The swap has to come before the check for an empty row: a triangle starting further
            // on gives empty rows first, and its remainder must still move forward.
            var swap = inPoly; inPoly = spare; spare = swap; nIn = nRest;
            if (nRow < 3) continue;
            Divide(row, nRow, scrap, out _, restRow, out nRow, rx0, 0);
            // The cut above has already read everything out of row, so it can serve as the second
            // buffer while the columns are cut.
            var rowPoly = restRow; var rowSpare = row;
            for (int x = 0; x < width && nRow >= 3; x++)
            {
                Divide(rowPoly, nRow, cell, out int nCell, rowSpare, out int nRowRest, rx0 + (x + 1) * cs, 0);
                var sw = rowPoly; rowPoly = rowSpare; rowSpare = sw; nRow = nRowRest;
                if (nCell < 3) continue;
                float cellX0 = rx0 + x * cs, cellZ0 = rz0 + z * cs;
                if (OnCellBoundary(cell, nCell, cellX0, cellZ0, cs)) continue;
                float lo = cell[0].Y, hi = cell[0].Y;
                for (int i = 1; i < nCell; i++) { lo = MathF.Min(lo, cell[i].Y); hi = MathF.Max(hi, cell[i].Y); }
                float surface = hi;
                if (n.Y > 1e-4f)
                {
                    // The floor is the triangle's plane at the column's centre. A normal of (-0.6,
                    // 0.8, 0) rises 0.6 / 0.8 = 0.75 per unit of x. The centre may lie outside the
                    // clipped piece, so the result is clamped to the piece's own heights.
                    // Near-vertical faces skip this, as the division would blow up, and keep the
                    // piece's top.
                    float cx = rx0 + (x + 0.5f) * cs, cz = rz0 + (z + 0.5f) * cs;
                    surface = Math.Clamp(a.Y - (n.X * (cx - a.X) + n.Z * (cz - a.Z)) / n.Y, lo, hi);
                }
                int col = z * width + x;
                // A solid's faces are gathered so that the space between them is filled; a loose
                // triangle fills only its own height range.
                if (solid) Accumulate(col, lo, hi, surface, walkable, n.Y);
                else AddSpan(col, lo, hi, surface, walkable);
            }
        }
    }

    /// <summary>An axis-aligned box fills every column it overlaps by more than a sliver, from its bottom to its flat top.</summary>
    void FillBox(in NavGeometry.Source s, float rx0, float rz0)
    {
        // The same sliver rule as for clipped triangles: a face flush with a column's side does not occupy it.
        const float eps = 1e-5f;
        // With cells of 0.5 and the region at 0, a box from 1.0 to 2.0 gives floor(2.00002) = 2
        // and ceiling(3.99998) - 1 = 3, so columns 2 and 3. A box beyond the region ends up with
        // first above last, and the loops do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor((s.Min.X + eps - rx0) / cs)), x1 = Math.Min(width - 1, (int)MathF.Ceiling((s.Max.X - eps - rx0) / cs) - 1);
        int z0 = Math.Max(0, (int)MathF.Floor((s.Min.Z + eps - rz0) / cs)), z1 = Math.Min(width - 1, (int)MathF.Ceiling((s.Max.Z - eps - rz0) / cs) - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) AddSpan(z * width + x, s.Min.Y, s.Max.Y, s.Max.Y, true);
    }

    /// <summary>A piece that only touches the cell along one of its sides (a face flush with the grid) does not occupy it.</summary>
    static bool OnCellBoundary(ReadOnlySpan<Vector3> poly, int n, float x0, float z0, float cs)
    {
        const float eps = 1e-5f;
        // A flag survives only if every corner lies on that side; a piece that merely has one edge
        // there still counts.
        bool left = true, right = true, near = true, far = true;
        for (int i = 0; i < n; i++)
        {
            left &= MathF.Abs(poly[i].X - x0) < eps;
            right &= MathF.Abs(poly[i].X - (x0 + cs)) < eps;
            near &= MathF.Abs(poly[i].Z - z0) < eps;
            far &= MathF.Abs(poly[i].Z - (z0 + cs)) < eps;
        }
        return left || right || near || far;
    }

    /// <summary>Splits a polygon at a coordinate: <paramref name="below"/> gets the part at or below it, <paramref name="above"/> the rest.</summary>
    static void Divide(ReadOnlySpan<Vector3> poly, int n, Span<Vector3> below, out int nBelow, Span<Vector3> above, out int nAbove, float at, int axis)
    {
        Span<float> d = stackalloc float[12];
        // Zero or more means at or below the cut, less than zero means above it.
        for (int i = 0; i < n; i++) d[i] = at - (axis == 0 ? poly[i].X : poly[i].Z);
        nBelow = 0; nAbove = 0;
        // j trails i and starts at the last corner, so the closing edge is cut as well.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            bool ina = d[j] >= 0, inb = d[i] >= 0;
            if (ina != inb)
            {
                // The fraction of the way from j to i. Distances 1 and -3 give 1 / 4. One end is
                // negative and the other is not, so the divisor cannot be zero.
                float s = d[j] / (d[j] - d[i]);
                var v = poly[j] + (poly[i] - poly[j]) * s;
                below[nBelow++] = v;
                above[nAbove++] = v;
                // When corner i lies exactly on the cut, the crossing point is that corner, so
                // neither branch adds it again.
                if (d[i] > 0) below[nBelow++] = poly[i];
                else if (d[i] < 0) above[nAbove++] = poly[i];
            }
            else
            {
                if (d[i] >= 0)
                {
                    below[nBelow++] = poly[i];
                    // A corner on the cut belongs to both parts and falls through to the second
                    // add.
                    if (d[i] != 0) continue;
                }
                above[nAbove++] = poly[i];
            }
        }
    }

    /// <summary>
    /// Widens the column's range with each piece of the solid, while floor height and walkability
    /// come from one face only, the one that counts as the top.
    /// </summary>
    void Accumulate(int col, float lo, float hi, float surface, bool walkable, float normalY)
    {
        if (!accTouched[col])
        {
            accTouched[col] = true;
            touched.Add(col);
            accLo[col] = lo; accHi[col] = hi; accTop[col] = hi;
            accSurface[col] = surface; accWalkable[col] = walkable; accNormalY[col] = normalY;
            return;
        }
        accLo[col] = MathF.Min(accLo[col], lo);
        accHi[col] = MathF.Max(accHi[col], hi);
        // The face that reaches highest in the column is its top; on a tie the flatter face (a box top over its side).
        if (hi > accTop[col] + 1e-4f || (MathF.Abs(hi - accTop[col]) <= 1e-4f && normalY > accNormalY[col]))
        {
            accTop[col] = MathF.Max(hi, accTop[col]);
            accSurface[col] = surface; accWalkable[col] = walkable; accNormalY[col] = normalY;
        }
    }

    void FlushSolid()
    {
        foreach (int col in touched)
        {
            accTouched[col] = false;
            // A top too steep to walk on reports its highest point as the surface.
            AddSpan(col, accLo[col], accHi[col], accWalkable[col] ? accSurface[col] : accHi[col], accWalkable[col]);
        }
        touched.Clear();
    }

    /// <summary>
    /// Adds a range to a column while keeping its list sorted and free of overlaps: spans that
    /// overlap or touch the new one are absorbed into it and released, then the result goes in
    /// after prev, the last span wholly below.
    /// </summary>
    void AddSpan(int col, float lo, float hi, float surface, bool walkable)
    {
        int prev = -1, cur = columnHead[col];
        while (cur != -1)
        {
            // The list ascends, so nothing further on can overlap either.
            if (spanLo[cur] > hi) break;
            if (spanHi[cur] < lo) { prev = cur; cur = spanNext[cur]; continue; }
            // The higher top decides floor and walkability. Tops within the tolerance count as
            // level, and there a walkable one wins: an unwalkable top at 1.0 meeting a walkable
            // one at 1.005 gives a walkable span up to 1.005. A clearly lower old top only adds
            // its depth.
            if (spanHi[cur] > hi + MergeEpsilon) { hi = spanHi[cur]; surface = spanSurface[cur]; walkable = spanWalkable[cur]; }
            else if (spanHi[cur] >= hi - MergeEpsilon)
            {
                if (spanWalkable[cur] && (!walkable || spanSurface[cur] > surface)) { surface = spanSurface[cur]; walkable = true; }
                hi = MathF.Max(hi, spanHi[cur]);
            }
            lo = MathF.Min(lo, spanLo[cur]);
            // Read before the slot joins the free list, which overwrites the same field.
            int next = spanNext[cur];
            spanNext[cur] = freeSpan;
            freeSpan = cur;
            if (prev == -1) columnHead[col] = next; else spanNext[prev] = next;
            cur = next;
        }
        int s = AllocateSpan();
        spanLo[s] = lo; spanHi[s] = hi; spanSurface[s] = surface; spanWalkable[s] = walkable;
        if (prev == -1) { spanNext[s] = columnHead[col]; columnHead[col] = s; }
        else { spanNext[s] = spanNext[prev]; spanNext[prev] = s; }
    }

    int AllocateSpan()
    {
        // Released slots go first; the arrays double only when none is left and the end is
        // reached.
        if (freeSpan != -1) { int f = freeSpan; freeSpan = spanNext[f]; return f; }
        if (spanCount == spanLo.Length)
        {
            int n = spanCount * 2;
            Array.Resize(ref spanLo, n); Array.Resize(ref spanHi, n); Array.Resize(ref spanSurface, n);
            Array.Resize(ref spanWalkable, n); Array.Resize(ref spanNext, n);
        }
        return spanCount++;
    }

    // ---- cells, links, erosion ----------------------------------------------------------------

    void BuildCells(NavGeometry g, float rx0, float rz0, float rx1, float rz1)
    {
        cellCount = 0;
        int carveCount = 0;
        Span<int> carves = stackalloc int[64];
        for (int i = 0; i < g.Carves.Count && carveCount < carves.Length; i++)
        {
            var c = g.Carves[i];
            // Keeps indexes of the carves whose bounds meet the region, so the test per cell can
            // pass over those outside.
            if (c.Max.X >= rx0 && c.Min.X <= rx1 && c.Max.Z >= rz0 && c.Min.Z <= rz1) carves[carveCount++] = i;
        }
        for (int z = 0; z < width; z++)
            for (int x = 0; x < width; x++)
            {
                int col = z * width + x;
                // Cells are numbered row by row along x, then by z, and lowest floor first within
                // a column. Erode's two sweeps depend on this order.
                columnStart[col] = cellCount;
                float cx = rx0 + (x + 0.5f) * cs, cz = rz0 + (z + 0.5f) * cs;
                for (int s = columnHead[col]; s != -1; s = spanNext[s])
                {
                    if (!spanWalkable[s]) continue;
                    float floor = spanSurface[s];
                    // The ceiling is the next span whether or not it is walkable.
                    float top = spanNext[s] == -1 ? float.MaxValue : spanLo[spanNext[s]];
                    if (top - floor < cfg.AgentHeight) continue;
                    bool carved = false;
                    for (int k = 0; k < carveCount && !carved; k++)
                        carved = NavGeometry.Blocks(g.Carves[carves[k]], cx, floor, cz, cfg.AgentHeight);
                    if (carved) continue;
                    EnsureCells(cellCount + 1);
                    cellY[cellCount] = floor;
                    cellTop[cellCount] = top;
                    cellCount++;
                }
                columnCount[col] = cellCount - columnStart[col];
            }
    }

    void EnsureCells(int n)
    {
        // Every array indexed by cell grows together here, connection by four times as much; a new
        // per-cell array must be added too.
        if (n <= cellY.Length) return;
        int size = Math.Max(n, cellY.Length * 2);
        Array.Resize(ref cellY, size); Array.Resize(ref cellTop, size); Array.Resize(ref connection, size * 4);
        Array.Resize(ref distance, size); Array.Resize(ref kept, size); Array.Resize(ref owner, size);
    }

    void Connect()
    {
        for (int z = 0; z < width; z++)
            for (int x = 0; x < width; x++)
            {
                int col = z * width + x;
                for (int c = columnStart[col]; c < columnStart[col] + columnCount[col]; c++)
                    for (int d = 0; d < 4; d++)
                    {
                        connection[c * 4 + d] = -1;
                        int nx = x + DirX[d], nz = z + DirZ[d];
                        // The region's outer cells get no neighbour on that side, so Erode sees
                        // them as mesh edge.
                        if (nx < 0 || nz < 0 || nx >= width || nz >= width) continue;
                        int ncol = nz * width + nx;
                        float best = float.MaxValue;
                        for (int n = columnStart[ncol]; n < columnStart[ncol] + columnCount[ncol]; n++)
                        {
                            float step = MathF.Abs(cellY[n] - cellY[c]);
                            if (step > cfg.AgentClimb) continue;
                            // The opening shared by both cells must fit the agent. Floors 0 and
                            // 0.4 under ceilings 2.2 and 2.0 leave 2.0 - 0.4 = 1.6, too low for an
                            // agent of 1.8 although each cell alone may have room.
                            if (MathF.Min(cellTop[n], cellTop[c]) - MathF.Max(cellY[n], cellY[c]) < cfg.AgentHeight) continue;
                            // Of several floors within reach, the one nearest in height wins.
                            if (step < best) { best = step; connection[c * 4 + d] = n; }
                        }
                    }
            }
    }

    /// <summary>
    /// The neighbour in a direction if it survived erosion, otherwise -1. Meaningful only after
    /// Erode, which settles kept.
    /// </summary>
    int Link(int cell, int dir)
    {
        int n = connection[cell * 4 + dir];
        return n >= 0 && kept[n] ? n : -1;
    }

    /// <summary>A chamfer distance field from the mesh edge (2 per cell straight, 3 diagonally), then erosion by the agent radius.</summary>
    void Erode()
    {
        for (int c = 0; c < cellCount; c++)
        {
            kept[c] = true;
            bool edge = false;
            for (int d = 0; d < 4; d++) if (connection[c * 4 + d] < 0) { edge = true; break; }
            // A cell lacking any of its four neighbours is the edge itself; the rest start at the
            // maximum until a sweep lowers them.
            distance[c] = edge ? (ushort)0 : ushort.MaxValue;
        }
        // Neighbours towards -x and -z have lower indexes, so this sweep has already updated them
        // when a cell reads them.
        for (int c = 0; c < cellCount; c++) // forward: -x, -z
        {
            int ax = connection[c * 4 + 0];
            if (ax >= 0)
            {
                Relax(c, ax, 2);
                // Diagonals are reached through the side neighbour's own connection, so the path
                // stays on linked floors.
                int ad = connection[ax * 4 + 3];
                if (ad >= 0) Relax(c, ad, 3);
            }
            int az = connection[c * 4 + 3];
            if (az >= 0)
            {
                Relax(c, az, 2);
                int ad = connection[az * 4 + 2];
                if (ad >= 0) Relax(c, ad, 3);
            }
        }
        // Running the indexes downwards does the same for +x and +z; together the sweeps cover all
        // eight directions.
        for (int c = cellCount - 1; c >= 0; c--) // backward: +x, +z
        {
            int ax = connection[c * 4 + 2];
            if (ax >= 0)
            {
                Relax(c, ax, 2);
                int ad = connection[ax * 4 + 1];
                if (ad >= 0) Relax(c, ad, 3);
            }
            int az = connection[c * 4 + 1];
            if (az >= 0)
            {
                Relax(c, az, 2);
                int ad = connection[az * 4 + 0];
                if (ad >= 0) Relax(c, ad, 3);
            }
        }
        int threshold = cfg.ErodeHalfCells;
        // Distances count half cells: going straight in from an edge they run 0, 2, 4, so a
        // threshold of 3 removes two cells. The region's outer side erodes inwards too, at 2 or
        // more per column, so the border must be wide enough to take that up before it reaches the
        // tile or the cells just across its rim.
        for (int c = 0; c < cellCount; c++) kept[c] = distance[c] >= threshold;
    }

    void Relax(int c, int from, int cost)
    {
        // Summed as int, so an unset neighbour at 65535 gives 65537, which is never smaller,
        // instead of wrapping round to a tiny distance.
        int d = distance[from] + cost;
        if (d < distance[c]) distance[c] = (ushort)Math.Min(d, ushort.MaxValue);
    }

    // ---- polygons -----------------------------------------------------------------------------

    void BuildPolygons(int tx, int tz)
    {
        polys.Clear();
        innerEdges.Clear();
        foreach (var r in rim) r.Clear();
        for (int c = 0; c < cellCount; c++) owner[c] = -1;
        // Only the tile's own cells become polygons; border cells serve as neighbours across the
        // rim.
        int lo = border, hi = border + tileCells;
        // With 64 cells and a border of 4, tile 1 gives 60, so its first own column, x = 4, is
        // global cell 64.
        int gx0 = tx * tileCells - border, gz0 = tz * tileCells - border; // global cell of region column 0

        for (int z = lo; z < hi; z++)
            for (int x = lo; x < hi; x++)
            {
                int col = z * width + x;
                for (int c = columnStart[col]; c < columnStart[col] + columnCount[col]; c++)
                {
                    // The scan runs upwards in x and z, so rectangles need to grow only towards +x
                    // and +z.
                    if (!kept[c] || owner[c] >= 0) continue;
                    GrowRectangle(c, x, z, hi, gx0, gz0);
                }
            }

        // Cell edges on each polygon's rim: inside the tile they join polygons; across the tile's rim they are kept for joining tiles.
        for (int z = lo; z < hi; z++)
            for (int x = lo; x < hi; x++)
            {
                int col = z * width + x;
                for (int c = columnStart[col]; c < columnStart[col] + columnCount[col]; c++)
                {
                    if (!kept[c]) continue;
                    // Set for every kept cell by now, since each one was taken by a rectangle or
                    // started its own. This is why edges wait for a second pass.
                    int p = owner[c];
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + DirX[d], nz = z + DirZ[d];
                        bool outside = nx < lo || nz < lo || nx >= hi || nz >= hi;
                        int n = Link(c, d);
                        // Global position along the side: z for sides facing x, x for those facing
                        // z. NavPortals.Merge joins consecutive values and multiplies them by the
                        // cell size.
                        int along = d is 0 or 2 ? gz0 + z : gx0 + x;
                        if (outside)
                        {
                            int k = d is 0 or 2 ? z - lo : x - lo;
                            // The cell across the rim has no polygon here, so its floor height is
                            // stored to identify it.
                            rim[d * tileCells + k].Add(new NavTile.RimCell(p, cellY[c], n >= 0 ? cellY[n] : float.NaN));
                        }
                        else if (n >= 0 && owner[n] != p) innerEdges.Add(new NavCellEdge(p, d, owner[n], along));
                    }
                }
            }
    }

    /// <summary>
    /// Takes as long a run as it can along +x, then adds whole rows along +z while they stay on the
    /// same plane, linked and unowned. A single cell is the smallest result.
    /// </summary>
    void GrowRectangle(int start, int x, int z, int hi, int gx0, int gz0)
    {
        float h0 = cellY[start];
        float slopeX = 0f, slopeZ = 0f;
        int w = 1;
        rowPrevious[0] = start;
        for (int cur = start; x + w < hi; w++)
        {
            int n = Link(cur, 2);
            if (n < 0 || owner[n] >= 0) break;
            // The first step sets the slope and later cells must follow it: floors 0, 0.1, 0.2,
            // 0.5 stop at three cells, because 0.3 was expected next.
            if (w == 1) slopeX = cellY[n] - h0;
            else if (MathF.Abs(cellY[n] - (h0 + slopeX * w)) > PlaneEpsilon) break;
            rowPrevious[w] = n;
            cur = n;
        }
        // polys.Count is the index this rectangle gets when it is added at the end, so nothing
        // else may be added to polys before then.
        for (int i = 0; i < w; i++) owner[rowPrevious[i]] = polys.Count;

        int rows = 1;
        for (; z + rows < hi; rows++)
        {
            bool ok = true;
            // The slope stays provisional until the whole row passes, so a failed first row leaves
            // slopeZ at 0.
            float rowSlopeZ = slopeZ;
            for (int i = 0; i < w && ok; i++)
            {
                int n = Link(rowPrevious[i], 1);
                if (n < 0 || owner[n] >= 0) { ok = false; break; }
                // Cells side by side in the new row must be linked to each other too, or the
                // rectangle could span a gap between them.
                if (i > 0 && Link(rowNext[i - 1], 2) != n) { ok = false; break; }
                if (rows == 1 && i == 0) rowSlopeZ = cellY[n] - h0;
                // With h0 = 1, slopes of 0.1 and 0.05 per cell, column 2 and row 3, this expects 1
                // + 0.2 + 0.15 = 1.35.
                float predicted = h0 + slopeX * i + rowSlopeZ * rows;
                if (MathF.Abs(cellY[n] - predicted) > PlaneEpsilon) ok = false;
                rowNext[i] = n;
            }
            if (!ok) break;
            slopeZ = rowSlopeZ;
            // Cells are claimed only once the row is complete, so those of a rejected row stay
            // free for other rectangles.
            for (int i = 0; i < w; i++) { owner[rowNext[i]] = polys.Count; rowPrevious[i] = rowNext[i]; }
        }

        float minX = (gx0 + x) * cs, minZ = (gz0 + z) * cs;
        // The plane passes through the first cell's centre; store it at the rectangle's corner.
        float sx = slopeX / cs, sz = slopeZ / cs;
        // Half a cell back along both slopes: with cells of 0.5 and a rise of 0.1 per cell in x,
        // sx is 0.2 and the corner lies 0.2 * 0.25 = 0.05 below the first cell's floor.
        float y0 = h0 - sx * (cs * 0.5f) - sz * (cs * 0.5f);
        polys.Add(new NavPoly(minX, minZ, minX + w * cs, minZ + rows * cs, y0, sx, sz));
    }
}
