using System.Numerics;

/// <summary>A chill area: an axis-aligned box in world space.</summary>
[Serializable]
public class Area
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public Vector3 Center => center;
    public Vector3 Size => size;

    /// <summary>Inside or on the box's faces.</summary>
    public bool IsInside(Vector3 point)
    {
        var min = center - size / 2f;
        var max = center + size / 2f;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }
}
