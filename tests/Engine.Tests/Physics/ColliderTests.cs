/*
 * Drives box, mesh, capsule and sphere colliders through the engine and checks where bodies come
 * to rest, what rays hit and what bounds come out. The tests build objects by hand or with the
 * fixture's helpers, advance time with Steps, then compare positions within a tolerance, as a
 * solved contact is not exact. A collider moved by hand is queried only after a step or
 * SyncTransforms has carried the move over.
 */
using System.Numerics;
using Engine;
using P = Engine.Physics;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class ColliderTests : PhysicsFixture
{
    /// <summary>
    /// Corners of a unit cube centred on the origin: valid triangle indices run from 0 to 7, and a
    /// hull of them rests with its centre 0.5 above the floor.
    /// </summary>
    static readonly Vector3[] CubeCorners =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    };

    static GameObject TriangleFloor(float y)
    {
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(0f, y, 0f);
        var mesh = go.AddComponent<MeshCollider>();
        // Both triangles wind so that their normal points up: for 0, 2, 1 the edges (40, 0, 40)
        // and (40, 0, 0) have the cross product (0, 1600, 0).
        mesh.SetMesh(
            new[] { new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, -20f), new Vector3(20f, 0f, 20f), new Vector3(-20f, 0f, 20f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return go;
    }

    [Fact]
    public void BoxLandsOnATriangleMeshAndRaysHitIt()
    {
        var ground = TriangleFloor(1f);
        var box = Box(new Vector3(0f, 3f, 0f));
        Steps(150);
        // The surface at y = 1 plus the box's half height of 0.5.
        Near(1.5f, box.position.Y, 0.05f);
        // The ray goes down at x = 5, z = 3, clear of the box at the origin, so it meets the mesh
        // after 5 - 1 = 4 units.
        Assert.True(P.Raycast(new Vector3(5f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(ground.GetComponent<MeshCollider>(), hit.collider);
        Near(4f, hit.distance, 1e-3f);
        Near(1f, MathF.Abs(hit.normal.Y), 1e-3f);
    }

    [Fact]
    public void ConvexMeshBodyRestsLikeTheBoxItOutlines()
    {
        Floor();
        var go = new GameObject("Hull");
        go.transform.position = new Vector3(0f, 2f, 0f);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.convex = true;
        // The hull comes from the points alone; no triangles are given.
        mesh.SetMesh(CubeCorners, Array.Empty<int>());
        var rb = go.AddComponent<Rigidbody>();
        Steps(150);
        Near(0.5f, rb.position.Y, 0.05f);
    }

    [Fact]
    public void MeshColliderRejectsBadTriangles()
    {
        var mesh = new GameObject("M").AddComponent<MeshCollider>();
        // Two indices make no whole triangle; in the next case index 8 is one past the last of the
        // eight corners.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(CubeCorners, new[] { 0, 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh(CubeCorners, new[] { 0, 1, 8 }));
    }

    /// <summary>
    /// Logs the frame of each enter and exit beside the counts, so a failure message shows when the
    /// contact was dropped or begun again.
    /// </summary>
    sealed class ExitCounter : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
    {
        public int enters, exits;
        public readonly List<string> frames = new();
        public void OnCollisionEnter(Collision c) { enters++; frames.Add("e" + Time.frameCount); }
        public void OnCollisionExit(Collision c) { exits++; frames.Add("x" + Time.frameCount); }
    }

    [Fact]
    public void CapsuleRefitEveryFrameKeepsItsContactAndGrows()
    {
        Floor();
        var go = new GameObject("Character");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Keeps the capsule upright; the bottom worked out at the end ignores rotation and would
        // be wrong for a tilted body.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var counter = go.AddComponent<ExitCounter>();
        Steps(60);
        Near(1f, rb.position.Y, 0.03f);
        for (int i = 0; i < 50; i++)
        {
            // Height grows by 0.01 while the centre rises by 0.005, so the local bottom stays put:
            // at i = 49 it is 0.245 - 2.49 / 2 = -1, as at i = 0. The body therefore needs no push
            // up from the floor.
            capsule.height = 2f + i * 0.01f;
            capsule.center = new Vector3(0f, i * 0.005f, 0f);
            Steps(1);
        }
        Steps(30);
        Assert.True(counter.enters == 1 && counter.exits == 0, $"enters {counter.enters} exits {counter.exits} at frames {string.Join(",", counter.frames)}");
        // Bottom of the capsule stays on the floor: centre + half height.
        var bottom = rb.position.Y + capsule.center.Y - capsule.height / 2f;
        Near(0f, bottom, 0.03f);
    }

    [Theory]
    [InlineData(0, 2f, 0.5f, 2f)] // along X: 2 wide
    [InlineData(1, 0.5f, 2f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, 2f)]
    public void CapsuleDirectionSetsItsLongAxis(int direction, float sx, float sy, float sz)
    {
        var capsule = new GameObject("C").AddComponent<CapsuleCollider>();
        // A radius of 0.25 makes the capsule 0.5 wide; the length of 2 along its axis comes from
        // the height, which is left at its default.
        capsule.radius = 0.25f;
        capsule.direction = direction;
        var size = capsule.bounds.size;
        var expected = new Vector3(sx, sy, sz);
        if (direction == 0) expected = new Vector3(2f, 0.5f, 0.5f);
        Near(expected.X, size.X, 1e-3f);
        Near(expected.Y, size.Y, 1e-3f);
        Near(expected.Z, size.Z, 1e-3f);
    }

    [Fact]
    public void ChildCollidersFormOneBodyAndScaleWithTheirObject()
    {
        Floor();
        var root = new GameObject("Dumbbell");
        root.transform.position = new Vector3(0f, 3f, 0f);
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new GameObject("End");
            end.transform.SetParent(root.transform, false);
            end.transform.localPosition = new Vector3(x, 0f, 0f);
            // The scale acts on the collider too: the radius of 0.25 set below becomes 0.5 in the
            // world.
            end.transform.localScale = new Vector3(2f);
            end.AddComponent<SphereCollider>().radius = 0.25f;
        }
        // The body is added last, on the root, which has no collider of its own; it has to gather
        // both spheres from its children.
        var rb = root.AddComponent<Rigidbody>();
        Steps(150);
        // Two spheres of radius 0.5 side by side: the body rests 0.5 above the floor, level.
        Near(0.5f, rb.position.Y, 0.05f);
        Assert.Equal(2, rb.GetComponentsInChildren<Collider>().Length);
        Assert.All(rb.GetComponentsInChildren<Collider>(), c => Assert.Same(rb, c.attachedRigidbody));
    }

    [Fact]
    public void DisabledColliderIsNotHitAndComesBackWhenEnabled()
    {
        var go = new GameObject("Target");
        var box = go.AddComponent<BoxCollider>();
        box.enabled = false;
        // No step runs between the switch and the ray, so enabling and disabling must reach
        // queries at once.
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        box.enabled = true;
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
        Assert.Null(box.attachedRigidbody);
    }

    [Fact]
    public void MovingAStaticColliderByHandMovesItForQueriesAfterTheStep()
    {
        var go = new GameObject("Wall");
        go.AddComponent<BoxCollider>();
        go.transform.position = new Vector3(10f, 0f, 0f);
        Steps(1);
        Assert.True(P.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _));
        go.transform.position = new Vector3(20f, 0f, 0f);
        // No step follows the second move, so this call is what brings the new position to the
        // rays below.
        P.SyncTransforms();
        Assert.False(P.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(P.Raycast(new Vector3(20f, 5f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void DebugViewTogglesWithF3AndDrawsEachCollider()
    {
        Floor();
        Ball(new Vector3(0f, 3f, 0f));
        var view = new GameObject("Debug").AddComponent<PhysicsDebugView>();
        Steps(1);
        Assert.Empty(DebugDraw.Shapes);
        // The key is held for one step only, so the view is toggled once and stays shown after the
        // release.
        InputFeed.SetKey(Key.F3, true);
        Steps(1);
        InputFeed.SetKey(Key.F3, false);
        Assert.True(view.show);
        Assert.Contains(DebugDraw.Shapes, s => s.Kind == DebugDraw.ShapeKind.WireBox);
        // The sphere is the ball with its default radius of 0.5; the box above it in the list of
        // checks is the floor.
        Assert.Contains(DebugDraw.Shapes, s => s.Kind == DebugDraw.ShapeKind.WireSphere && MathF.Abs(s.Radius - 0.5f) < 1e-4f);
    }
}
