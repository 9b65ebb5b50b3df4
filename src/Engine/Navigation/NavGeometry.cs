using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// World-space triangles of the colliders a bake reads, and the volumes carving obstacles cut away. Taken on the main
/// thread, then only read, so a worker can bake from it while the scene goes on changing.
/// </summary>
internal sealed class NavGeometry
{
    internal struct Source
    {
        public int First, Count;
        /// <summary>A convex solid fills the space between its lowest and highest surface in every column it covers.</summary>
        public bool Solid;
        /// <summary>An axis-aligned box: its columns are filled straight from its bounds, without clipping triangles.</summary>
        public bool Aligned;
        public Vector3 Min, Max;
    }

    internal struct Carve
    {
        public bool Capsule;
        public Vector3 Center;
        public Quaternion InverseRotation;
        public Vector3 HalfSize;
        public float Radius;
        public Vector3 Min, Max;
    }

    public readonly List<Vector3> Vertices = new();
    public readonly List<Source> Sources = new();
    public readonly List<Carve> Carves = new();
    public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);

    public bool IsEmpty => Sources.Count == 0;

    public void AddBox(Matrix4x4 toWorld, Vector3 center, Vector3 size)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, toWorld);
        }
        int first = Begin();
        // Two triangles a face; winding does not matter to a solid.
        Quad(c[0], c[1], c[3], c[2]); Quad(c[4], c[6], c[7], c[5]);
        Quad(c[0], c[4], c[5], c[1]); Quad(c[2], c[3], c[7], c[6]);
        Quad(c[0], c[2], c[6], c[4]); Quad(c[1], c[5], c[7], c[3]);
        End(first, solid: true);
        if (Sources.Count > 0 && Sources[^1].First == first && IsAxisAligned(c, Sources[^1].Min, Sources[^1].Max))
            Sources[^1] = Sources[^1] with { Aligned = true };
    }

    public void AddSphere(Vector3 center, float radius) => AddCapsule(center, center, radius);

    /// <summary>A capsule between two cap centres (a sphere when they coincide), as a ring-and-segment polyhedron.</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radius)
    {
        const int segments = 12, halfRings = 4;
        var axis = b - a;
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(up, side);
        // Rings from the bottom pole to the top pole; the lower half is centred on a, the upper on b.
        int ringCount = 2 * halfRings + 1;
        Span<Vector3> ring = stackalloc Vector3[(ringCount + 1) * segments];
        for (int r = 0; r <= ringCount; r++)
        {
            bool upper = r > halfRings;
            int k = upper ? r - 1 : r;
            float theta = -MathF.PI / 2 + MathF.PI * k / (2 * halfRings);
            var c = upper ? b : a;
            for (int s = 0; s < segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                ring[r * segments + s] = c + radius * (MathF.Sin(theta) * up + MathF.Cos(theta) * (MathF.Cos(phi) * side + MathF.Sin(phi) * side2));
            }
        }
        int first = Begin();
        for (int r = 0; r < ringCount; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                Quad(ring[r * segments + s], ring[r * segments + s1], ring[(r + 1) * segments + s1], ring[(r + 1) * segments + s]);
            }
        End(first, solid: true);
    }

    /// <summary>Mesh triangles; <paramref name="solid"/> for a convex hull, otherwise each triangle is its own thin surface.</summary>
    public void AddMesh(Matrix4x4 toWorld, Vector3[] vertices, int[] triangles, bool solid)
    {
        if (triangles.Length < 3) return;
        int first = Begin();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vertices.Add(Vector3.Transform(vertices[triangles[i]], toWorld));
            Vertices.Add(Vector3.Transform(vertices[triangles[i + 1]], toWorld));
            Vertices.Add(Vector3.Transform(vertices[triangles[i + 2]], toWorld));
        }
        End(first, solid);
    }

    public void AddCarveBox(Vector3 center, Quaternion rotation, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = center + Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), rotation);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        Carves.Add(new Carve { Center = center, InverseRotation = Quaternion.Inverse(rotation), HalfSize = half, Min = min, Max = max });
    }

    /// <summary>An upright capsule footprint: a vertical cylinder of the radius between the two heights.</summary>
    public void AddCarveCylinder(Vector3 center, float radius, float height)
    {
        var e = new Vector3(radius, height * 0.5f, radius);
        Carves.Add(new Carve { Capsule = true, Center = center, Radius = radius, HalfSize = e, Min = center - e, Max = center + e });
    }

    static bool IsAxisAligned(ReadOnlySpan<Vector3> corners, Vector3 min, Vector3 max)
    {
        const float eps = 1e-5f;
        foreach (var p in corners)
        {
            if (MathF.Abs(p.X - min.X) > eps && MathF.Abs(p.X - max.X) > eps) return false;
            if (MathF.Abs(p.Y - min.Y) > eps && MathF.Abs(p.Y - max.Y) > eps) return false;
            if (MathF.Abs(p.Z - min.Z) > eps && MathF.Abs(p.Z - max.Z) > eps) return false;
        }
        return true;
    }

    int Begin() => Vertices.Count / 3;

    void End(int firstTriangle, bool solid)
    {
        int count = Vertices.Count / 3 - firstTriangle;
        if (count == 0) return;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = firstTriangle * 3; i < Vertices.Count; i++) { min = Vector3.Min(min, Vertices[i]); max = Vector3.Max(max, Vertices[i]); }
        Sources.Add(new Source { First = firstTriangle, Count = count, Solid = solid, Min = min, Max = max });
        Min = Vector3.Min(Min, min);
        Max = Vector3.Max(Max, max);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c);
        Vertices.Add(a); Vertices.Add(c); Vertices.Add(d);
    }

    /// <summary>Does a carve volume block a standing agent whose feet are at this floor point?</summary>
    public static bool Blocks(in Carve c, float x, float floor, float z, float agentHeight)
    {
        if (c.Max.Y <= floor || c.Min.Y >= floor + agentHeight) return false;
        if (x < c.Min.X || x > c.Max.X || z < c.Min.Z || z > c.Max.Z) return false;
        if (c.Capsule)
        {
            float dx = x - c.Center.X, dz = z - c.Center.Z;
            return dx * dx + dz * dz <= c.Radius * c.Radius;
        }
        var p = new Vector3(x, Math.Clamp(c.Center.Y, floor, floor + agentHeight), z);
        var local = Vector3.Transform(p - c.Center, c.InverseRotation);
        return MathF.Abs(local.X) <= c.HalfSize.X && MathF.Abs(local.Z) <= c.HalfSize.Z && MathF.Abs(local.Y) <= c.HalfSize.Y + 1e-4f;
    }
}
