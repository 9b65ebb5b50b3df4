using System.Numerics;

/// <summary>
/// Smooth curves through points: cubic Bézier points, centripetal Catmull–Rom splines sampled into arrays,
/// their curvature in the horizontal plane, and resampling of a polyline to equal arc-length steps.
/// </summary>
public static class Splines
{
    // Every sample becomes one output point; kept as the one switch the sampling has.
    public static readonly bool m_continuous = true;

    // Below this a knot distance counts as a repeated point.
    const float RepeatedPoint = 0.0001f;

    public static Vector2 GetBezierPoint(Vector2 anchor1, Vector2 control1, Vector2 anchor2, Vector2 control2, float t)
    {
        var c = 3f * (control1 - anchor1);
        var b = 3f * (control2 - control1) - c;
        var a = anchor2 - anchor1 - c - b;
        return anchor1 + c * t + b * (t * t) + a * (t * t * t);
    }

    public static Vector3 GetBezierPoint3D(Vector3 anchor1, Vector3 control1, Vector3 anchor2, Vector3 control2, float t)
    {
        var c = 3f * (control1 - anchor1);
        var b = 3f * (control2 - control1) - c;
        var a = anchor2 - anchor1 - c - b;
        return anchor1 + c * t + b * (t * t) + a * (t * t * t);
    }

