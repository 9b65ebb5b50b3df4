/*
 * Tests the list of things to draw that is built for one camera: opaque renderers gathered into
 * batches by mesh, and transparent ones kept singly in drawing order. Tests place cubes with Cube,
 * change materials, transforms or visibility, call Build, and then ask Drawn which colour a
 * renderer ended up with. Many cases turn on who owns a material, since reading a renderer's
 * material can give it a private copy while its sharedMaterial is the very object others use. The
 * same list and camera serve every Build within a test.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class DrawListTests : EngineFixture
{
    static readonly Color Blue = new(0.2f, 0.3f, 0.9f);
    readonly DrawList list = new();
    readonly Camera cam;

    public DrawListTests()
    {
        Screen.SetSize(1600, 900);
        cam = new GameObject("Cam").AddComponent<Camera>();
    }

    /// <summary>
    /// Rebuilds from the scene as it stands now, so it has to be called again after a change before
    /// the list is inspected.
    /// </summary>
    void Build() => list.Build(cam, cam.worldToCameraMatrix, cam.aspect);

    /// <summary>
    /// The default depth of 8 puts the cube in front of the unmoved camera. Cubes made with an
    /// equal colour start out with the same material, which several tests rely on.
    /// </summary>
    static MeshRenderer Cube(Color color, float x, float z = 8f)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, $"Cube {x}");
        go.transform.position = new Vector3(x, 0, z);
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>The colour the draw list shows the renderer in, or null when it is not drawn.</summary>
    Color? Drawn(Renderer r)
    {
        // Only the first count entries of a batch's renderers are valid, so the loop stops there
        // and not at the end of the array. The colour is read per instance because one batch can
        // hold several.
        foreach (var b in list.opaque)
            for (int i = 0; i < b.count; i++)
                if (ReferenceEquals(b.renderers[i], r)) return b.ColorAt(i);
        foreach (var t in list.transparent)
            if (ReferenceEquals(t.renderer, r)) return t.material.color;
        return null;
    }

    [Fact]
    public void Renderers_of_one_mesh_draw_in_one_batch_and_each_keeps_its_own_colour()
    {
        var a = Cube(Color.red, -2);
        var b = Cube(Color.red, 0);
        var c = Cube(Blue, 2);
        // Reading material gives this cube its own copy, so turning it green leaves the other red
        // cube alone even though they began with one material.
        b.material.color = Color.green;
        var ball = Primitives.Create(PrimitiveType.Sphere, Color.red, "Ball").GetComponent<MeshRenderer>()!;
        ball.transform.position = new Vector3(0, 2, 8);

        Build();

        // Three cubes in three colours still form a single batch, and the sphere makes the second
        // because its mesh differs.
        var cubes = Assert.Single(list.opaque, x => x.mesh == Mesh.GetPrimitive(PrimitiveType.Cube));
        Assert.Equal(3, cubes.count);
        Assert.Equal(2, list.opaque.Count);
        Assert.Equal(Color.red, Drawn(a));
        Assert.Equal(Color.green, Drawn(b));
        Assert.Equal(Blue, Drawn(c));
        Assert.Equal(Color.red, Drawn(ball));
    }

    [Fact]
    public void Instances_carry_the_world_pose_and_a_mirrored_one_gets_a_batch_of_its_own()
    {
        var plain = Cube(Color.red, -2);
        plain.transform.rotation = QuaternionUtil.Euler(10, 40, 0);
        plain.transform.localScale = new Vector3(1, 2, 3);
        var mirrored = Cube(Color.red, 2);
        // A negative scale on one axis reverses the winding of the triangles, so this cube cannot
        // share draw state with the plain one although mesh and colour match.
        mirrored.transform.localScale = new Vector3(-1, 1, 1);

        Build();

        Assert.Equal(2, list.opaque.Count);
        foreach (var b in list.opaque)
        {
            // Each batch holds exactly one renderer here, so index 0 is its matrix.
            var r = Assert.Single(b.renderers.Take(b.count));
            Assert.Equal(ReferenceEquals(r, mirrored), b.mirrored);
            var expected = r.transform.localToWorldMatrix;
            var actual = b.ModelAt(0);
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    Assert.True(MathF.Abs(expected[i, j] - actual[i, j]) < 1e-5f, $"{r.name} [{i},{j}]: {expected[i, j]} vs {actual[i, j]}");
        }
    }

    [Fact]
    public void A_colour_changed_at_run_time_shows_in_the_next_frame_for_every_renderer_sharing_the_material()
    {
        var a = Cube(Color.red, -2);
        var b = Cube(Color.red, 2);
        Build();
        Assert.Equal(Color.red, Drawn(b));

        // sharedMaterial returns the common object without copying, so this single write has to
        // reach both cubes.
        a.sharedMaterial!.color = Color.yellow;
        Runtime.Frame();
        Build();

        Assert.Equal(Color.yellow, Drawn(a));
        Assert.Equal(Color.yellow, Drawn(b));
        Assert.Single(list.opaque);
    }

    public static TheoryData<string> SharingCases => new()
    {
        "both given it as sharedMaterial",
        "both given it through materials",
        "both given it through material",
        "one's own copy handed to the other as sharedMaterial",
        "primitives of one colour",
    };

    /// <summary>
    /// Each case leaves both cubes showing the same blue material m, reached by a different way of
    /// assigning it. The steps after the switch are then the same for all of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(SharingCases))]
    public void A_tint_of_one_renderer_never_reaches_another_sharing_its_material(string sharing)
    {
        var a = Cube(Color.white, -2);
        var b = Cube(Color.white, 2);
        var m = new Material(Blue) { name = "Paint" };
        switch (sharing)
        {
            case "both given it as sharedMaterial": a.sharedMaterial = m; b.sharedMaterial = m; break;
            case "both given it through materials": a.materials = new[] { m }; b.materials = new[] { m }; break;
            case "both given it through material": a.material = m; b.material = m; break;
            case "one's own copy handed to the other as sharedMaterial":
                a.sharedMaterial = m;
                // Here m becomes the copy that belonged to the first cube alone. Giving it to the
                // second makes it shared again, so the first must take a fresh copy before it is
                // tinted.
                m = a.material;
                b.sharedMaterial = m;
                break;
            case "primitives of one colour":
                // Nothing is assigned in this case: both cubes were created white and so already
                // hold one material, which is just repainted blue.
                m = a.sharedMaterial!;
                m.color = Blue;
                Assert.Same(m, b.sharedMaterial);
                break;
        }

        // This read is where the separation must happen, because the second cube still draws with
        // m. If m itself came back, both cubes would turn red.
        a.material.color = Color.red;
        Build();

        Assert.Equal(Color.red, Drawn(a));
        Assert.Equal(Blue, Drawn(b));
        Assert.Equal(Blue, m.color);
        Assert.Same(m, b.sharedMaterial);
        // Still one batch: a tint changes the colour, not the batch.
        Assert.Single(list.opaque);
    }

    [Fact]
    public void A_material_given_through_materials_stays_as_is_once_no_other_renderer_draws_with_it()
    {
        var a = Cube(Color.white, -2);
        var b = Cube(Color.white, 2);
        var m = new Material(Blue);
        a.materials = new[] { m };
        b.materials = new[] { m };
        // With the second cube destroyed and a frame run, the first is the only user of m, so
        // reading its material returns m itself and the tint lands there.
        EngineObject.Destroy(b.gameObject);
        Runtime.Frame();

        Assert.Same(m, a.material);
        a.material.color = Color.red;
        Assert.Equal(Color.red, m.color);
    }

    [Fact]
    public void A_copy_made_by_instantiate_shows_the_same_mesh_and_colour_and_owns_the_original_tint_apart()
    {
        var original = Cube(Color.red, -2);
        var shared = Cube(Color.red, 0).sharedMaterial;
        original.material.color = Color.green;
        // The object cloned here already has a private green material. Tinting the clone must
        // therefore not reach back into the original.
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        copy.transform.position = new Vector3(2, 0, 8);
        var plainCopy = EngineObject.Instantiate(Cube(Color.red, 4).gameObject).GetComponent<MeshRenderer>()!;

        copy.material.color = Color.yellow;
        Runtime.Frame();
        Build();

        Assert.Equal(Color.green, Drawn(original));
        Assert.Equal(Color.yellow, Drawn(copy));
        // A clone of an untinted cube stays on the common red material instead of getting one of
        // its own.
        Assert.Same(shared, plainCopy.sharedMaterial);
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cube), plainCopy.GetComponent<MeshFilter>()!.sharedMesh);
        // The five are the original, the cube made only to fetch the shared material, the tinted
        // clone, the cube at 4 and its clone.
        Assert.Equal(5, Assert.Single(list.opaque).count);
    }

    [Fact]
    public void Only_what_the_camera_sees_is_listed()
    {
        var seen = Cube(Color.red, 0);
        var behind = Cube(Color.red, 0, -8);
        var aside = Cube(Color.red, 60);
        var masked = Cube(Color.red, 1);
        masked.gameObject.layer = 5;
        // Clearing bit 5 hides layer 5 and leaves every other layer visible, so only the cube
        // moved to that layer is masked out.
        cam.cullingMask = ~(1 << 5);
        var disabled = Cube(Color.red, -1);
        disabled.enabled = false;
        var inactive = Cube(Color.red, 2);
        inactive.gameObject.SetActive(false);
        var meshless = Cube(Color.red, -2);
        meshless.GetComponent<MeshFilter>()!.sharedMesh = null;
        Runtime.Frame();

        Build();

        Assert.Equal(Color.red, Drawn(seen));
        // Each of these is left out for a different reason: position behind or beside the view,
        // layer, disabled component, inactive object, missing mesh.
        foreach (var r in new[] { behind, aside, masked, disabled, inactive, meshless })
            Assert.True(Drawn(r) is null, $"{r.name} should not be drawn");
    }

    [Fact]
    public void Transparent_renderers_are_drawn_one_by_one_farthest_first_after_the_batches()
    {
        var glass = new Material(new Color(1, 1, 1, 0.5f));
        // The cubes are created in the order 4, 12, 8, so neither creation order nor its reverse
        // would give the expected result.
        var near = Cube(Color.white, 0, 4);
        var far = Cube(Color.white, 0, 12);
        var middle = Cube(Color.white, 0, 8);
        foreach (var r in new[] { near, far, middle }) r.sharedMaterial = glass;
        var solid = Cube(Color.red, 2);

        Build();

        // Blending mixes with what is already drawn, so the order must be depth 12, then 8, then
        // 4.
        Assert.Equal(new Renderer[] { far, middle, near }, list.transparent.Select(t => t.renderer));
        Assert.Equal(1, Assert.Single(list.opaque).count);
        Assert.Equal(Color.red, Drawn(solid));
    }

    [Fact]
    public void Primitives_of_one_colour_share_a_material_until_it_is_repainted()
    {
        var a = Cube(Color.red, 0);
        var b = Cube(Color.red, 1);
        var other = Cube(Blue, 2);
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        Assert.NotSame(a.sharedMaterial, other.sharedMaterial);

        // After this the material first handed out for red is yellow. A later request for red must
        // get a material that is still red, while the second cube keeps following the repainted
        // one.
        a.sharedMaterial!.color = Color.yellow;
        var later = Cube(Color.red, 3);

        Assert.Equal(Color.red, later.sharedMaterial!.color);
        Assert.Equal(Color.yellow, b.sharedMaterial!.color);
    }
}
