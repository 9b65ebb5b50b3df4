using System.Numerics;

namespace Engine.Animation.IK;

/// <summary>
/// Solves a limb of three bones (upper, lower, end) analytically: the end reaches toward a goal by a position
/// weight, the middle joint bends toward a bend direction, the end turns to the goal rotation by a rotation weight.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Poses <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> lies at the goal
    /// (blended from where it is by <paramref name="positionWeight"/>), bending in the plane of <paramref name="bendDirection"/>
    /// (a world direction from the upper bone, perpendicular to the reach or not), and turns the end bone.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goalPosition, Quaternion goalRotation,
        float positionWeight, float rotationWeight, Vector3 bendDirection)
    {
        positionWeight = Math.Clamp(positionWeight, 0f, 1f);
        rotationWeight = Math.Clamp(rotationWeight, 0f, 1f);
        if (positionWeight > 0f)
        {
            var a = upper.position;
            var b = lower.position;
            var c = end.position;
            float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
            var target = Vector3.Lerp(c, goalPosition, positionWeight);
            var toTarget = target - a;
            float d = toTarget.Length();
            if (l1 > 1e-5f && l2 > 1e-5f && d > 1e-5f)
            {
                var dir = toTarget / d;
                // Short of full stretch and of folding flat, so the bend plane stays defined.
                d = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, (l1 + l2) * 0.99999f);
                var bend = bendDirection - dir * Vector3.Dot(bendDirection, dir);
                if (bend.LengthSquared() < 1e-10f) bend = AnyPerpendicular(dir);
                bend = Vector3.Normalize(bend);
                float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
                float sinA = MathF.Sqrt(1f - cosA * cosA);
                var elbow = a + dir * (l1 * cosA) + bend * (l1 * sinA);

                upper.rotation = QuaternionUtil.FromToRotation(b - a, elbow - a) * upper.rotation;
                var reach = a + dir * d;
                var bNow = lower.position;
                lower.rotation = QuaternionUtil.FromToRotation(end.position - bNow, reach - bNow) * lower.rotation;
            }
        }
        if (rotationWeight > 0f) end.rotation = Quaternion.Slerp(end.rotation, goalRotation, rotationWeight);
    }

    /// <summary>The direction the middle joint points now: the elbow's offset from the line upper → end, or zero when straight.</summary>
    public static Vector3 CurrentBend(Transform upper, Transform lower, Transform end)
    {
        var a = upper.position;
        var ac = end.position - a;
        var ab = lower.position - a;
        float len2 = ac.LengthSquared();
        if (len2 < 1e-10f) return Vector3.Zero;
        var bend = ab - ac * (Vector3.Dot(ab, ac) / len2);
        return bend.LengthSquared() < 1e-8f * Math.Max(ab.LengthSquared(), 1e-6f) ? Vector3.Zero : bend;
    }

    static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Cross(v, other);
    }
}
