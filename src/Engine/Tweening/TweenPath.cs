using System.Numerics;

namespace Engine.Tweening;

/// <summary>A path through points, flattened to a polyline and walked at constant speed.</summary>
internal sealed class TweenPath
{
    readonly Vector3[] points;
    readonly float[] lengths; // cumulative, lengths[0] = 0

    TweenPath(Vector3[] points)
    {
        this.points = points;
        lengths = new float[points.Length];
        for (int i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public float Length => lengths[^1];

    /// <summary>
    /// The path from <paramref name="start"/> through <paramref name="waypoints"/>; a closed path runs back to the start.
    /// Catmull-Rom curves are cut into <paramref name="subdivisions"/> pieces per segment.
    /// </summary>
    public static TweenPath Build(Vector3 start, IReadOnlyList<Vector3> waypoints, PathType type, bool closed, int subdivisions)
    {
        var pts = new List<Vector3>(waypoints.Count + 2) { start };
        foreach (var w in waypoints) pts.Add(w);
        int n = pts.Count;
        if (type == PathType.Linear || n < 2)
        {
            if (closed) pts.Add(start);
            return new TweenPath(pts.ToArray());
        }
        subdivisions = Math.Max(1, subdivisions);
        int segments = closed ? n : n - 1;
        var output = new List<Vector3>(segments * subdivisions + 1);
        for (int s = 0; s < segments; s++)
        {
            Vector3 p0 = Control(pts, s - 1, closed), p1 = Control(pts, s, closed), p2 = Control(pts, s + 1, closed), p3 = Control(pts, s + 2, closed);
            for (int k = 0; k < subdivisions; k++) output.Add(CatmullRom(p0, p1, p2, p3, k / (float)subdivisions));
        }
        output.Add(closed ? start : pts[^1]);
        return new TweenPath(output.ToArray());
    }

    static Vector3 Control(List<Vector3> pts, int i, bool closed)
    {
        int n = pts.Count;
        if (closed) return pts[((i % n) + n) % n];
        return pts[Math.Clamp(i, 0, n - 1)];
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point a fraction <paramref name="t"/> of the way along the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (points.Length == 1 || Length <= 0f) return points[0];
        float d = Math.Clamp(t, 0f, 1f) * Length;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = lengths[hi] - lengths[lo];
        return seg <= 0f ? points[lo] : Vector3.Lerp(points[lo], points[hi], (d - lengths[lo]) / seg);
    }
}
