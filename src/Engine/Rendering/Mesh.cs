using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry. Front faces wind clockwise seen from outside (the left-handed convention);
/// the renderer maps that onto the GPU's winding. Getters hand out copies, as assigning is what marks a change.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertexData = Array.Empty<Vector3>();
    Vector3[] normalData = Array.Empty<Vector3>();
    Vector2[] uvData = Array.Empty<Vector2>();
    Color[] colorData = Array.Empty<Color>();
    int[] indexData = Array.Empty<int>();
    Bounds meshBounds;

    /// <summary>Bumped on every change so the renderer knows to upload again.</summary>
    internal int version;
    /// <summary>The renderer's GPU copy; owned and freed by the renderer.</summary>
    internal object? gpu;
    internal bool isShared;

    public Mesh() { name = "Mesh"; }

    public int vertexCount => vertexData.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            Guard();
            vertexData = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            // A different vertex count invalidates everything indexed by vertex.
            int n = vertexData.Length;
            if (normalData.Length != n) normalData = Array.Empty<Vector3>();
            if (uvData.Length != n) uvData = Array.Empty<Vector2>();
            if (colorData.Length != n) colorData = Array.Empty<Color>();
            foreach (var i in indexData)
                if (i >= n) { indexData = Array.Empty<int>(); break; }
            RecalculateBounds();
            Changed();
        }
    }

    /// <summary>Three indices per triangle; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])indexData.Clone();
        set
        {
            Guard();
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException($"Mesh {name}: triangle index count {t.Length} is not a multiple of 3");
            foreach (var i in t)
                if ((uint)i >= (uint)vertexData.Length)
                    throw new ArgumentException($"Mesh {name}: triangle index {i} is out of range for {vertexData.Length} vertices");
            indexData = (int[])t.Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set { Guard(); normalData = CopyMatching(value, "normals"); Changed(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set { Guard(); uvData = CopyMatching(value, "uv"); Changed(); }
    }

    public Color[] colors
    {
        get => (Color[])colorData.Clone();
        set { Guard(); colorData = CopyMatching(value, "colors"); Changed(); }
    }

    public Bounds bounds
    {
        get => meshBounds;
        set { Guard(); meshBounds = value; }
    }

    // Read-only views for the renderer and helpers that must not allocate.
    internal ReadOnlySpan<Vector3> VertexSpan => vertexData;
    internal ReadOnlySpan<Vector3> NormalSpan => normalData;
    internal ReadOnlySpan<Vector2> UvSpan => uvData;
    internal ReadOnlySpan<Color> ColorSpan => colorData;
    internal ReadOnlySpan<int> IndexSpan => indexData;

    public int triangleCount => indexData.Length / 3;

    public void Clear()
    {
        Guard();
        vertexData = Array.Empty<Vector3>();
        normalData = Array.Empty<Vector3>();
        uvData = Array.Empty<Vector2>();
        colorData = Array.Empty<Color>();
        indexData = Array.Empty<int>();
        meshBounds = default;
        Changed();
    }

    /// <summary>Area-weighted vertex normals from the triangles; shared vertices get smooth normals.</summary>
    public void RecalculateNormals()
    {
        Guard();
        var n = new Vector3[vertexData.Length];
        for (int i = 0; i + 2 < indexData.Length; i += 3)
        {
            int a = indexData[i], b = indexData[i + 1], c = indexData[i + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(vertexData[b] - vertexData[a], vertexData[c] - vertexData[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.SafeNormalize(n[i]);
        normalData = n;
        Changed();
    }

    /// <summary>Box around the vertices used by triangles, or all vertices when there are none.</summary>
    public void RecalculateBounds()
    {
        if (vertexData.Length == 0) { meshBounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (indexData.Length > 0)
            foreach (var i in indexData) { min = Vector3.Min(min, vertexData[i]); max = Vector3.Max(max, vertexData[i]); }
        else
            foreach (var v in vertexData) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        meshBounds = default;
        meshBounds.SetMinMax(min, max);
    }

    T[] CopyMatching<T>(T[]? value, string what)
    {
        if (value is null || value.Length == 0) return Array.Empty<T>();
        if (value.Length != vertexData.Length)
            throw new ArgumentException($"Mesh {name}: {what} has {value.Length} entries for {vertexData.Length} vertices");
        return (T[])value.Clone();
    }

    void Guard()
    {
        if (isShared) throw new InvalidOperationException($"Mesh {name} is a shared built-in mesh; copy it before changing it");
    }

    void Changed() => version++;

    /// <summary>A deep copy that can be changed freely.</summary>
    public Mesh Copy()
    {
        var m = new Mesh { name = name };
        m.vertexData = (Vector3[])vertexData.Clone();
        m.normalData = (Vector3[])normalData.Clone();
        m.uvData = (Vector2[])uvData.Clone();
        m.colorData = (Color[])colorData.Clone();
        m.indexData = (int[])indexData.Clone();
        m.meshBounds = meshBounds;
        return m;
    }

    static readonly Dictionary<PrimitiveType, Mesh> primitives = new();

    /// <summary>The shared built-in mesh of a primitive (read-only; <see cref="Copy"/> it to edit).</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (primitives)
        {
            if (primitives.TryGetValue(type, out var m) && IsAlive(m)) return m;
            m = PrimitiveMeshes.Build(type);
            m.isShared = true;
            primitives[type] = m;
            return m;
        }
    }

    internal void SetAll(Vector3[] v, Vector3[] n, Vector2[] t, int[] tri)
    {
        vertexData = v; normalData = n; uvData = t; indexData = tri;
        RecalculateBounds();
        version++;
    }
}
