/*
 * Checks meshes through their public surface: the built-in primitives, the bounds and normals
 * worked out from vertices and triangles, the setters' refusals, and how filters and renderers
 * present a mesh on a game object. Both primitive theories draw shape and expected size from one
 * table. Primitive meshes are shared between objects and refuse edits, so a test that has to
 * change one works on a copy, taken with Copy or through a filter's own mesh.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshTests : EngineFixture
{
    /// <summary>
    /// Sizes are full extents, not half extents. The capsule and cylinder stand 2 high, the plane
    /// lies flat in XZ and the quad stands in XY, so each of those last two has a zero on its thin
    /// axis.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> PrimitiveSizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitive_bounds_are_centred_with_the_documented_size(PrimitiveType type, Vector3 size)
    {
        var b = Mesh.GetPrimitive(type).bounds;
        Assert.True(Vector3.Distance(Vector3.Zero, b.center) < 1e-4f, $"centre {b.center}");
        Assert.True(Vector3.Distance(size, b.size) < 1e-4f, $"size {b.size}");
    }

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitive_triangles_wind_so_their_faces_point_along_the_stored_normals(PrimitiveType type, Vector3 _)
    {
        // A winding error shows as recalculated normals pointing into the shape.
        var shared = Mesh.GetPrimitive(type);
        // Recalculating overwrites the normals, and the shared primitive must keep its stored ones
        // for the comparison, so the work is done on a copy.
        var copy = shared.Copy();
        copy.RecalculateNormals();
        var stored = shared.normals;
        var recalculated = copy.normals;
        int checkedCount = 0;
        for (int i = 0; i < stored.Length; i++)
        {
            // Pole vertices of the round shapes touch only zero-area triangles.
            if (recalculated[i] == Vector3.Zero) continue;
            checkedCount++;
            // For unit vectors a dot product above 0.5 means less than 60 degrees apart. That
            // leaves room for smoothing differences on round shapes, while a flipped face comes
            // out near -1.
            Assert.True(Vector3.Dot(stored[i], recalculated[i]) > 0.5f, $"vertex {i}: stored {stored[i]} recalculated {recalculated[i]}");
        }
        // Skipped vertices must stay under a fifth of the total. Without this, normals that all
        // came back zero would skip every vertex and pass.
        Assert.True(checkedCount > stored.Length * 0.8);
    }

    [Fact]
    public void Recalculated_normal_of_a_clockwise_quad_faces_the_viewer_in_front()
    {
        // Seen from -Z looking along +Z, the triangles run clockwise: the face must point back at -Z.
        var m = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) },
        };
        // First triangle: the edges (0,1,0) and (1,0,0) cross to (0,0,-1). The second gives the
        // same direction, so the two shared corners keep that exact normal however the faces are
        // combined.
        m.triangles = new[] { 0, 2, 1, 2, 3, 1 };
        m.RecalculateNormals();
        foreach (var n in m.normals) Assert.Equal(-Vector3.UnitZ, n);
    }

    [Fact]
    public void Bounds_follow_vertex_and_triangle_changes()
    {
        // Vertices go in before triangles, because the indices are checked against the vertex
        // count.
        var m = new Mesh { vertices = new[] { new Vector3(-1, 0, 0), new Vector3(3, 2, 0), new Vector3(0, 0, 5), new Vector3(100, 100, 100) } };
        m.triangles = new[] { 0, 1, 2 };
        // The unused far vertex is not part of the drawn shape.
        Assert.Equal(new Vector3(-1, 0, 0), m.bounds.min);
        Assert.Equal(new Vector3(3, 2, 5), m.bounds.max);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2. The rows break the rules one at a time: a
    /// length that is no multiple of three, an index equal to the count, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangle_lists_are_refused(int[] tris)
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        Assert.Throws<ArgumentException>(() => m.triangles = tris);
    }

    [Fact]
    public void Per_vertex_arrays_must_match_the_vertex_count()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // Three vertices are set, so two normals are too few and four texture coordinates too
        // many; a length in either direction is refused.
        Assert.Throws<ArgumentException>(() => m.normals = new Vector3[2]);
        Assert.Throws<ArgumentException>(() => m.uv = new Vector2[4]);
    }

    [Fact]
    public void Shared_primitives_are_one_instance_and_refuse_edits_while_filter_mesh_gives_a_private_copy()
    {
        var a = Primitives.Create(PrimitiveType.Cube);
        var b = Primitives.Create(PrimitiveType.Cube);
        var fa = a.GetComponent<MeshFilter>()!;
        Assert.Same(fa.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Throws<InvalidOperationException>(() => fa.sharedMesh!.vertices = Array.Empty<Vector3>());

        // Reading mesh, unlike sharedMesh, gives this filter its own editable copy. The second
        // read below must return that same copy, or edits made through the first would be lost.
        var own = fa.mesh!;
        own.vertices = own.vertices.Select(v => v * 2f).ToArray();
        Assert.Same(own, fa.mesh);
        // The unit cube's corners were doubled without touching the triangles, so its size goes
        // from 1 to 2, while the other object's shared cube stays at 1.
        Assert.Equal(new Vector3(2, 2, 2), own.bounds.size);
        Assert.Equal(Vector3.One, b.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size);
    }

    [Fact]
    public void Primitive_objects_have_a_filter_and_renderer_and_no_other_components()
    {
        var go = Primitives.Create(PrimitiveType.Sphere, Color.red, "Ball");
        Assert.Equal("Ball", go.name);
        // The sequences are compared in order, so this also fixes Transform as the first
        // component.
        Assert.Equal(new[] { "Transform", "MeshFilter", "MeshRenderer" }, go.GetAllComponents().Select(c => c.GetType().Name));
        Assert.Equal(Color.red, go.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_bounds_moved_into_the_world()
    {
        var go = Primitives.Create(PrimitiveType.Cube);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 4, 1);
        // The size shows that scale applies before rotation: (2,4,1) turned gives (1,4,2), whereas
        // turning the unit cube first and then scaling it would leave (2,4,1).
        go.transform.rotation = QuaternionUtil.Euler(0, 90, 0);
        var b = go.GetComponent<MeshRenderer>()!.bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), b.center) < 1e-4f);
        // Turned a quarter about Y: the 2-wide X side now lies along Z.
        Assert.True(Vector3.Distance(new Vector3(1, 4, 2), b.size) < 1e-4f, $"size {b.size}");
    }
}
