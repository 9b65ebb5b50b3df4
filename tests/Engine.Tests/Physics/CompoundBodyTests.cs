using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A body of many colliders: colliders added or removed over a frame are taken in once, with the same result as a body built whole.</summary>
public class CompoundBodyTests : PhysicsFixture
{
    /// <summary>Box <paramref name="i"/> of an L: a row along X and a column up from its end, so the centre is off the origin.</summary>
    static Vector3 Cell(int i) => i < 40 ? new Vector3(i * 0.1f, 0f, 0f) : new Vector3(3.9f, (i - 39) * 0.1f, 0f);

    const int Cells = 60;

    static void Near(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    static GameObject AddBoxes(GameObject root, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var box = new GameObject("Cell" + i);
            box.transform.SetParent(root.transform, false);
            box.transform.localPosition = Cell(i);
            box.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        }
        return root;
    }

    /// <summary>The same L built whole: colliders first, the body last, which takes them all in at once.</summary>
    static Rigidbody Whole(Vector3 at, int cells = Cells)
    {
        var root = new GameObject("Whole");
        root.transform.position = at;
        AddBoxes(root, 0, cells);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 6f;
        return rb;
    }

    /// <summary>A body in the world, stepped once, then given its colliders one by one.</summary>
    static Rigidbody Grown(Vector3 at)
    {
        var root = new GameObject("Grown");
        root.transform.position = at;
        AddBoxes(root, 0, 1);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 6f;
        Steps(1);
        rb.position = at;
        rb.velocity = Vector3.Zero;
        return rb;
    }

    [Fact]
    public void Colliders_added_over_a_frame_are_taken_in_with_one_refresh_and_the_body_moves_as_one_built_whole()
    {
        Floor();
        var whole = Whole(new Vector3(-5f, 2f, 0f));
        var grown = Grown(new Vector3(5f, 2f, 0f));
        whole.position = new Vector3(-5f, 2f, 0f);
        whole.velocity = Vector3.Zero;
        int before = PhysicsScene.Default.massRefreshes;
        AddBoxes(grown.gameObject, 1, Cells);
        Assert.Equal(0, PhysicsScene.Default.massRefreshes - before);
        Steps(1);
        Assert.Equal(1, PhysicsScene.Default.massRefreshes - before);

        Near(whole.centerOfMass, grown.centerOfMass, 1e-4f);
        Near(whole.inertiaTensor, grown.inertiaTensor, 1e-3f);
        Steps(150);
        Near(whole.position + new Vector3(10f, 0f, 0f), grown.position, 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(whole.rotation, grown.rotation)) > 0.9999f, $"{whole.rotation} vs {grown.rotation}");
    }

    [Fact]
    public void What_reads_a_body_in_the_frame_its_colliders_came_sees_them()
    {
        var whole = Whole(new Vector3(-5f, 20f, 0f));
        var grown = Grown(new Vector3(5f, 20f, 0f));
        AddBoxes(grown.gameObject, 1, Cells);

        Near(whole.centerOfMass, grown.centerOfMass, 1e-4f);
        Near(whole.worldCenterOfMass + new Vector3(10f, 0f, 0f), grown.worldCenterOfMass, 1e-3f);
        // The top of the column, added last, is where a ray finds it, on the grown body.
        var top = grown.transform.TransformPoint(Cell(Cells - 1));
        Assert.True(global::Engine.Physics.Raycast(top + new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(grown, hit.rigidbody);
        Assert.Equal("Cell" + (Cells - 1), hit.collider.name);
    }

    [Fact]
    public void A_joint_made_in_the_frame_the_colliders_came_holds_the_body_as_it_holds_one_built_whole()
    {
        var whole = Whole(new Vector3(-5f, 5f, 0f));
        var grown = Grown(new Vector3(5f, 5f, 0f));
        whole.position = new Vector3(-5f, 5f, 0f);
        whole.velocity = Vector3.Zero;
        AddBoxes(grown.gameObject, 1, Cells);
        whole.gameObject.AddComponent<FixedJoint>();
        grown.gameObject.AddComponent<FixedJoint>();
        Steps(60);
        // Held at its origin, the L sags a little under its weight: the same way both times.
        Near(whole.position + new Vector3(10f, 0f, 0f), grown.position, 0.01f);
        Assert.True(MathF.Abs(Quaternion.Dot(whole.rotation, grown.rotation)) > 0.99999f, $"{whole.rotation} vs {grown.rotation}");
    }

    [Fact]
    public void Colliders_removed_over_a_frame_leave_the_body_as_one_built_of_the_rest()
    {
        var whole = Whole(new Vector3(-5f, 20f, 0f), cells: 40);
        var grown = Grown(new Vector3(5f, 20f, 0f));
        AddBoxes(grown.gameObject, 1, Cells);
        Steps(1);
        int before = PhysicsScene.Default.massRefreshes;
        for (int i = 40; i < Cells; i++) EngineObject.DestroyImmediate(grown.transform.Find("Cell" + i)!.gameObject);
        Steps(1);
        Assert.Equal(1, PhysicsScene.Default.massRefreshes - before);
        Near(whole.centerOfMass, grown.centerOfMass, 1e-4f);
        Near(whole.inertiaTensor, grown.inertiaTensor, 1e-3f);
    }
}
