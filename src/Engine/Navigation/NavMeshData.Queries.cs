/*
 * Answers nearest-point, path, ray and movement queries on a mesh whose polygons are treated as
 * X/Z rectangles, grouped by tile and joined by links. FindNearest takes a free point onto the
 * mesh and supplies the starting polygon for paths and rays. CalculatePath then runs Search for a
 * chain of polygons, StringPull to turn the chain into corners, and Shortcut, which uses Raycast
 * to drop needless ones. It holds queryGate throughout those steps because they share the search
 * arrays, which EnsureSearch must size first. Raycast and MoveAlongSurface follow links using
 * locals only and take no lock.
 */
using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>How far from the mesh a path's start may lie and still be taken onto it.</summary>
    internal const float StartSnapRadius = 2f;
    /// <summary>A goal further than this across (or beyond the step height up or down) from the mesh is off it.</summary>
    const float OnMeshHorizontal = 0.05f;

    // Search state, reused by every query; queries run one at a time.
    readonly object queryGate = new();
    /// <summary>
    /// Indexed by polygon and null until EnsureSearch runs. An entry has meaning only if the
    /// polygon's stamp belongs to the current search; otherwise it is left over from an earlier
    /// one.
    /// </summary>
    float[]? cost;
    int[]? parent, parentLink, stamp, heapIndex, heap;
    /// <summary>
    /// Point where the cheapest route found so far enters each polygon; costs are measured between
    /// these points, not between polygon centres.
    /// </summary>
    Vector3[]? entry;
    /// <summary>
    /// Goes up by one per search, so older stamps go stale without clearing the array.
    /// </summary>
    int searchStamp;
    /// <summary>
    /// Portal ends by position along the corridor, with the start and the end of the path added as
    /// portals of zero width.
    /// </summary>
    Vector3[]? portalLeft, portalRight;
    /// <summary>
    /// Polygons of the found route in walking order, start polygon first.
    /// </summary>
    int[]? corridor;

    // ---- nearest point -----------------------------------------------------------------------

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/>; ties go to the lower polygon index.</summary>
    internal bool FindNearest(Vector3 p, float maxDistance, out int poly, out Vector3 nearest)
    {
        poly = -1;
        nearest = p;
        // Written as a negated comparison so that NaN is refused along with negative distances.
        // Zero is allowed and finds only a point exactly on the mesh.
        if (Polys.Length == 0 || !(maxDistance >= 0)) return false;
        // The cap keeps an infinite radius from reaching the tile arithmetic below.
        float reach = MathF.Min(maxDistance, 1e6f);
        float best = reach * reach;
        int tx0 = Config.TileOf(p.X - reach), tx1 = Config.TileOf(p.X + reach);
        int tz0 = Config.TileOf(p.Z - reach), tz1 = Config.TileOf(p.Z + reach);
        // A huge radius: scan the tiles that exist instead of the whole range.
        if ((long)(tx1 - tx0 + 1) * (tz1 - tz0 + 1) > Tiles.Length)
        {
            for (int t = 0; t < Tiles.Length; t++) ScanTile(t, p, ref best, ref poly, ref nearest);
        }
        else
        {
            for (int tz = tz0; tz <= tz1; tz++)
                for (int tx = tx0; tx <= tx1; tx++)
                {
                    // A negative index means that no tile exists at this place in the grid.
                    int t = TileIndexAt(tx, tz);
                    if (t >= 0) ScanTile(t, p, ref best, ref poly, ref nearest);
                }
        }
        return poly >= 0;
    }

    /// <summary>
    /// Improves the running best with the polygons of one tile. The best is passed by reference
    /// from tile to tile, so each tile scanned narrows the search for the next.
    /// </summary>
    void ScanTile(int t, Vector3 p, ref float best, ref int poly, ref Vector3 nearest)
    {
        for (int i = TileFirstPoly[t]; i < TileFirstPoly[t + 1]; i++)
        {
            ref readonly var r = ref Polys[i];
            // Distance from the point to the rectangle along X, zero when inside its span: with
            // MinX 2 and MaxX 5, X = 1 gives max(1, -4) = 1 and X = 3 gives 0.
            float dx = MathF.Max(0, MathF.Max(r.MinX - p.X, p.X - r.MaxX));
            float dz = MathF.Max(0, MathF.Max(r.MinZ - p.Z, p.Z - r.MaxZ));
            // The flat distance can't exceed the full one, so this rejects without computing the
            // closest point. Equal distances must pass, or the tie rule below would miss them.
            if (dx * dx + dz * dz > best) continue;
            var q = r.ClosestPoint(p);
            float d = Vector3.DistanceSquared(p, q);
            // The last clause admits a first hit exactly at the limit: with maxDistance 2 and a
            // floor exactly 2 below, d and best are both 4 while poly is still -1, so the first
            // two clauses fail.
            if (d < best || (d == best && poly > i) || (poly < 0 && d <= best))
            {
                best = d;
                poly = i;
                nearest = q;
            }
        }
    }

    /// <summary>The polygon under a point that lies on the mesh (within the on-mesh tolerance), or -1.</summary>
    internal int FindOnMesh(Vector3 p, out Vector3 onMesh)
    {
        // The radius bounds the height difference, and the check below bounds the offset across.
        // With a climb of 0.4, a point 0.3 above the floor is on the mesh, while one 0.2 past its
        // edge is found but then refused, since 0.04 exceeds 0.0025.
        if (!FindNearest(p, Config.AgentClimb + OnMeshHorizontal, out int poly, out onMesh)) return -1;
        float dx = onMesh.X - p.X, dz = onMesh.Z - p.Z;
        return dx * dx + dz * dz <= OnMeshHorizontal * OnMeshHorizontal ? poly : -1;
    }

    // ---- paths -------------------------------------------------------------------------------

    void EnsureSearch()
    {
        int n = Polys.Length;
        // Arrays only grow. Fresh stamps are zero, which no search uses, so the counter needn't
        // restart.
        if (cost is not null && cost.Length >= n) return;
        cost = new float[n]; parent = new int[n]; parentLink = new int[n]; stamp = new int[n];
        heapIndex = new int[n]; heap = new int[n]; entry = new Vector3[n];
        corridor = new int[n];
        // A corridor of n polygons has n - 1 links between them, plus the start and end portals,
        // so n + 2 is enough.
        portalLeft = new Vector3[n + 2]; portalRight = new Vector3[n + 2];
    }

    /// <summary>A path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>; answers its status.</summary>
    internal NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        // Reset first, so that an early return leaves an empty, invalid path instead of the
        // caller's previous one.
        path.count = 0;
        path.status = NavMeshPathStatus.Invalid;
        if (!FindNearest(from, StartSnapRadius, out int startPoly, out var start)) return path.status;
        lock (queryGate)
        {
            EnsureSearch();
            int goalPoly = FindOnMesh(to, out var goal);
            bool goalOnMesh = goalPoly >= 0;
            // A goal off the mesh is replaced by the nearest mesh point within the snap radius. If
            // there is none, goalPoly is -1 and the search explores all it can reach, then settles
            // for the closest polygon.
            if (!goalOnMesh && FindNearest(to, StartSnapRadius, out goalPoly, out goal)) { }
            int endPoly = Search(startPoly, start, goalPoly, goal, to, out var end);
            bool reached = endPoly == goalPoly && goalPoly >= 0;
            int n = 0;
            // Parents lead from the end back to the start, so the chain is counted first and then
            // filled from the back: end 7 with parent 3 with parent 5 gives n = 3 and the corridor
            // 5, 3, 7.
            for (int p = endPoly; p != -1; p = parent![p]) n++;
            int k = n;
            for (int p = endPoly; p != -1; p = parent![p]) corridor![--k] = p;
            StringPull(start, reached ? goal : end, n, path);
            // Reaching a snapped goal still counts as partial, because the point asked for was
            // itself off the mesh.
            path.status = reached && goalOnMesh ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
            return path.status;
        }
    }

    /// <summary>
    /// A* over polygons from their entry points. Answers the goal polygon when reached, otherwise the reached polygon
    /// whose nearest point lies closest to the real goal (<paramref name="end"/> is that point).
    /// </summary>
    int Search(int startPoly, Vector3 start, int goalPoly, Vector3 goal, Vector3 realGoal, out Vector3 end)
    {
        var cost = this.cost!; var parent = this.parent!; var parentLink = this.parentLink!; var stamp = this.stamp!;
        var entry = this.entry!;
        // Each search owns an even stamp for open and the next odd one for closed: the third uses
        // 6 and 7, so any stamp up to 5 reads as unvisited.
        int open = unchecked(++searchStamp * 2), closed = open + 1;
        // Restarts the numbering before doubling could overflow. The stamps must be cleared with
        // it, or old values would match new searches.
        if (searchStamp > int.MaxValue / 2 - 2) { Array.Clear(stamp); searchStamp = 1; open = 2; closed = 3; }
        int heapCount = 0;
        // The estimate aims at the snapped goal when there is one, else at the raw point.
        var target = goalPoly >= 0 ? goal : realGoal;

        stamp[startPoly] = open;
        cost[startPoly] = 0;
        parent[startPoly] = -1;
        parentLink[startPoly] = -1;
        entry[startPoly] = start;
        Push(startPoly, Vector3.Distance(start, target), ref heapCount);

        int bestPoly = startPoly;
        float bestDistance = float.MaxValue;
        end = start;
        while (heapCount > 0)
        {
            int p = Pop(ref heapCount);
            stamp[p] = closed;
            // Tested when taken from the heap and not when first seen, since a cheaper way in may
            // turn up while the goal is still open.
            if (p == goalPoly) { end = goal; return p; }
            // Tracks the fallback answer, measured to the real goal and not the snapped one. On a
            // tie the polygon taken earlier stays.
            var nearest = Polys[p].ClosestPoint(realGoal);
            float d = Vector3.DistanceSquared(nearest, realGoal);
            if (d < bestDistance) { bestDistance = d; bestPoly = p; end = nearest; }
            for (int l = LinkStart[p]; l < LinkStart[p + 1]; l++)
            {
                var link = Links[l];
                int q = link.To;
                // Closed polygons are not reopened. This also keeps the heap position of a removed
                // polygon from being used.
                if (stamp[q] == closed) continue;
                var at = Crossing(link.A, link.B, entry[p], target);
                float g = cost[p] + Vector3.Distance(entry[p], at);
                if (stamp[q] == open)
                {
                    // Only a strictly cheaper way in replaces the old one. Cost, parent, link and
                    // entry must change together, because StringPull later reads the link as the
                    // crossing from that parent.
                    if (g >= cost[q]) continue;
                    cost[q] = g; parent[q] = p; parentLink[q] = l; entry[q] = at;
                    SiftUp(heapIndex![q], g + Vector3.Distance(at, target));
                }
                else
                {
                    stamp[q] = open;
                    cost[q] = g; parent[q] = p; parentLink[q] = l; entry[q] = at;
                    Push(q, g + Vector3.Distance(at, target), ref heapCount);
                }
            }
        }
        // The heap ran dry without the goal; end already holds the point that belongs to bestPoly.
        return bestPoly;
    }

    /// <summary>
    /// Where the straight line from <paramref name="from"/> to <paramref name="to"/> crosses the portal, clamped into it:
    /// a node placed there costs about what walking through it does, so the search prefers corridors along the straight line.
    /// </summary>
    static Vector3 Crossing(Vector3 a, Vector3 b, Vector3 from, Vector3 to)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z, dx = to.X - from.X, dz = to.Z - from.Z;
        // Zero when the line and the portal are parallel. Example in X/Z: portal (0,0) to (2,0),
        // line (0,-1) to (2,1) gives denom -4 and t = -2 / -4 = 0.5, so the crossing is (1,0).
        float denom = dx * ez - dz * ex;
        float t;
        if (MathF.Abs(denom) > 1e-9f) t = ((a.X - from.X) * dz - (a.Z - from.Z) * dx) / denom;
        else
        {
            // Parallel: take the portal point nearest to where the walk comes from, or the end a
            // if the portal has no length.
            float len = ex * ex + ez * ez;
            t = len > 1e-12f ? ((from.X - a.X) * ex + (from.Z - a.Z) * ez) / len : 0f;
        }
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    // The heap orders by f = cost + estimate, kept in a parallel array of keys.
    float[]? heapKey;

    /// <summary>
    /// Adds a polygon that is not yet in the heap. Keys can be replaced by a larger array without
    /// copying, since the heap grows only in EnsureSearch, before the search pushes anything.
    /// </summary>
    void Push(int poly, float key, ref int count)
    {
        heapKey ??= new float[heap!.Length];
        if (heapKey.Length < heap!.Length) heapKey = new float[heap.Length];
        heap[count] = poly;
        heapKey[poly] = key;
        heapIndex![poly] = count;
        count++;
        SiftUp(count - 1, key);
    }

    /// <summary>
    /// Moves an entry towards the root under a new key, serving both new entries and cheaper
    /// routes. The key is stored before the loop because Before reads it from the array, and
    /// heapIndex follows each move so Search can find an entry again.
    /// </summary>
    void SiftUp(int i, float key)
    {
        var heap = this.heap!; var keys = heapKey!; var index = heapIndex!;
        int poly = heap[i];
        keys[poly] = key;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            int other = heap[up];
            if (!Before(poly, other)) break;
            heap[i] = other; index[other] = i;
            i = up;
        }
        heap[i] = poly; index[poly] = i;
    }

    /// <summary>
    /// Equal keys fall back to the lower polygon index, so the order doesn't depend on how entries
    /// sit in the heap.
    /// </summary>
    bool Before(int a, int b)
    {
        float ka = heapKey![a], kb = heapKey[b];
        return ka < kb || (ka == kb && a < b);
    }

    /// <summary>
    /// Removes the first entry, then sinks the last one from the root, each time lifting the
    /// smaller child. The heap must not be empty.
    /// </summary>
    int Pop(ref int count)
    {
        var heap = this.heap!; var index = heapIndex!;
        int top = heap[0];
        count--;
        if (count == 0) return top;
        int poly = heap[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int c = r < count && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[c], poly)) break;
            heap[i] = heap[c]; index[heap[i]] = i;
            i = c;
        }
        heap[i] = poly; index[poly] = i;
        return top;
    }

    /// <summary>The funnel over the portals of the corridor: corners where the straight line must bend.</summary>
    void StringPull(Vector3 start, Vector3 end, int n, NavMeshPath path)
    {
        var left = portalLeft!; var right = portalRight!;
        left[0] = right[0] = start;
        int portals = 1;
        for (int i = 1; i < n; i++)
        {
            // The link stored for a polygon is the one by which it was entered, so it joins
            // corridor[i - 1] to corridor[i].
            var link = Links[parentLink![corridor![i]]];
            var from = Polys[corridor[i - 1]];
            var mid = (link.A + link.B) * 0.5f;
            float dx = mid.X - from.CenterX, dz = mid.Z - from.CenterZ;
            var v = link.A - mid;
            // Sorts the portal's ends by side as seen walking from the polygon's centre. Heading
            // along +Z, an end with the larger X gives a negative value and is the right one.
            bool aIsRight = dx * v.Z - dz * v.X < 0;
            left[portals] = aIsRight ? link.B : link.A;
            right[portals] = aIsRight ? link.A : link.B;
            portals++;
        }
        // The goal closes the list as a zero-width portal, so the last bends before it are found
        // by the same tests. Same(l, r) keeps it from being skipped in the loop.
        left[portals] = right[portals] = end;
        portals++;

        path.Add(start);
        var apex = start; var pl = left[0]; var pr = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            var l = left[i]; var r = right[i];
            // A portal the apex lies on (a start on a polygon's edge) is already crossed; it would only pinch the funnel.
            if (!Same(l, r) && OnSegment(apex, l, r)) continue;
            // The new right end is on or inside the funnel's right side, so it may narrow the
            // funnel. An end further out is ignored.
            if (Area2(apex, pr, r) <= 0f)
            {
                if (Same(apex, pr) || Area2(apex, pl, r) > 0f) { pr = r; rightIndex = i; }
                else
                {
                    // The right side has crossed the left, so the straight line must bend at the
                    // left corner. That corner becomes the apex, and scanning resumes at the
                    // portal after it, because later portals were judged from the old apex.
                    path.Add(pl);
                    apex = pl; apexIndex = leftIndex;
                    pl = apex; pr = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // The mirror image for the left side: it narrows the funnel, or bends the path at the
            // right corner once it crosses over.
            if (Area2(apex, pl, l) >= 0f)
            {
                if (Same(apex, pl) || Area2(apex, pr, l) < 0f) { pl = l; leftIndex = i; }
                else
                {
                    path.Add(pr);
                    apex = pr; apexIndex = rightIndex;
                    pl = apex; pr = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(end);
        path.DropStraightCorners();
        Shortcut(path);
    }

    /// <summary>
    /// Drops corners the straight line between their neighbours can do without (walked over the mesh): the search's
    /// corridor need not hold the straight line where big polygons meet at a corner.
    /// </summary>
    void Shortcut(NavMeshPath path)
    {
        var c = path.cornerBuffer;
        int w = 1;
        for (int i = 1; i < path.count; i++)
        {
            // Compares against the last corner kept, not the last one read: for A B C D, if A sees
            // C then B goes, and C is next tested with A to D. The final corner is never dropped,
            // and w never passes i, so compacting in place is sound.
            if (i < path.count - 1 && Walkable(c[w - 1], c[i + 1])) continue;
            c[w++] = c[i];
        }
        path.count = w;
    }

    /// <summary>
    /// The ray is steered in X/Z only and could end on another floor above or below the target,
    /// hence the height check.
    /// </summary>
    bool Walkable(Vector3 from, Vector3 to) =>
        !Raycast(from, to, out var hit) && MathF.Abs(hit.position.Y - to.Y) <= Config.AgentClimb;

    /// <summary>
    /// Twice the signed area of the triangle in X/Z, positive when c lies to the right of the line
    /// from a to b: a (0,0), b (0,1), c (1,0) gives 1.
    /// </summary>
    static float Area2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, az = b.Z - a.Z, bx = c.X - a.X, bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    /// <summary>
    /// Needs a and b to differ in X/Z, as it divides by their squared distance; StringPull checks
    /// Same first. The tolerance is 1e-4 units off the line.
    /// </summary>
    static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        float t = ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / len2;
        if (t < 0f || t > 1f) return false;
        float dx = a.X + abx * t - p.X, dz = a.Z + abz * t - p.Z;
        return dx * dx + dz * dz < 1e-8f;
    }

    /// <summary>
    /// Equal in X/Z to within 1e-5 units; height is ignored.
    /// </summary>
    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    // ---- mesh ray ----------------------------------------------------------------------------

    /// <summary>Walks the mesh along the straight line; true (with the point) when an edge of the mesh stops it first.</summary>
    internal bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        if (!FindNearest(from, StartSnapRadius, out int poly, out var start))
        {
            hit = new NavMeshHit { hit = true, position = from, distance = 0f };
            return true;
        }
        float dx = to.X - start.X, dz = to.Z - start.Z;
        var p = start;
        float tDone = 0f;
        // Bounds the walk, so that rounding at shared edges can't make it circle between polygons
        // for ever.
        for (int guard = 0; guard < Polys.Length + 4; guard++)
        {
            ref readonly var r = ref Polys[poly];
            float tExit = float.MaxValue; int sideX = -1, sideZ = -1;
            // Share of the whole line at which it leaves the rectangle. From (1,1) to (9,5) in a
            // rectangle spanning 0 to 4, tx = 3/8 and tz = 3/4, so it leaves through +X at Z =
            // 2.5. An axis without movement is never the exit.
            float tx = dx > 0 ? (r.MaxX - start.X) / dx : dx < 0 ? (r.MinX - start.X) / dx : float.MaxValue;
            float tz = dz > 0 ? (r.MaxZ - start.Z) / dz : dz < 0 ? (r.MinZ - start.Z) / dz : float.MaxValue;
            // Sides are 0 for -X, 1 for +Z, 2 for +X and 3 for -Z. An exit through a corner notes
            // both sides, so the neighbour across either one may carry the line on.
            if (tx <= tz) { tExit = tx; sideX = dx > 0 ? 2 : 0; if (MathF.Abs(tx - tz) < 1e-6f) sideZ = dz > 0 ? 1 : 3; }
            else { tExit = tz; sideZ = dz > 0 ? 1 : 3; }
            // The target comes before the exit, so it lies over this polygon; a line of zero
            // length ends here too.
            if (tExit >= 1f)
            {
                var endPoint = new Vector3(to.X, r.HeightAt(to.X, to.Z), to.Z);
                hit = new NavMeshHit { hit = false, position = endPoint, normal = Vector3.UnitY, distance = Vector3.Distance(start, endPoint), mask = 1 };
                return false;
            }
            // Progress never runs backwards, even if rounding puts an exit slightly before the
            // last one.
            tDone = MathF.Max(tDone, tExit);
            float ex = start.X + dx * tDone, ez = start.Z + dz * tDone;
            int next = -1;
            if (sideX >= 0) next = LinkThrough(poly, sideX, ex, ez);
            if (next < 0 && sideZ >= 0) next = LinkThrough(poly, sideZ, ex, ez);
            if (next < 0)
            {
                int side = sideX >= 0 ? sideX : sideZ;
                var at = new Vector3(ex, r.HeightAt(ex, ez), ez);
                var normal = side switch { 0 => -Vector3.UnitX, 2 => Vector3.UnitX, 1 => Vector3.UnitZ, _ => -Vector3.UnitZ };
                hit = new NavMeshHit { hit = true, position = at, normal = normal, distance = Vector3.Distance(start, at), mask = 1 };
                return true;
            }
            poly = next;
        }
        hit = new NavMeshHit { hit = true, position = p, distance = 0f };
        return true;
    }

    /// <summary>
    /// Finds the neighbour across one side at the crossing point: both link ends must lie on that
    /// side and the point between them, within eps. Answers -1 where the side is a mesh edge.
    /// </summary>
    int LinkThrough(int poly, int side, float x, float z)
    {
        const float eps = 1e-4f;
        ref readonly var r = ref Polys[poly];
        for (int l = LinkStart[poly]; l < LinkStart[poly + 1]; l++)
        {
            var k = Links[l];
            bool onSide = side switch
            {
                0 => MathF.Abs(k.A.X - r.MinX) < eps && MathF.Abs(k.B.X - r.MinX) < eps,
                2 => MathF.Abs(k.A.X - r.MaxX) < eps && MathF.Abs(k.B.X - r.MaxX) < eps,
                1 => MathF.Abs(k.A.Z - r.MaxZ) < eps && MathF.Abs(k.B.Z - r.MaxZ) < eps,
                _ => MathF.Abs(k.A.Z - r.MinZ) < eps && MathF.Abs(k.B.Z - r.MinZ) < eps,
            };
            if (!onSide) continue;
            float c = side is 0 or 2 ? z : x;
            float a = side is 0 or 2 ? k.A.Z : k.A.X, b = side is 0 or 2 ? k.B.Z : k.B.X;
            if (c >= MathF.Min(a, b) - eps && c <= MathF.Max(a, b) + eps) return k.To;
        }
        return -1;
    }

    // ---- moving along the surface ------------------------------------------------------------

    /// <summary>
    /// Moves from a point on <paramref name="poly"/> towards <paramref name="to"/> over linked polygons only, stopping at
    /// the nearest reachable point (so an agent slides along an edge). Allocates nothing.
    /// </summary>
    internal Vector3 MoveAlongSurface(ref int poly, Vector3 from, Vector3 to)
    {
        // Polygons seen so far, doubling as the queue of a breadth-first walk. Once its 48 slots
        // are full, further neighbours are still measured but not expanded.
        Span<int> visited = stackalloc int[48];
        int count = 0, head = 0;
        visited[count++] = poly;
        // Polygons further from the start than the length of the move are left out, with a small
        // margin for rounding.
        float reach = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z)) + 1e-3f;
        int bestPoly = poly;
        var best = Polys[poly].ClosestPoint(to);
        float bestDistance = DistanceXZ(best, to);
        while (head < count && bestDistance > 1e-6f)
        {
            int p = visited[head++];
            for (int l = LinkStart[p]; l < LinkStart[p + 1]; l++)
            {
                int q = Links[l].To;
                bool seen = false;
                for (int i = 0; i < count; i++) if (visited[i] == q) { seen = true; break; }
                if (seen) continue;
                ref readonly var r = ref Polys[q];
                float ddx = MathF.Max(0, MathF.Max(r.MinX - from.X, from.X - r.MaxX));
                float ddz = MathF.Max(0, MathF.Max(r.MinZ - from.Z, from.Z - r.MaxZ));
                if (ddx * ddx + ddz * ddz > reach * reach) continue;
                var c = r.ClosestPoint(to);
                float d = DistanceXZ(c, to);
                if (d < bestDistance) { bestDistance = d; best = c; bestPoly = q; }
                if (count < visited.Length) visited[count++] = q;
            }
        }
        // Updated with the returned point, as the caller must pass a matching pair next time;
        // NavMeshAgent.Move also reads the height from this polygon.
        poly = bestPoly;
        return best;
    }

    static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    internal float HeightOn(int poly, float x, float z) => Polys[poly].HeightAt(x, z);
}
