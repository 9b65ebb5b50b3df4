/*
 * Checks the outlines that two gizmo components hand to DebugDraw for the colliders on their game
 * object. Each test clears the shared DebugDraw.Shapes list after the setup, calls DrawGizmos
 * directly and reads back the recorded shapes.
 */
using System.Numerics;
using Engine;
using Utility;

namespace Game.Tests.Core.Events;

public class ColliderGizmosTests : GameFixture
{
    [Fact]
    public void Box_outlines_follow_the_object_and_each_collider()
    {
        var go = new GameObject("crate");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(2, 2, 2);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(1, 2, 3);
        // Left at its defaults; it just has to bring the shape count to two.
        go.AddComponent<BoxCollider>();
        var gizmos = go.AddComponent<BoxColliderGizmos>();
        gizmos.gizmoColor = Color.red;
        DebugDraw.Clear();

        gizmos.DrawGizmos();

        Assert.Equal(2, DebugDraw.Shapes.Count);
        var first = DebugDraw.Shapes[0];
        // Centre: position + scale * center, so y = 2 + 2 * 1 = 4. Size: (1, 2, 3) * 2 = (2, 4,
        // 6).
        Assert.Equal(new Vector3(1, 4, 3), first.A);
        Assert.Equal(new Vector3(2, 4, 6), first.B);
        Assert.Equal(Color.red, first.Color);

        DebugDraw.Clear();
        gizmos.showGizmo = false;
        gizmos.DrawGizmos();
        Assert.Empty(DebugDraw.Shapes);
    }

    [Fact]
    public void Sphere_outlines_scale_the_radius_and_take_the_given_colour()
    {
        var go = new GameObject("ball");
        go.transform.localScale = new Vector3(1, 3, 1);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var gizmos = go.AddComponent<SphereColliderGizmos>();
        gizmos.AddColor(Color.blue);
        DebugDraw.Clear();

        gizmos.DrawGizmos();

        var shape = Assert.Single(DebugDraw.Shapes);
        // The scale (1, 3, 1) is uneven, and the 3 is the factor used: 0.5 * 3 = 1.5.
        Assert.Equal(1.5f, shape.Radius, 4);
        Assert.Equal(Color.blue, shape.Color);
    }
}
