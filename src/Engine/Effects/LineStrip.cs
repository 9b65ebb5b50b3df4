using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Turns a polyline into triangles: a quad per segment, as wide as the width at its ends, facing the viewer (or
/// a fixed normal), a fan of corner triangles on the outside of each bend and a round fan at each open end.
/// Writes into a buffer it reuses, so building a line each frame allocates nothing once the buffer has grown.
/// </summary>
internal sealed class LineStrip
{
    public StripVertex[] vertices = new StripVertex[256];
    public int count;

    public void Clear() => count = 0;

    void Add(Vector3 p, Color c, float u, float v)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, count * 2);
        vertices[count++] = new StripVertex { position = p, color = c, uv = new Vector2(u, v) };
    }

    void Triangle(Vector3 a, Color ca, Vector3 b, Color cb, Vector3 c, Color cc)
    {
        Add(a, ca, 0f, 0f);
        Add(b, cb, 0f, 1f);
        Add(c, cc, 1f, 0.5f);
    }

    /// <summary>
    /// Appends the triangles of one line. <paramref name="facing"/> is where the viewer stands (view alignment) or
    /// null with <paramref name="normal"/> the strip's fixed normal.
    /// </summary>
    public void Append(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors,
        bool loop, int capVertices, int cornerVertices, Vector3? facing, Vector3 normal)
    {
        int n = points.Length;
        if (n < 2) return;
        int segments = loop ? n : n - 1;
        // Neighbouring quads share the edge at their common point (its side from the mean of both directions), so
        // short segments of a bending trail neither overlap nor leave gaps.
        Vector3 prevAlong = default;
        for (int s = 0; s < segments; s++)
        {
            int i = s, j = (s + 1) % n;
            var a = points[i];
            var b = points[j];
            var along = b - a;
            if (along.LengthSquared() < 1e-12f) continue;
            along = Vector3.Normalize(along);
            var sa = SideAt(points, i, loop, facing, normal) * (widths[i] * 0.5f);
            var sb = SideAt(points, j, loop, facing, normal) * (widths[j] * 0.5f);
            Add(a - sa, colors[i], 0f, 0f); Add(a + sa, colors[i], 0f, 1f); Add(b + sb, colors[j], 1f, 1f);
            Add(a - sa, colors[i], 0f, 0f); Add(b + sb, colors[j], 1f, 1f); Add(b - sb, colors[j], 1f, 0f);
            if (s > 0 || loop)
            {
                if (s == 0) prevAlong = Vector3.Normalize(points[0] - points[n - 1]);
                Corner(a, SideOf(prevAlong, a, facing, normal), SideOf(along, a, facing, normal), widths[i] * 0.5f, colors[i], cornerVertices);
            }
            if (s == 0 && !loop) Cap(a, -along, SideOf(along, a, facing, normal), widths[i] * 0.5f, colors[i], capVertices);
            if (s == segments - 1 && !loop) Cap(b, along, SideOf(along, b, facing, normal), widths[j] * 0.5f, colors[j], capVertices);
            prevAlong = along;
        }
    }

    /// <summary>The side direction at a point: across the mean of the directions in and out of it.</summary>
    static Vector3 SideAt(ReadOnlySpan<Vector3> points, int i, bool loop, Vector3? facing, Vector3 normal)
    {
        int n = points.Length;
        int prev = i > 0 ? i - 1 : loop ? n - 1 : i;
        int next = i < n - 1 ? i + 1 : loop ? 0 : i;
        var along = points[next] - points[prev];
        if (along.LengthSquared() < 1e-12f) along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
        if (along.LengthSquared() < 1e-12f) along = Vector3.UnitX;
        return SideOf(Vector3.Normalize(along), points[i], facing, normal);
    }

    static Vector3 SideOf(Vector3 along, Vector3 at, Vector3? facing, Vector3 normal)
    {
        var toward = facing is { } eye ? eye - at : normal;
        var side = Vector3.Cross(along, toward);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(side);
    }

    /// <summary>Fills the wedge between two segments' edges at a joint with a fan (both sides, as the bend may go either way).</summary>
    void Corner(Vector3 at, Vector3 from, Vector3 to, float half, Color c, int steps)
    {
        if (steps <= 0) return;
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var a0 = from * sign;
            var a1 = to * sign;
            for (int k = 0; k < steps; k++)
            {
                var p = Slerp(a0, a1, k / (float)steps);
                var q = Slerp(a0, a1, (k + 1) / (float)steps);
                Triangle(at, c, at + p * half, c, at + q * half, c);
            }
        }
    }

    /// <summary>A half disc beyond an open end, turning from one edge through the outward direction to the other.</summary>
    void Cap(Vector3 at, Vector3 outward, Vector3 side, float half, Color c, int steps)
    {
        if (steps <= 0) return;
        for (int k = 0; k <= steps; k++)
        {
            float a0 = MathF.PI * k / (steps + 1);
            float a1 = MathF.PI * (k + 1) / (steps + 1);
            var p = (side * MathF.Cos(a0) + outward * MathF.Sin(a0)) * half;
            var q = (side * MathF.Cos(a1) + outward * MathF.Sin(a1)) * half;
            Triangle(at, c, at + p, c, at + q, c);
        }
    }

    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var v = Vector3.Lerp(a, b, t);
        return v.LengthSquared() < 1e-12f ? a : Vector3.Normalize(v);
    }
}
