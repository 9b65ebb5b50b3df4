/*
 * Checks how parent position, rotation and scale combine in the transform hierarchy, along with
 * the quaternion helpers, using small scenes of game objects. The tests set local or world values
 * on one transform, then read derived values back from it or from a child. Vectors are compared
 * through Near, which allows for float rounding, while sibling order is compared exactly.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests : EngineFixture
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_pose_follows_parent()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = QuaternionUtil.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        // +90 about Y turns forward (+Z) into right (+X); scale doubles the offset.
        Near(new Vector3(12, 0, 0), c.position);
        Near(Vector3.UnitX, c.forward);
        Near(new Vector3(2, 2, 2), c.lossyScale);
        // The inverse undoes the steps backwards: 12 - 10 leaves 2 along X, the turn back makes
        // that 2 along Z, and dividing by the scale gives 1.
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(c.position));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_pose()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(5, 1, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 1, 1);
        a.SetParent(p, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), a.position);
        // The world position is held, so the local one is the difference: (1, 1, 1) - (5, 1, 0).
        Near(new Vector3(-4, 0, 1), a.localPosition);

        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 1, 1);
        // Here the local (1, 1, 1) is held instead and now counts from the parent, giving (6, 2,
        // 1).
        b.SetParent(p, worldPositionStays: false);
        Near(new Vector3(6, 2, 1), b.position);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var q = QuaternionUtil.Euler(x, y, z);
        var e = QuaternionUtil.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
        // Rotations are compared, not angles, because different Euler triples can describe one
        // rotation.
        Assert.True(QuaternionUtil.Angle(q, QuaternionUtil.Euler(e)) < 0.01f);
    }

    [Fact]
    public void Look_at_points_forward_at_target()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 13));
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(-9, 2, 3));
        Near(-Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
    }

    [Fact]
    public void Cannot_parent_under_own_descendant()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Accepting this would close a loop, with a and b each the parent of the other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Sibling_order_can_change()
    {
        var p = new GameObject("p").transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names) new GameObject(n).transform.SetParent(p);
        p.Find("z")!.SetAsFirstSibling();
        Assert.Equal(new[] { "z", "x", "y" }, Enumerable.Range(0, 3).Select(i => p.GetChild(i).name));
        Assert.Equal(0, p.Find("z")!.GetSiblingIndex());
    }
}
