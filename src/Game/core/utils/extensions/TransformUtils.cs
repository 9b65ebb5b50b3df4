using System.Numerics;
using Engine;

public static class TransformUtils
{
    /// <summary>Rotates the object by <paramref name="angle"/> degrees about an axis through a world point.</summary>
    public static void RotateAroundPoint(this Transform transform, Vector3 point, Vector3 axis, float angle)
    {
        axis = axis.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(axis);
        var q = QuaternionUtil.AngleAxis(angle, axis);
        transform.SetPositionAndRotation(point + Vector3.Transform(transform.position - point, q), q * transform.rotation);
    }
}