    /// <summary>The centripetal Catmull–Rom segment from p1 (t = 0) to p2 (t = 1).</summary>
    public static Vector2 GetSplinePoint(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        KnotIntervals(VectorDistanceSquared(p0, p1), VectorDistanceSquared(p1, p2), VectorDistanceSquared(p2, p3), out var dt0, out var dt1, out var dt2);
        InitNonuniformCatmullRom(p0.X, p1.X, p2.X, p3.X, dt0, dt1, dt2, out var px);
        InitNonuniformCatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, dt0, dt1, dt2, out var py);
        return new Vector2(EvalCubicPoly(px, t), EvalCubicPoly(py, t));
    }

    /// <summary>The centripetal Catmull–Rom segment from p1 (t = 0) to p2 (t = 1).</summary>
    public static Vector3 GetSplinePoint3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        KnotIntervals(VectorDistanceSquared(p0, p1), VectorDistanceSquared(p1, p2), VectorDistanceSquared(p2, p3), out var dt0, out var dt1, out var dt2);
        InitNonuniformCatmullRom(p0.X, p1.X, p2.X, p3.X, dt0, dt1, dt2, out var px);
        InitNonuniformCatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, dt0, dt1, dt2, out var py);
        InitNonuniformCatmullRom(p0.Z, p1.Z, p2.Z, p3.Z, dt0, dt1, dt2, out var pz);
        return new Vector3(EvalCubicPoly(px, t), EvalCubicPoly(py, t), EvalCubicPoly(pz, t));
    }

    /// <summary>Signed curvature of one segment in the horizontal (x, z) plane; y is ignored. A point where the curve stands still has none.</summary>
    public static float GetCurvature3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        KnotIntervals(VectorDistanceSquared(p0, p1), VectorDistanceSquared(p1, p2), VectorDistanceSquared(p2, p3), out var dt0, out var dt1, out var dt2);
        InitNonuniformCatmullRom(p0.X, p1.X, p2.X, p3.X, dt0, dt1, dt2, out var px);
        InitNonuniformCatmullRom(p0.Z, p1.Z, p2.Z, p3.Z, dt0, dt1, dt2, out var pz);
        float dx = px.Y + 2f * px.Z * t + 3f * px.W * t * t;
        float dz = pz.Y + 2f * pz.Z * t + 3f * pz.W * t * t;
        float ddx = 2f * px.Z + 6f * px.W * t;
        float ddz = 2f * pz.Z + 6f * pz.W * t;
        float speedSquared = dx * dx + dz * dz;
        // Repeated points give a segment that does not move; 0/0 there would spread NaN into the samples.
        if (speedSquared <= 0f) return 0f;
        return (dx * ddz - ddx * dz) / MathF.Pow(speedSquared, 1.5f);
    }

    /// <summary>Cubic coefficients (constant, linear, square, cube) of one coordinate of a non-uniform Catmull–Rom segment.</summary>
    public static void InitNonuniformCatmullRom(float x0, float x1, float x2, float x3, float dt0, float dt1, float dt2, out Vector4 p)
    {
        float m1 = ((x1 - x0) / dt0 - (x2 - x0) / (dt0 + dt1) + (x2 - x1) / dt1) * dt1;
        float m2 = ((x2 - x1) / dt1 - (x3 - x1) / (dt1 + dt2) + (x3 - x2) / dt2) * dt1;
        p = new Vector4(x1, m1, 3f * x2 - 3f * x1 - 2f * m1 - m2, 2f * x1 - 2f * x2 + m1 + m2);
    }

    public static float EvalCubicPoly(Vector4 p, float t) => p.X + p.Y * t + p.Z * t * t + p.W * t * t * t;

    public static float VectorDistanceSquared(Vector2 p, Vector2 q) => Vector2.DistanceSquared(p, q);

    public static float VectorDistanceSquared(Vector3 p, Vector3 q) => Vector3.DistanceSquared(p, q);

    /// <summary><paramref name="segments"/> + 1 samples along the spline through the points; empty for fewer than 2 points.</summary>
    public static void MakeSpline(out Vector2[] spline, IReadOnlyList<Vector2> points, int segments, bool loop)
    {
        if (!CanSample(points?.Count ?? 0, segments)) { spline = Array.Empty<Vector2>(); return; }
        int n = points!.Count;
        spline = new Vector2[segments + 1];
        Sample(n, segments, loop, spline.Length, (i0, i1, i2, i3, t) => GetSplinePoint(points[i0], points[i1], points[i2], points[i3], t), spline);
    }

    /// <summary><paramref name="segments"/> + 1 samples along the spline through the points; empty for fewer than 2 points.</summary>
    public static void MakeSpline(out Vector3[] spline, IReadOnlyList<Vector3> points, int segments, bool loop)
    {
        if (!CanSample(points?.Count ?? 0, segments)) { spline = Array.Empty<Vector3>(); return; }
        int n = points!.Count;
        spline = new Vector3[segments + 1];
        Sample(n, segments, loop, spline.Length, (i0, i1, i2, i3, t) => GetSplinePoint3D(points[i0], points[i1], points[i2], points[i3], t), spline);
    }

    /// <summary><paramref name="segments"/> + 1 curvature values, sampled like <see cref="MakeSpline(out Vector3[], IReadOnlyList{Vector3}, int, bool)"/>.</summary>
    public static void MakeCurvature(out float[] curvature, IReadOnlyList<Vector3> points, int segments, bool loop)
    {
        if (!CanSample(points?.Count ?? 0, segments)) { curvature = Array.Empty<float>(); return; }
        int n = points!.Count;
        curvature = new float[segments + 1];
        Sample(n, segments, loop, curvature.Length, (i0, i1, i2, i3, t) => GetCurvature3D(points[i0], points[i1], points[i2], points[i3], t), curvature);
    }

    /// <summary>The polyline resampled to steps of about <paramref name="segmentLength"/>, both ends kept.</summary>
    public static Vector3[] NormalizeSegmentLength(IReadOnlyList<Vector3> points, float segmentLength)
    {
        float length = PolylineLength(points);
        int steps = (int)MathF.Floor(length / MathF.Max(segmentLength, 0.001f)) + 1;
        return Resample(points, length, steps);
    }

    /// <summary>The polyline resampled to <paramref name="segments"/> equal steps, both ends kept.</summary>
    public static Vector3[] NormalizeSegmentNum(IReadOnlyList<Vector3> points, int segments)
    {
        float length = PolylineLength(points);
        int steps = segments < 3 ? 2 : segments;
        MyDebug.Log("Full length " + length);
        MyDebug.Log("Segment length " + length / steps);
        return Resample(points, length, steps);
    }

    static void KnotIntervals(float d01, float d12, float d23, out float dt0, out float dt1, out float dt2)
    {
        dt0 = MathF.Pow(d01, 0.25f);
        dt1 = MathF.Pow(d12, 0.25f);
        dt2 = MathF.Pow(d23, 0.25f);
        if (dt1 < RepeatedPoint) dt1 = 1f;
        if (dt0 < RepeatedPoint) dt0 = dt1;
        if (dt2 < RepeatedPoint) dt2 = dt1;
    }

    static bool CanSample(int count, int segments)
    {
        if (count < 2)
        {
            MyDebug.LogError("MakeSpline needs at least 2 spline points");
            return false;
        }
        // A negative sample count has no array to fill.
        return segments >= 0;
    }

    delegate T SegmentSample<T>(int p0, int p1, int p2, int p3, float t);

    static void Sample<T>(int n, int segments, bool loop, int capacity, SegmentSample<T> at, T[] output)
    {
        int count = loop ? n : n - 1;
        float step = segments > 0 ? count / (float)segments : float.PositiveInfinity;
        float t = 0f;
        int filled = 0;
        int last0 = 0, last1 = 0, last2 = 0, last3 = 0;
        for (int i = 0; i < count; i++)
        {
            int p1 = i;
            int p2 = loop ? (i + 1) % n : i + 1;
            int p0 = i == 0 ? (loop ? n - 1 : 0) : i - 1;
            int p3 = loop ? (i + 2) % n : Math.Min(i + 2, n - 1);
            (last0, last1, last2, last3) = (p0, p1, p2, p3);
            // Rounding may leave one more sample than the array holds; the array's size is the contract.
            while (t <= 1f && filled < capacity)
            {
                output[filled++] = at(p0, p1, p2, p3, t);
                t += step;
            }
            t -= 1f;
        }
        if (filled < capacity) output[capacity - 1] = at(last0, last1, last2, last3, 1f);
    }

    static float PolylineLength(IReadOnlyList<Vector3> points)
    {
        float length = 0f;
        for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    static Vector3[] Resample(IReadOnlyList<Vector3> points, float length, int steps)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) return Array.Empty<Vector3>();
        if (steps < 3) steps = 2;
        var result = new Vector3[steps + 1];
        result[0] = points[0];
        result[steps] = points[points.Count - 1];
        int segment = 0;
        float reached = 0f; // arc length at the start of `segment`
        for (int k = 1; k < steps; k++)
        {
            float target = k * length / steps;
            while (segment < points.Count - 2 && reached + Vector3.Distance(points[segment], points[segment + 1]) < target)
            {
                reached += Vector3.Distance(points[segment], points[segment + 1]);
                segment++;
            }
            if (points.Count == 1) { result[k] = points[0]; continue; }
            var a = points[segment];
            var b = points[segment + 1];
            float segmentLength = Vector3.Distance(a, b);
            float f = segmentLength > 0f ? Math.Clamp((target - reached) / segmentLength, 0f, 1f) : 0f;
            result[k] = Vector3.Lerp(a, b, f);
        }
        return result;
    }
}
