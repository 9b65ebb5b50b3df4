/*
 * Generates the vertices, normals, uvs and triangle indices of the built-in shapes in code. Build
 * picks a shape method, which fills a fresh Builder and turns it into a new Mesh on each call, so
 * nothing is cached here. Cube, Plane and Quad use flat Face rectangles, sphere and capsule stack
 * latitude rings through Rings, and Cylinder adds its caps by hand. Grid refers to vertices by
 * index, so a block must be laid out row by row to match it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builds the built-in meshes. Every triangle is (a, a + up, a + right) so that up x right points outwards.</summary>
static class PrimitiveMeshes
{
    const int Slices = 24, Stacks = 16;

    sealed class Builder
    {
        /// <summary>
        /// v, n and t run in parallel, one entry per vertex, so vertices go in through Add; tri
        /// holds indices into them, three per triangle.
        /// </summary>
        public readonly List<Vector3> v = new(), n = new();
        public readonly List<Vector2> t = new();
        public readonly List<int> tri = new();

        public int Add(Vector3 p, Vector3 normal, Vector2 uv) { v.Add(p); n.Add(normal); t.Add(uv); return v.Count - 1; }

        /// <summary>A flat rectangle facing <paramref name="normal"/>, split into cells.</summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, int cells = 1)
        {
            var right = Vector3.Cross(normal, up);
            int start = v.Count;
            for (int j = 0; j <= cells; j++)
                for (int i = 0; i <= cells; i++)
                {
                    // x and y run from -1 to 1: with 10 cells and a half width of 5, i = 3 gives x
                    // = -0.4, an offset of -2. Cells must be at least 1, since 0 would yield NaN.
                    float x = -1f + 2f * i / cells, y = -1f + 2f * j / cells;
                    Add(center + right * (x * halfWidth) + up * (y * halfHeight), normal, new Vector2((float)i / cells, (float)j / cells));
                }
            Grid(start, cells, cells);
        }

        /// <summary>Triangles over a (cols+1) x (rows+1) block of vertices laid out row by row; rows go "up", columns go "right".</summary>
        public void Grid(int start, int cols, int rows)
        {
            int stride = cols + 1;
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < cols; i++)
                {
                    // One cell at start 0 has a stride of 2, so a = 0, r = 1, u = 2 and ur = 3,
                    // giving triangles (0, 2, 1) and (2, 3, 1).
                    int a = start + j * stride + i, r = a + 1, u = a + stride, ur = u + 1;
                    tri.Add(a); tri.Add(u); tri.Add(r);
                    tri.Add(u); tri.Add(ur); tri.Add(r);
                }
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.SetAll(v.ToArray(), n.ToArray(), t.ToArray(), tri.ToArray());
            return m;
        }
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Rings("Sphere", LatitudeRings(0f)),
        PrimitiveType.Capsule => Rings("Capsule", LatitudeRings(0.5f)),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Up must not be parallel to the normal, or the cross product in Face is zero and the
            // face has no width; the two Y faces therefore use Z.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            b.Face(n * 0.5f, n, up, 0.5f, 0.5f);
        }
        return b.Build("Cube");
    }

    static Mesh Plane()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 5f, 5f, 10);
        return b.Build("Plane");
    }

    static Mesh Quad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        return b.Build("Quad");
    }

    /// <summary>Latitudes from the south pole to the north pole; a capsule splits the equator into two rings <paramref name="halfCylinder"/> apart.</summary>
    static List<(double lat, float yOffset)> LatitudeRings(float halfCylinder)
    {
        var rings = new List<(double, float)>();
        int half = Stacks / 2;
        for (int j = 0; j <= half; j++) rings.Add((-Math.PI / 2 + Math.PI / 2 * j / half, -halfCylinder));
        // The sphere starts at 1 because the first loop has already added the equator: 9 + 8 = 17
        // rings. The capsule starts at 0 and gets 18, the extra band between y -0.5 and 0.5 being
        // its straight wall.
        for (int j = halfCylinder > 0 ? 0 : 1; j <= half; j++) rings.Add((Math.PI / 2 * j / half, halfCylinder));
        return rings;
    }

    static Mesh Rings(string name, List<(double lat, float yOffset)> rings)
    {
        var b = new Builder();
        const float r = 0.5f;
        for (int j = 0; j < rings.Count; j++)
        {
            var (lat, yOff) = rings[j];
            // The last column repeats the first position with u = 1, so the texture doesn't run
            // backwards across the closing slice.
            for (int i = 0; i <= Slices; i++)
            {
                double lon = 2 * Math.PI * i / Slices;
                var n = new Vector3((float)(Math.Cos(lat) * Math.Cos(lon)), (float)Math.Sin(lat), (float)(Math.Cos(lat) * Math.Sin(lon)));
                // The texture's v follows the ring number, not the height, so a capsule's wall
                // covers just 1/17 of it.
                b.Add(n * r + new Vector3(0, yOff, 0), n, new Vector2((float)i / Slices, (float)j / (rings.Count - 1)));
            }
        }
        b.Grid(0, Slices, rings.Count - 1);
        return b.Build(name);
    }

    static Mesh Cylinder()
    {
        var b = new Builder();
        const float r = 0.5f, h = 1f;
        for (int j = 0; j <= 1; j++)
            for (int i = 0; i <= Slices; i++)
            {
                double lon = 2 * Math.PI * i / Slices;
                var n = new Vector3((float)Math.Cos(lon), 0, (float)Math.Sin(lon));
                b.Add(n * r + new Vector3(0, j == 0 ? -h : h, 0), n, new Vector2((float)i / Slices, j));
            }
        b.Grid(0, Slices, 1);
        foreach (var sign in new[] { 1f, -1f })
        {
            var normal = new Vector3(0, sign, 0);
            // Caps need vertices of their own because their normals point along Y while the wall's
            // point sideways. The first centre gets index 50, after the wall's 2 x 25 vertices,
            // and its ring starts at 51.
            int c = b.Add(new Vector3(0, sign * h, 0), normal, new Vector2(0.5f, 0.5f));
            int first = b.v.Count;
            for (int i = 0; i <= Slices; i++)
            {
                double lon = 2 * Math.PI * i / Slices;
                float x = (float)Math.Cos(lon), z = (float)Math.Sin(lon);
                b.Add(new Vector3(x * r, sign * h, z * r), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int i = 0; i < Slices; i++)
            {
                // The top cap faces up, so its ring runs the other way round.
                if (sign > 0) { b.tri.Add(c); b.tri.Add(first + i + 1); b.tri.Add(first + i); }
                else { b.tri.Add(c); b.tri.Add(first + i); b.tri.Add(first + i + 1); }
            }
        }
        return b.Build("Cylinder");
    }
}
