/*
 * Pins down the static helpers that the building code relies on: bounds, grid and clamp
 * arithmetic, material and colour swaps, child search and layers, physics queries, rigid bodies
 * and unique ids. The tests build small objects, call one helper and compare the result with
 * values worked out by hand. Renderers supplies the shared mix of enabled, disabled, missing and
 * ignored entries for the swap tests, and PartKit supplies a part whose collider sits on a child.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Trellmark.Features.Runtime.Extensions;

namespace Game.Tests.Building.Package;

public class HelpersTests : GameFixture
{
    /// <summary>
    /// The result is an axis-aligned box around the turned one. A unit box at 45 degrees needs cos
    /// 45 + sin 45 = 1.41421 along x and z, while ignoring the rotation leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 1f)]
    [InlineData(45f, false, 1.41421f, 1.41421f)]
    [InlineData(45f, true, 1f, 1f)]
    [InlineData(90f, false, 3f, 1f)]   // a 1 x 1 x 3 box turned a quarter: its length lies along x
    public void World_bounds_grow_with_rotation_unless_it_is_ignored(float yaw, bool ignoreRotation, float sizeX, float sizeZ)
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.rotation = QuaternionUtil.Euler(0, yaw, 0);
        // The yaw picks the shape: a unit cube turned by 90 degrees would measure the same as
        // before, so that row uses a long box to make the swap of x and z visible.
        var local = new Bounds(Vector3.Zero, yaw == 90f ? new Vector3(1, 1, 3) : Vector3.One);
        var box = MathExtension.GetWorldBounds(t, local, ignoreRotation);
        Assert.Equal(new Vector3(1, 2, 3), box.center);
        Assert.Equal(sizeX, box.size.X, 3);
        Assert.Equal(sizeZ, box.size.Z, 3);
    }

    [Fact]
    public void World_bounds_follow_scale_and_the_local_centre()
    {
        var t = new GameObject("t").transform;
        t.localScale = new Vector3(2, 1, 1);
        // Scale applies to the offset as well as to the size: the centre goes from x 1 to 2 and
        // the width from 1 to 2.
        var box = MathExtension.GetWorldBounds(t, new Bounds(new Vector3(1, 0, 0), Vector3.One), true);
        Assert.Equal(new Vector3(2, 0, 0), box.center);
        Assert.Equal(new Vector3(2, 1, 1), box.size);
    }

    /// <summary>
    /// The value is divided by the grid, rounded and multiplied back. With grid 0.5, 0.75 gives
    /// 1.5, rounds to 2 and returns 1. With grid 2, 3 gives 1.5 and 5 gives 2.5; both round to 2
    /// and return 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1.5f, 2.5f, 0f, 2f, 2f)]
    [InlineData(0.5f, 0.3f, -0.3f, 0.75f, 0.5f, -0.5f, 1f)]
    [InlineData(2f, 3f, 5f, -1f, 4f, 4f, -0f)]
    public void Grid_rounds_halves_to_the_even_neighbour(float grid, float x, float y, float z, float ex, float ey, float ez)
    {
        var g = MathExtension.Grid(grid, new Vector3(x, y, z));
        Assert.Equal(new Vector3(ex, ey, ez), g);
    }

    /// <summary>
    /// Here min is 2 and max is 1. The test against min comes first, so 1.99 gives 2 although that
    /// is above max; from 2 upwards the value passes min and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1.99f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(5f, 1f)]
    public void Clamp_lets_min_win_when_it_is_above_max(float value, float expected)
    {
        var r = MathExtension.Clamp(new Vector3(value), new Vector3(2), new Vector3(1));
        Assert.Equal(new Vector3(expected), r);
    }

    [Fact]
    public void Clamp_works_per_component()
    {
        // One component falls below the range, one inside it and one above, so a mix-up between
        // axes or limits would show.
        var r = MathExtension.Clamp(new Vector3(-5, 0.5f, 9), Vector3.Zero, Vector3.One);
        Assert.Equal(new Vector3(0, 0.5f, 1), r);
    }

    [Fact]
    public void Bounds_of_a_model_are_measured_unrotated_and_relative_to_the_target()
    {
        var root = new GameObject("root");
        root.transform.position = new Vector3(10, 0, 0);
        root.transform.rotation = QuaternionUtil.Euler(0, 45, 0);
        root.transform.localScale = new Vector3(3, 3, 3);
        var cube = Primitives.Create(PrimitiveType.Cube, "cube");
        cube.transform.SetParent(root.transform, false);
        cube.transform.localPosition = new Vector3(0, 0.5f, 0);
        cube.transform.localScale = new Vector3(2, 1, 1);
        // If this cube were counted, the box would reach from y 0 to 5.5, with its centre at 2.75
        // and a height of 5.5.
        var excluded = Primitives.Create(PrimitiveType.Cube, "excluded");
        excluded.transform.SetParent(root.transform, false);
        excluded.transform.localPosition = new Vector3(0, 5, 0);

        var b = MathExtension.GetBounds(root, new Renderer[] { excluded.GetComponent<MeshRenderer>()! });
        // The box is in the root's own units: neither its position at x 10, nor its 45 degree
        // turn, nor its scale of 3 appears in the numbers.
        Assert.Equal(new Vector3(0, 0.5f, 0), b.center);
        Assert.Equal(new Vector3(2, 1, 1), b.size);
        // Measuring must leave the target as it was found, so scale and turn are read again after
        // the call.
        Assert.Equal(new Vector3(3, 3, 3), root.transform.localScale);
        Assert.Equal(45f, root.transform.eulerAngles.Y, 3);
    }

    /// <summary>
    /// Builds the list the swap tests share. The null entry stands for a renderer that is gone, and
    /// the list holds the ignored renderer too, so leaving it out is up to the helper's ignore
    /// argument.
    /// </summary>
    static (List<Renderer?> all, MeshRenderer on, MeshRenderer off, MeshRenderer ignored) Renderers()
    {
        var on = Primitives.Create(PrimitiveType.Cube, Color.white, "on").GetComponent<MeshRenderer>()!;
        var off = Primitives.Create(PrimitiveType.Cube, Color.white, "off").GetComponent<MeshRenderer>()!;
        off.enabled = false;
        var ignored = Primitives.Create(PrimitiveType.Cube, Color.white, "ignored").GetComponent<MeshRenderer>()!;
        return (new List<Renderer?> { on, null, off, ignored }, on, off, ignored);
    }

    [Fact]
    public void Material_swaps_skip_disabled_missing_and_ignored_renderers()
    {
        var (all, on, off, ignored) = Renderers();
        var before = off.sharedMaterial;
        var preview = new Material(Color.blue);
        RenderExtension.ChangeMaterialRecursively(all, preview, new List<Renderer?> { ignored });
        Assert.Same(preview, on.sharedMaterial);
        Assert.Same(before, off.sharedMaterial);
        Assert.NotSame(preview, ignored.sharedMaterial);

        // The record gives the enabled renderer another material and the disabled one the preview,
        // so an unwanted write to the disabled one would show. The ignored renderer has no entry
        // and the ignore list is null, so the helper has to cope with both.
        var record = new Dictionary<Renderer, Material[]> { [on] = new[] { before! }, [off] = new[] { preview } };
        RenderExtension.ChangeMaterialRecursively(all, record, null);
        Assert.Same(before, on.sharedMaterial);
        Assert.Same(before, off.sharedMaterial);
    }

    [Fact]
    public void Colour_swaps_also_tint_disabled_renderers_but_not_ignored_ones()
    {
        var (all, on, off, ignored) = Renderers();
        // Unlike the material swap, this one reaches the disabled renderer, so the two helpers do
        // not share one rule for what to skip.
        RenderExtension.ChangeMaterialColorRecursively(all, Color.red, new List<Renderer?> { ignored });
        Assert.Equal(Color.red, on.material.color);
        Assert.Equal(Color.red, off.material.color);
        Assert.Equal(Color.white, ignored.sharedMaterial!.color);
    }

    [Fact]
    public void Child_search_is_depth_first_and_compares_a_child_before_its_children()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        a.SetParent(root);
        // Two objects share the name: this one lies a level deeper but under the first child, and
        // the other is a direct child that comes later. Returning this one proves that a branch is
        // searched to its end before the next begins.
        var deep = new GameObject("target").transform;
        deep.SetParent(a);
        var b = new GameObject("target").transform;
        b.SetParent(root);
        Assert.Same(deep, SceneObjectExtension.RecursiveFindChild(root, "target"));
        Assert.Same(a, SceneObjectExtension.RecursiveFindChild(root, "a"));
        Assert.Null(SceneObjectExtension.RecursiveFindChild(root, "none"));
        // The search starts below the object it is given, so the root's own name is not a match.
        Assert.Null(SceneObjectExtension.RecursiveFindChild(root, "root"));
    }

    [Fact]
    public void Layers_are_set_on_every_descendant()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var grandchild = new GameObject("grandchild");
        grandchild.transform.SetParent(child.transform);
        SceneObjectExtension.SetLayerRecursively(root, 8);
        Assert.All(new[] { root, child, grandchild }, g => Assert.Equal(8, g.layer));
        // A null root must be accepted without an exception; there is nothing else to check.
        SceneObjectExtension.SetLayerRecursively(null, 3);
    }

    [Fact]
    public void Neighbours_are_found_through_their_parents_up_to_the_buffer_limit()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        var found = new List<BuildingPart>();
        // The part was just created and moved and no frame has run, so the transforms are synced
        // by hand before the query.
        Physics.SyncTransforms();
        // The collider belongs to the part's Model child while BuildingPart sits on the object
        // above, so the helper has to look up the parents to find it.
        Assert.Equal(1, PhysicsExtension.GetNeighborsType(new Vector3(0, 0.5f, 0), new Vector3(0.25f), Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide, found));
        Assert.Same(part, found[0]);

        // Forty boxes in rows of seven span x 20 to 20.6 and z 0 to 0.5, well inside the query's
        // half size of 3. The count is therefore capped by the buffer, not by the reach.
        for (int i = 0; i < 40; i++) Bodies.Box(new Vector3(20 + (i % 7) * 0.1f, 0.5f, (i / 7) * 0.1f), name: "b" + i);
        Physics.SyncTransforms();
        var colliders = new List<Collider>();
        Assert.Equal(PhysicsExtension.MAX_ALLOC_COUNT, PhysicsExtension.GetNeighborsType(new Vector3(20, 0.5f, 0), new Vector3(3), Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide, colliders));
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_rigid_body_is_added_once_and_set_as_asked(bool hadBody, bool useGravity, bool isKinematic)
    {
        var target = new GameObject("target");
        var own = hadBody ? target.AddComponent<Rigidbody>() : null;
        // An existing body starts with the opposite of both settings, so the assertions below pass
        // only if the helper writes them.
        if (own != null) { own.useGravity = !useGravity; own.isKinematic = !isKinematic; }

        var body = PhysicsExtension.AddRigibody(target, useGravity, isKinematic);

        Assert.NotNull(body);
        if (own != null) Assert.Same(own, body);
        Assert.Single(target.GetComponents<Rigidbody>());
        Assert.Equal(useGravity, body!.useGravity);
        Assert.Equal(isKinematic, body.isKinematic);
        // Without a target there is nothing to add to, and the helper answers null.
        Assert.Null(PhysicsExtension.AddRigibody(null, true, false));
    }

    [Fact]
    public void Unique_ids_differ_within_a_run_and_repeat_from_one_run_to_the_next()
    {
        // ToList draws the ids now. Left lazy, the query would draw new ones at each use, after
        // Restart as well, and the comparison would mean nothing.
        var first = Enumerable.Range(0, 200).Select(_ => MathExtension.GetUniqueID()).ToList();
        Assert.Equal(200, first.Distinct().Count());
        // Restart puts the id generator back to its starting point, so the same 200 ids have to
        // come out in the same order.
        Restart();
        var again = Enumerable.Range(0, 200).Select(_ => MathExtension.GetUniqueID()).ToList();
        Assert.Equal(first, again);
    }
}
