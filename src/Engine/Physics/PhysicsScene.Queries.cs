/*
 * Answers ray, sweep and overlap queries against one physics world, plus a search for bodies that
 * have fallen below a height. Each query asks the dynamic tree for candidate shapes, filters them
 * by layer and trigger setting, tests the exact shape, and leaves sorted results in a list that
 * small helpers then turn into a single hit, a new array or a filled caller's array. The candidate
 * and result lists belong to the scene and are reused by every query, so two queries on the same
 * scene must not overlap in time, and results must be taken out before the next one starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsScene
{
    /// <summary>
    /// Broad-phase candidates of the query in progress; emptied before and after use so that shapes
    /// are not kept referenced between queries.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryProxies = new();
    readonly List<RaycastHit> queryHits = new();
    /// <summary>
    /// The order value is the squared distance from the query centre to the shape's bounds centre,
    /// used only for sorting.
    /// </summary>
    readonly List<(Collider collider, float order)> overlapHits = new();
    static readonly HitOrder hitOrder = new();
    static readonly OverlapOrder overlapOrder = new();

    sealed class HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b)
        {
            // Equal distances are settled by instance ID, so the order of tied hits does not
            // depend on how the tree listed the candidates.
            int c = a.distance.CompareTo(b.distance);
            return c != 0 ? c : a.collider.GetInstanceID().CompareTo(b.collider.GetInstanceID());
        }
    }

    sealed class OverlapOrder : IComparer<(Collider collider, float order)>
    {
        public int Compare((Collider collider, float order) a, (Collider collider, float order) b)
        {
            int c = a.order.CompareTo(b.order);
            return c != 0 ? c : a.collider.GetInstanceID().CompareTo(b.collider.GetInstanceID());
        }
    }

    // Insertion sorts: result lists are short, and List.Sort with a comparer allocates a delegate per call.
    void SortHits()
    {
        // Everything before i is already sorted; x moves left past larger entries. Distances 5, 2,
        // 3 become 2, 5, 3 and then 2, 3, 5.
        for (int i = 1; i < queryHits.Count; i++)
        {
            var x = queryHits[i];
            int j = i - 1;
            while (j >= 0 && hitOrder.Compare(queryHits[j], x) > 0) { queryHits[j + 1] = queryHits[j]; j--; }
            queryHits[j + 1] = x;
        }
    }

    void SortOverlaps()
    {
        for (int i = 1; i < overlapHits.Count; i++)
        {
            var x = overlapHits[i];
            int j = i - 1;
            while (j >= 0 && overlapOrder.Compare(overlapHits[j], x) > 0) { overlapHits[j + 1] = overlapHits[j]; j--; }
            overlapHits[j + 1] = x;
        }
    }

    static bool Accept(Collider c, int mask, bool triggers)
        => (mask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger) && c.world is not null;

    /// <summary>Adds a hit, keeping only the nearest one per collider.</summary>
    void AddHit(in RaycastHit hit)
    {
        // One collider can own several shapes and so be hit more than once. The cast to object
        // compares references and bypasses any overloaded equality. On equal distances the hit
        // found first stays.
        for (int i = 0; i < queryHits.Count; i++)
        {
            if (queryHits[i].collider != (object)hit.collider) continue;
            if (hit.distance < queryHits[i].distance) queryHits[i] = hit;
            return;
        }
        queryHits.Add(hit);
    }

    // ---- rays -----------------------------------------------------------------------------------

    void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        // Cleared before the guard, so a refused query yields no hits instead of those of the
        // previous one.
        queryHits.Clear();
        // The negated comparison also refuses a NaN distance, which a plain "less than zero" test
        // would let through. A direction shorter than 1e-6 has no usable heading and finds
        // nothing.
        if (disposed || direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f)) return;
        var dir = Vector3.Normalize(direction);
        bool triggers = Physics.HitsTriggers(q);
        var o = origin.ToJ();
        var d = dir.ToJ();
        queryProxies.Clear();
        var sink = new ProxySink(queryProxies);
        // The tree gets no length limit here, so candidates beyond maxDistance come back too and
        // are dropped by the lambda test below.
        world.DynamicTree.Query(ref sink, o, d);
        for (int i = 0; i < queryProxies.Count; i++)
        {
            if (queryProxies[i] is not IColliderShape { Owner: var c } || !Accept(c, mask, triggers)) continue;
            var shape = (RigidBodyShape)queryProxies[i];
            // The direction was normalised, so lambda is a distance in world units: from (0, 5, 0)
            // straight down, a lambda of 3 gives the point (0, 2, 0).
            if (!shape.RayCast(o, d, out var n, out float lambda)) continue;
            // Rays starting inside a collider do not report it.
            if (lambda <= 0f && n.LengthSquared() < 1e-12f) continue;
            if (lambda > maxDistance) continue;
            AddHit(new RaycastHit { collider = c, point = origin + dir * lambda, normal = n.ToN(), distance = lambda });
        }
        queryProxies.Clear();
        // First and CopyHits rely on this order to hand out the nearest hits.
        SortHits();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return First(out hitInfo);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // The array is a copy of its own, so later queries do not change it; without hits it is
        // empty.
        return queryHits.ToArray();
    }

    /// <summary>All hits, nearest first, into <paramref name="results"/>; returns how many were written (at most its length).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    bool First(out RaycastHit hit)
    {
        // The list is sorted, so its first entry is the nearest hit. Without one the caller gets a
        // default hit and false.
        if (queryHits.Count == 0) { hit = default; return false; }
        hit = queryHits[0];
        queryHits.Clear();
        return true;
    }

    int CopyHits(RaycastHit[] results)
    {
        // When the array is too short the farthest hits are lost: five hits into an array of three
        // writes the three nearest and returns 3. Entries past the returned count keep their old
        // contents.
        int n = Math.Min(results.Length, queryHits.Count);
        for (int i = 0; i < n; i++) results[i] = queryHits[i];
        queryHits.Clear();
        return n;
    }

    // ---- sweeps ---------------------------------------------------------------------------------

    void CollectSweep<T>(in T support, Quaternion rotation, Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
        where T : struct, ISupportMappable
    {
        queryHits.Clear();
        // Same rules as for rays: a disposed scene, a near-zero direction and a negative or NaN
        // distance find nothing.
        if (disposed || direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f)) return;
        var dir = Vector3.Normalize(direction);
        bool triggers = Physics.HitsTriggers(q);
        var ori = Quaternion.Normalize(rotation).ToJ();
        var pos = origin.ToJ();
        var sweep = dir.ToJ();
        // The end position must be finite: with an infinite distance, a zero component of the
        // direction would multiply to NaN and spoil the box below.
        float reach = ClampToWorld(origin, maxDistance);
        ShapeHelper.CalculateBoundingBox(support, ori, pos, out var startBox);
        var endPos = (origin + dir * reach).ToJ();
        ShapeHelper.CalculateBoundingBox(support, ori, endPos, out var endBox);
        // The box around both end poses encloses the whole path, since the shape moves in a
        // straight line without turning. For a diagonal sweep it also takes in colliders well off
        // the path, which the narrow phase then rules out.
        var box = JBoundingBox.CreateMerged(startBox, endBox);
        queryProxies.Clear();
        var sink = new ProxySink(queryProxies);
        world.DynamicTree.Query(ref sink, box);
        // Colliders count as standing still during the sweep; only the cast shape moves.
        var zero = JVector.Zero;
        for (int i = 0; i < queryProxies.Count; i++)
        {
            if (queryProxies[i] is not IColliderShape { Owner: var c } || !Accept(c, mask, triggers)) continue;
            var shape = (RigidBodyShape)queryProxies[i];
            var host = shape.RigidBody;
            // The pose for the exact test comes from the shape's body, so a shape without one
            // cannot be tested.
            if (host is null) continue;
            var posB = host.Position;
            var oriB = host.Orientation;
            if (!NarrowPhase.Sweep(support, shape, ori, oriB, pos, posB, sweep, zero, out _, out var pb, out var n, out float lambda)) continue;
            // A zero normal at zero distance means the shapes already overlap at the start. Unlike
            // rays, sweeps report this, with distance 0, a zero point and a normal against the
            // motion; callers should not read the point as a contact position.
            if (lambda <= 0f && n.LengthSquared() < 1e-12f)
            {
                AddHit(new RaycastHit { collider = c, point = Vector3.Zero, normal = -dir, distance = 0f });
                continue;
            }
            // The exact test is not given maxDistance, and the merged box can reach colliders that
            // would only be touched later, so the limit is applied here.
            if (lambda < 0f || lambda > maxDistance) continue;
            // The normal is negated to follow the same convention as the overlap case above, where
            // it faces against the sweep.
            AddHit(new RaycastHit { collider = c, point = pb.ToN(), normal = -Vector3.Normalize(n.ToN()), distance = lambda });
        }
        queryProxies.Clear();
        SortHits();
    }

    /// <summary>Unlimited sweeps reach as far as the world's colliders do.</summary>
    float ClampToWorld(Vector3 origin, float maxDistance)
    {
        // A finite distance is used as it is, however far it reaches beyond the colliders.
        if (!float.IsInfinity(maxDistance)) return maxDistance;
        var tree = world.DynamicTree;
        // An empty tree holds nothing to hit, so no reach is needed.
        if (tree.Root == DynamicTree.NullNode) return 0f;
        var root = tree.Nodes[tree.Root].ExpandedBox.AsJBoundingBox();
        // Takes the farther side of the root box on each axis, which gives its farthest corner.
        // With a box from -10 to 10 on each axis and the origin at (20, 0, 0) this is (30, 10,
        // 10), about 33.2 long, and the extra unit makes the reach about 34.2.
        var far = Vector3.Max(Vector3.Abs(root.Max.ToN() - origin), Vector3.Abs(root.Min.ToN() - origin));
        return far.Length() + 1f;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The floor keeps the shape from having no size: a zero or negative radius sweeps a tiny
        // sphere, close to a ray.
        var s = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        CollectSweep(s, Quaternion.Identity, origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return First(out hitInfo);
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var s = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        CollectSweep(s, Quaternion.Identity, origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return queryHits.ToArray();
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var s = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        CollectSweep(s, Quaternion.Identity, origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    static (SupportPrimitives.Capsule shape, Vector3 center, Quaternion rotation) CapsuleOf(Vector3 point1, Vector3 point2, float radius)
    {
        var axis = point2 - point1;
        float len = axis.Length();
        // Capsules are built along Y and turned onto the given axis. When the end points nearly
        // coincide there is no axis to normalise, so the rotation stays identity and the capsule
        // is practically a sphere.
        var rot = len > 1e-6f ? QuaternionUtil.FromToRotation(Vector3.UnitY, axis / len) : Quaternion.Identity;
        // The shape takes half the distance between the end centres: points (0, 0, 0) and (0, 2,
        // 0) give a half length of 1 around (0, 1, 0).
        return (SupportPrimitives.CreateCapsule(Math.Max(radius, 1e-5f), len * 0.5f), (point1 + point2) * 0.5f, rot);
    }

    /// <summary>Sweeps a capsule given by the centres of its two end spheres.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The tuple's centre becomes the sweep's origin, so hit distances count the travel of the
        // whole capsule, not the distance from either end point.
        var (s, c, r) = CapsuleOf(point1, point2, radius);
        CollectSweep(s, r, c, direction, maxDistance, layerMask, queryTriggerInteraction);
        return First(out hitInfo);
    }

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (s, c, r) = CapsuleOf(point1, point2, radius);
        CollectSweep(s, r, c, direction, maxDistance, layerMask, queryTriggerInteraction);
        return queryHits.ToArray();
    }

    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var (s, c, r) = CapsuleOf(point1, point2, radius);
        CollectSweep(s, r, c, direction, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Signs are dropped and flat sides get a minimal thickness: (-1, 0, 2) becomes (1,
        // 0.00001, 2).
        var s = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ());
        CollectSweep(s, orientation, center, direction, maxDistance, layerMask, queryTriggerInteraction);
        return First(out hitInfo);
    }

    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var s = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ());
        CollectSweep(s, orientation, center, direction, maxDistance, layerMask, queryTriggerInteraction);
        return queryHits.ToArray();
    }

    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var s = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ());
        CollectSweep(s, orientation, center, direction, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    /// <summary>First hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(start, end - start, out hitInfo, (end - start).Length(), layerMask, queryTriggerInteraction);

    // ---- overlaps -------------------------------------------------------------------------------

    void CollectOverlap<T>(in T support, Quaternion rotation, Vector3 center, int mask, QueryTriggerInteraction q, bool firstOnly)
        where T : struct, ISupportMappable
    {
        // Cleared first, so a disposed scene gives an empty result.
        overlapHits.Clear();
        if (disposed) return;
        bool triggers = Physics.HitsTriggers(q);
        var ori = Quaternion.Normalize(rotation).ToJ();
        var pos = center.ToJ();
        // The tree only compares bounding boxes, so its candidates may lie near the shape without
        // touching it; NarrowPhase.Overlap below decides.
        ShapeHelper.CalculateBoundingBox(support, ori, pos, out var box);
        queryProxies.Clear();
        var sink = new ProxySink(queryProxies);
        world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < queryProxies.Count; i++)
        {
            if (queryProxies[i] is not IColliderShape { Owner: var c } || !Accept(c, mask, triggers)) continue;
            bool seen = false;
            // A collider with several shapes is listed once. The check comes before the exact test
            // to save that work, and the sort value stays that of the first of its shapes found to
            // overlap.
            for (int k = 0; k < overlapHits.Count; k++) if (overlapHits[k].collider == (object)c) { seen = true; break; }
            if (seen) continue;
            var shape = (RigidBodyShape)queryProxies[i];
            var host = shape.RigidBody;
            if (host is null) continue;
            if (!NarrowPhase.Overlap(support, shape, ori, host.Orientation, pos, host.Position)) continue;
            var b = shape.WorldBoundingBox;
            // Squared distance sorts the same as distance and needs no root: a bounds centre at
            // (3, 4, 0) from a query at the origin gives 25.
            overlapHits.Add((c, Vector3.DistanceSquared(center, b.Center.ToN())));
            // Yes-or-no queries need one overlap; which collider it is depends on the tree's
            // order, so this mode cannot be used to find the nearest.
            if (firstOnly) break;
        }
        queryProxies.Clear();
        SortOverlaps();
    }

    Collider[] OverlapArray()
    {
        var a = new Collider[overlapHits.Count];
        for (int i = 0; i < a.Length; i++) a[i] = overlapHits[i].collider;
        // The list is emptied once copied, so the scene does not hold on to colliders between
        // queries.
        overlapHits.Clear();
        return a;
    }

    int OverlapCopy(Collider[] results)
    {
        // A short array receives the nearest colliders, because the list is already sorted; the
        // return value never exceeds its length.
        int n = Math.Min(results.Length, overlapHits.Count);
        for (int i = 0; i < n; i++) results[i] = overlapHits[i].collider;
        overlapHits.Clear();
        return n;
    }

    bool OverlapAny()
    {
        bool any = overlapHits.Count > 0;
        overlapHits.Clear();
        return any;
    }

    /// <summary>Colliders touching or inside the sphere, nearest (by bounds centre) first.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlap(SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f)), Quaternion.Identity, position, layerMask, queryTriggerInteraction, false);
        return OverlapArray();
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlap(SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f)), Quaternion.Identity, position, layerMask, queryTriggerInteraction, false);
        return OverlapCopy(results);
    }

    /// <summary>
    /// The default mask differs from that of OverlapSphere: the ignore-raycast layer is left out
    /// here but included there, so the two can disagree about the same sphere unless a mask is
    /// passed.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Passing true stops the search at the first overlap.
        CollectOverlap(SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f)), Quaternion.Identity, position, layerMask, queryTriggerInteraction, true);
        return OverlapAny();
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlap(SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ()), orientation, center, layerMask, queryTriggerInteraction, false);
        return OverlapArray();
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlap(SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ()), orientation, center, layerMask, queryTriggerInteraction, false);
        return OverlapCopy(results);
    }

    /// <summary>
    /// As with CheckSphere, the default mask leaves out the ignore-raycast layer, while OverlapBox
    /// includes it.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlap(SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)).ToJ()), orientation, center, layerMask, queryTriggerInteraction, true);
        return OverlapAny();
    }

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The end points are centres of the end spheres, so the volume extends a further radius
        // beyond each of them.
        var (s, c, r) = CapsuleOf(point0, point1, radius);
        CollectOverlap(s, r, c, layerMask, queryTriggerInteraction, false);
        return OverlapArray();
    }

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var (s, c, r) = CapsuleOf(point0, point1, radius);
        CollectOverlap(s, r, c, layerMask, queryTriggerInteraction, false);
        return OverlapCopy(results);
    }

    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (s, c, r) = CapsuleOf(start, end, radius);
        CollectOverlap(s, r, c, layerMask, queryTriggerInteraction, true);
        return OverlapAny();
    }

    /// <summary>
    /// Appends the moving bodies whose origin lies below <paramref name="height"/>, in the order of the world's list,
    /// and answers how many it added: a way to catch what falls off a level however it got out. Only awake dynamic
    /// bodies are looked at, so the cost follows what moves; nothing is allocated once the list has grown.
    /// </summary>
    public int GetBodiesBelow(float height, List<Rigidbody> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Marks where the new entries begin; what the caller already had in the list is neither
        // sorted nor counted.
        int first = results.Count;
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            // Skips bodies that carry no Rigidbody of this scene in their tag, and kinematic ones.
            if (awake[i].Tag is not Rigidbody rb || rb.isKinematic || rb.world != this) continue;
            // The test is strict: with a height of 0, a body at -0.5 is added and one at exactly 0
            // is not.
            if (rb.currentPosition.Y < height) results.Add(rb);
        }
        // Insertion sort: the list is short, and a sort with a comparer allocates.
        for (int i = first + 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            // Orders by scene index, so the result does not follow the order of the active list.
            // The bound at first keeps new entries from moving in among the caller's older ones.
            while (j >= first && results[j].sceneIndex > x.sceneIndex) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
        return results.Count - first;
    }
}
