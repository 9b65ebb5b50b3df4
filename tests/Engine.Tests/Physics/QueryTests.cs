/*
 * Checks rays, sweeps, overlaps and penetration tests against layouts whose answers can be worked
 * out by hand, above all the row of boxes that Row() lays along X. Each box there reaches half a
 * unit to either side of its centre, and the expected distances follow from those faces. Names of
 * hits are joined in the order returned, so these checks cover order as well as content. Only the
 * tests with rigidbodies step the world; the others query colliders straight after adding them.
 */
using System.Numerics;
using Engine;
using P = Engine.Physics;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>Three unit boxes on the X axis at 2, 4 and 6 (static), one on layer 2 at 8, a trigger at 10.</summary>
    (BoxCollider a, BoxCollider b, BoxCollider c, BoxCollider ignored, BoxCollider trigger) Row()
    {
        BoxCollider Make(string name, float x, int layer = 0, bool trigger = false)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = new Vector3(x, 0f, 0f);
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = trigger;
            return c;
        }
        // With half a unit to each side, A covers 1.5 to 2.5, B 3.5 to 4.5 and C 5.5 to 6.5, which
        // leaves gaps one unit wide between them.
        return (Make("A", 2f), Make("B", 4f), Make("C", 6f), Make("Ignored", 8f, layer: 2), Make("Trigger", 10f, trigger: true));
    }

    [Fact]
    public void RaycastFindsTheNearestHitWithPointNormalAndDistance()
    {
        var row = Row();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(row.a, hit.collider);
        // The face of A nearest the origin lies at 2 - 0.5 = 1.5, and its normal points back
        // against the ray.
        Near(1.5f, hit.distance, 1e-3f);
        Near(1.5f, hit.point.X, 1e-3f);
        Near(-1f, hit.normal.X, 1e-3f);
        Assert.Same(row.a.transform, hit.transform);
        // A range of 1.4 ends just short of that face at 1.5, and nothing stands on the negative
        // side of the axis.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, out _, 1.4f));
        Assert.False(P.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
    }

    /// <summary>
    /// DefaultRaycastLayers leaves out layer 2, and UseGlobal follows queriesHitTriggers, which
    /// starts out true. A range of 4 passes B's face at 3.5 but not C's at 5.5. A mask of 0 matches
    /// no layer, so the result is empty whatever the trigger setting.
    /// </summary>
    [Theory]
    [InlineData(100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "A,B,C")]
    [InlineData(100f, P.AllLayers, QueryTriggerInteraction.Ignore, "A,B,C,Ignored")]
    [InlineData(100f, P.AllLayers, QueryTriggerInteraction.Collide, "A,B,C,Ignored,Trigger")]
    [InlineData(100f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "A,B,C,Trigger")]
    [InlineData(4f, P.AllLayers, QueryTriggerInteraction.Collide, "A,B")]
    [InlineData(100f, 0, QueryTriggerInteraction.Collide, "")]
    public void RaycastAllRespectsDistanceMaskAndTriggersInDistanceOrder(float distance, int mask, QueryTriggerInteraction q, string expected)
    {
        Row();
        var hits = P.RaycastAll(new Vector3(0f, 0.2f, 0f), Vector3.UnitX, distance, mask, q);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.collider.name)));
    }

    [Fact]
    public void GlobalTriggerSwitchAppliesToUseGlobalQueries()
    {
        Row();
        P.queriesHitTriggers = false;
        // No trigger argument is given, so the global switch decides. The range and mask would
        // both let the trigger in, which leaves the switch as the only thing that can keep it out.
        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, P.AllLayers);
        Assert.DoesNotContain(hits, h => h.collider.name == "Trigger");
    }

    [Fact]
    public void NonAllocQueriesFillTheCallerBufferUpToItsSize()
    {
        Row();
        var buffer = new RaycastHit[2];
        // Four colliders on this ray pass the default mask, but the buffer has two slots: the
        // result is the number written, and the nearest two are kept.
        Assert.Equal(2, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f));
        Assert.Equal("A", buffer[0].collider.name);
        Assert.Equal("B", buffer[1].collider.name);
        var big = new RaycastHit[100];
        // Here the buffer is larger than needed, so the count comes from the filters: A, B and C
        // remain once layer 2 and the trigger are left out.
        Assert.Equal(3, P.SphereCastNonAlloc(Vector3.Zero, 0.2f, Vector3.UnitX, big, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        var cols = new Collider[1];
        // The sphere reaches from 1.8 to 4.2 and so touches both A and B, yet one slot gives a
        // count of 1.
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(3f, 0f, 0f), 1.2f, cols));
    }

    [Fact]
    public void NonAllocRaycastAllocatesNothingOnceWarm()
    {
        Row();
        var buffer = new RaycastHit[8];
        var cols = new Collider[8];
        // Warm-up with the same queries and arguments as the measured ones, so that work done only
        // on first use is not counted as an allocation per call.
        for (int i = 0; i < 3; i++)
        {
            P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f);
            P.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitX, buffer, 100f);
            P.OverlapSphereNonAlloc(new Vector3(3f, 0f, 0f), 1.2f, cols);
        }
        // A hundred rounds make even a small allocation per query show. The lambda fills the
        // arrays made above and creates none of its own.
        Assert.Equal(0, TestSupport.Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f);
                P.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitX, buffer, 100f);
                P.OverlapSphereNonAlloc(new Vector3(3f, 0f, 0f), 1.2f, cols);
            }
        }));
    }

    [Fact]
    public void SweepsReportDistanceToContactAndZeroForStartingOverlaps()
    {
        var row = Row();
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Same(row.a, hit.collider);
        // The distance is how far the sphere's centre travels: 1.5 to the face less the radius of
        // 0.5. The hit point lies on the face itself, at 1.5.
        Near(1f, hit.distance, 0.01f);
        Near(1.5f, hit.point.X, 0.01f);
        Near(-1f, hit.normal.X, 0.01f);

        // The sweep starts inside A, which is reported at distance 0 with a normal against the
        // direction, as there is no contact face to take one from. Its far end reaches 2 + 3.5 +
        // 0.3 = 5.8, just past C's face at 5.5.
        var all = P.SphereCastAll(new Vector3(2f, 0f, 0f), 0.3f, Vector3.UnitX, 3.5f);
        Assert.Equal("A,B,C", string.Join(",", all.Select(h => h.collider.name)));
        Assert.Equal(0f, all[0].distance);
        Assert.Equal(-Vector3.UnitX, all[0].normal);

        // The box is given by half extents, so its front starts at 0.25 and has 1.25 left to
        // travel.
        Assert.True(P.BoxCast(Vector3.Zero, new Vector3(0.25f), Vector3.UnitX, out var boxHit, Quaternion.Identity, 100f));
        Near(1.25f, boxHit.distance, 0.01f);
        // Rotated 45 degrees the box reaches further forward.
        P.BoxCast(Vector3.Zero, new Vector3(0.25f), Vector3.UnitX, out var rotHit, QuaternionUtil.Euler(new Vector3(0f, 45f, 0f)), 100f);
        // Turned by 45 degrees, the box leads with an edge 0.25 * sqrt(2), about 0.354, ahead of
        // its centre, which leaves about 1.146.
        Near(1.5f - 0.25f * MathF.Sqrt(2f), rotHit.distance, 0.01f);

        // The capsule stands upright, so only its radius counts along X, and the distance equals
        // that of the unturned box.
        Assert.True(P.CapsuleCast(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.25f, Vector3.UnitX, out var capHit, 100f));
        Near(1.25f, capHit.distance, 0.01f);
        // Contact needs a travel of 1, so a sweep of 0.9 misses although the sphere's starting
        // point is the same as above.
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 0.9f));
    }

    [Fact]
    public void LinecastStopsAtTheSegmentEnd()
    {
        Row();
        // The two segments end on either side of A's face at 1.5. Both arguments are points, so
        // the end bounds the query without a separate distance.
        Assert.False(P.Linecast(Vector3.Zero, new Vector3(1.4f, 0f, 0f), out _));
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(1.6f, 0f, 0f), out var hit));
        Assert.Equal("A", hit.collider.name);
    }

    [Fact]
    public void OverlapsFindShapesTheyTouchNearestFirst()
    {
        Row();
        // The centre is off the middle of the gap so that the order is certain: A's face is 0.4
        // away and B's 0.6.
        Assert.Equal("A,B", string.Join(",", P.OverlapSphere(new Vector3(2.9f, 0f, 0f), 1f).Select(c => c.name)));
        // The gap runs from 2.5 to 3.5, so a radius of 0.4 at its middle stays 0.1 clear of both
        // boxes.
        Assert.Empty(P.OverlapSphere(new Vector3(3f, 0f, 0f), 0.4f));
        Assert.Equal("B", string.Join(",", P.OverlapBox(new Vector3(4f, 0f, 0f), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity).Select(c => c.name)));
        // A thin box between A and B reaches both lying along X and neither standing up.
        Assert.Equal(2, P.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(0.7f, 0.05f, 0.05f), Quaternion.Identity).Length);
        // The turn about Z points the long side along Y, leaving 0.05 to either side on X, well
        // inside the gap.
        Assert.Empty(P.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(0.7f, 0.05f, 0.05f), QuaternionUtil.Euler(new Vector3(0f, 0f, 90f))));
        Assert.Single(P.OverlapCapsule(new Vector3(6f, -3f, 0f), new Vector3(6f, 3f, 0f), 0.1f));
        // The boxes' tops are at 0.5. This sphere reaches down to 0.4 and touches B; the next one
        // ends at 1.5 and does not.
        Assert.True(P.CheckSphere(new Vector3(4f, 0.9f, 0f), 0.5f));
        Assert.False(P.CheckSphere(new Vector3(4f, 2f, 0f), 0.5f));
        Assert.True(P.CheckBox(new Vector3(5f, 0f, 0f), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.False(P.CheckCapsule(new Vector3(8f, -3f, 0f), new Vector3(8f, 3f, 0f), 0.1f)); // layer 2 is not in the default mask
        Assert.True(P.CheckCapsule(new Vector3(8f, -3f, 0f), new Vector3(8f, 3f, 0f), 0.1f, P.AllLayers));
    }

    [Fact]
    public void ComputePenetrationGivesTheWayOutAndTheDepth()
    {
        var a = new GameObject("A").AddComponent<BoxCollider>();
        var b = new GameObject("B").AddComponent<SphereCollider>();
        // The poses passed in count, not those of the transforms, which both stand at the origin.
        // Box and sphere each reach 0.5 along X, so at 0.8 apart they overlap by 0.2. The
        // direction is the way the first collider has to move to get free; at 1.2 apart there is
        // no overlap and the result is false.
        Assert.True(P.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(0.8f, 0f, 0f), Quaternion.Identity, out var dir, out float dist));
        Near(-1f, dir.X, 0.01f);
        Near(0.2f, dist, 0.01f);
        Assert.False(P.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(1.2f, 0f, 0f), Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void ComputePenetrationWorksForAConvexMeshAgainstABoxInAnUnsteppedScene()
    {
        var side = SceneManager.CreateScene("preview");
        var ps = PhysicsScene.Create(side);
        var hullObject = new GameObject("Hull");
        // Moved after the preview world exists and before the collider is added, so that the
        // collider joins that world. The two rays at the end depend on it.
        SceneManager.MoveGameObjectToScene(hullObject, side);
        var hull = hullObject.AddComponent<MeshCollider>();
        hull.convex = true;
        // The eight corners of a unit cube with no triangle indices: a convex hull follows from
        // its points alone.
        hull.SetMesh(new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f),
            new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f),
        }, Array.Empty<int>());
        var box = new GameObject("Wall").AddComponent<BoxCollider>();
        // One unit thick on X and four on the other axes, so the shortest way out is along X: 0.5
        // + 0.5 - 0.9 = 0.1.
        box.size = new Vector3(1f, 4f, 4f);
        Assert.True(P.ComputePenetration(hull, new Vector3(0f, 0f, 0f), Quaternion.Identity, box, new Vector3(0.9f, 0f, 0f), Quaternion.Identity, out var dir, out float dist));
        Near(-1f, dir.X, 0.01f);
        Near(0.1f, dist, 0.01f);
        // The hull lives in the preview world only.
        Assert.True(ps.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit) && hit.collider == hull);
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var mainHit) && mainHit.collider == box);
    }

    [Fact]
    public void QueriesSeeBodiesWhereTheLastStepLeftThem()
    {
        Floor();
        var box = Box(new Vector3(0f, 0.5f, 0f));
        Steps(5);
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(box, hit.rigidbody);
        // The box rests with its top at 1, four below the ray's start at 5. The tolerance leaves
        // room for slight sinking into the floor.
        Near(4f, hit.distance, 0.05f);
    }

    [Fact]
    public void ClosestPointAndBounds()
    {
        var go = new GameObject("Box");
        go.transform.position = new Vector3(1f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>();
        var b = box.bounds;
        // The scale doubles the box on X only, so around its centre at 1 it reaches from 0 to 2.
        Near(0f, b.min.X, 1e-3f);
        Near(2f, b.max.X, 1e-3f);
        var p = box.ClosestPoint(new Vector3(5f, 0f, 0f));
        Near(2f, p.X, 1e-3f);
        // A point inside the collider is its own closest point and comes back unchanged.
        Assert.Equal(new Vector3(1f, 0.1f, 0f), box.ClosestPoint(new Vector3(1f, 0.1f, 0f)));
        Near(0.5f, box.ClosestPointOnBounds(new Vector3(1f, 3f, 0f)).Y, 1e-3f);
    }

    [Fact]
    public void Bodies_below_a_height_are_the_moving_ones_under_it_in_the_worlds_order_found_without_allocating()
    {
        Floor();
        var resting = Box(new Vector3(0f, 0.5f, 0f), name: "Resting");
        var lower = Box(new Vector3(30f, -20f, 0f), name: "Lower");
        var held = Box(new Vector3(-30f, -20f, 0f), name: "Held");
        held.isKinematic = true;
        var upper = Box(new Vector3(30f, 5f, 5f), name: "Upper");
        var found = new List<Rigidbody>();
        Steps(1);

        // Lower and Held are both at -20, but the kinematic one is left out, so the count is 1.
        Assert.Equal(1, PhysicsScene.Default.GetBodiesBelow(-10f, found));
        Assert.Equal(new[] { lower }, found);
        // Off the floor's edge the upper one falls past the height too; what was in the list stays.
        Steps(120);
        Assert.Equal(2, PhysicsScene.Default.GetBodiesBelow(-10f, found));
        // Lower is listed twice because the second call appends to the list without clearing it.
        // The returned 2 counts only what that call added.
        Assert.Equal(new[] { lower, lower, upper }, found);
        Assert.DoesNotContain(resting, found);
        Assert.DoesNotContain(held, found);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(3, () =>
        {
            // Clear keeps the list's capacity, so filling it again needs no new array and the
            // measured call can come out at zero.
            found.Clear();
            PhysicsScene.Default.GetBodiesBelow(-10f, found);
        }));
    }
}
