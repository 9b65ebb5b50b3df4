using System.Numerics;

namespace Engine.Navigation;

/// <summary>A calculated path: its status and its corners, a string-pulled polyline from the start to where it ends. Reused between queries.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] cornerBuffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int cornerCount => count;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> on hot paths).</summary>
    public Vector3[] corners => cornerBuffer.AsSpan(0, count).ToArray();

    /// <summary>Copies as many corners as fit and answers how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, count);
        Array.Copy(cornerBuffer, results, n);
        return n;
    }

    internal ReadOnlySpan<Vector3> Corners => cornerBuffer.AsSpan(0, count);

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (count > 0 && Vector3.DistanceSquared(cornerBuffer[count - 1], corner) < 1e-8f) return;
        if (count == cornerBuffer.Length) Array.Resize(ref cornerBuffer, count * 2);
        cornerBuffer[count++] = corner;
    }

    /// <summary>Drops corners that lie on the straight line between their neighbours (a path along a tile seam touches them).</summary>
    internal void DropStraightCorners()
    {
        int w = 1;
        for (int i = 1; i < count; i++)
        {
            if (i < count - 1)
            {
                var a = cornerBuffer[w - 1]; var b = cornerBuffer[i]; var c = cornerBuffer[i + 1];
                float abx = b.X - a.X, abz = b.Z - a.Z, acx = c.X - a.X, acz = c.Z - a.Z;
                float len = MathF.Sqrt(acx * acx + acz * acz);
                float t = len > 1e-6f ? (abx * acx + abz * acz) / (len * len) : 0f;
                bool between = t > 0f && t < 1f;
                if (between && MathF.Abs(abx * acz - abz * acx) <= 1e-4f * MathF.Max(len, 1e-3f) && MathF.Abs(b.Y - (a.Y + (c.Y - a.Y) * t)) < 0.02f) continue;
            }
            cornerBuffer[w++] = cornerBuffer[i];
        }
        if (count > 0) count = w;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (cornerBuffer.Length < other.count) cornerBuffer = new Vector3[other.cornerBuffer.Length];
        Array.Copy(other.cornerBuffer, cornerBuffer, other.count);
        count = other.count;
        status = other.status;
    }
}
