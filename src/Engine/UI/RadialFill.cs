using System.Numerics;

namespace Engine.UI;

/// <summary>Builds the triangle fan of a pie-shaped part of a rectangle.</summary>
internal static class RadialFill
{
    /// <summary>Adds a fan: the centre, then points on the rectangle's edge from <paramref name="startDeg"/> through
    /// <paramref name="sweepDeg"/> (negative is clockwise as seen on screen), including the corners passed.</summary>
    public static void Build(List<(Vector2 pos, Vector2 uv)> verts, Rect r, Vector2 centre, float startDeg, float sweepDeg)
    {
        Add(verts, r, centre);
        Add(verts, r, EdgePoint(r, centre, startDeg));
        float dir = MathF.Sign(sweepDeg);
        float end = MathF.Abs(sweepDeg);
        // Corners, as angles from the centre, in the order the sweep meets them.
        Span<float> corners = stackalloc float[4];
        corners[0] = Angle(centre, new Vector2(r.xMax, r.yMin));
        corners[1] = Angle(centre, new Vector2(r.xMin, r.yMin));
        corners[2] = Angle(centre, new Vector2(r.xMin, r.yMax));
        corners[3] = Angle(centre, new Vector2(r.xMax, r.yMax));
        Span<float> offsets = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float d = (corners[i] - startDeg) * dir;
            d = ((d % 360f) + 360f) % 360f;
            offsets[i] = d;
        }
        offsets.Sort();
        for (int i = 0; i < 4; i++)
            if (offsets[i] > 0.01f && offsets[i] < end - 0.01f)
                Add(verts, r, EdgePoint(r, centre, startDeg + dir * offsets[i]));
        Add(verts, r, EdgePoint(r, centre, startDeg + sweepDeg));
    }

    /// <summary>Angle in degrees with +Y up (window rows grow downwards).</summary>
    static float Angle(Vector2 from, Vector2 to) => MathF.Atan2(-(to.Y - from.Y), to.X - from.X) * 180f / MathF.PI;

    static Vector2 EdgePoint(Rect r, Vector2 c, float deg)
    {
        float rad = deg * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = -MathF.Sin(rad);
        float t = float.MaxValue;
        if (dx > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / dy);
        if (t == float.MaxValue || t < 0) t = 0;
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    static void Add(List<(Vector2 pos, Vector2 uv)> verts, Rect r, Vector2 p)
    {
        var uv = new Vector2(r.width > 0 ? (p.X - r.x) / r.width : 0, r.height > 0 ? (p.Y - r.y) / r.height : 0);
        verts.Add((p, uv));
    }
}
