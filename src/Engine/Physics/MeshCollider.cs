using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collider made from mesh data: with <see cref="convex"/> the convex hull of the vertices (usable on moving bodies),
/// otherwise the triangles themselves (for static or kinematic level geometry; on a dynamic body the hull is used instead).
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized] Vector3[] verticesValue = Array.Empty<Vector3>();
    [Serialized] int[] trianglesValue = Array.Empty<int>();
    [Serialized] bool convexValue;
    [Serialized] Mesh? meshValue;

    public bool convex { get => convexValue; set { if (convexValue == value) return; convexValue = value; ShapeChanged(); } }

    /// <summary>The mesh the shape is built from; its vertices and triangles are copied when assigned (assign again after editing the mesh).</summary>
    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            if (value is null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value.vertices, value.triangles);
        }
    }

    public Vector3[] vertices => verticesValue;

    public int[] triangles => trianglesValue;

    /// <summary>Sets the mesh (vertices in local space, three indices per triangle) and rebuilds the shape.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(meshTriangles));
        foreach (var i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentOutOfRangeException(nameof(meshTriangles), $"index {i} is outside the {meshVertices.Length} vertices");
        verticesValue = (Vector3[])meshVertices.Clone();
        trianglesValue = (int[])meshTriangles.Clone();
        ShapeChanged();
    }

    internal bool UsesHull => convexValue || (body is not null && !body.isKinematic);

    internal override bool IsTriangleMesh => !UsesHull && trianglesValue.Length >= 3;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        if (verticesValue.Length == 0) return null;
        var pts = new JVector[verticesValue.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (verticesValue[i] * scale).ToJ();
        return new PointCloudShape(pts);
    }

    internal override bool UpdatePrimitive(RigidBodyShape primitive, Vector3 scale) => false;

    internal override TriangleMesh? CreateTriangleMesh(Vector3 scale, Matrix4x4 toHost)
    {
        if (trianglesValue.Length < 3) return null;
        var pts = new JVector[verticesValue.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector3.Transform(verticesValue[i] * scale, toHost).ToJ();
        try
        {
            return new TriangleMesh(pts, trianglesValue, ignoreDegenerated: true);
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Mesh collider on {name} could not be built: {e.Message}", this);
            return null;
        }
    }
}
