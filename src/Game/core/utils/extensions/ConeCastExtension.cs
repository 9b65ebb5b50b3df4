using System.Numerics;
using Engine;

public static class ConeCastExtension
{
    /// <summary>
    /// The hits of a sphere sweep that lie strictly inside a cone of <paramref name="coneAngle"/> degrees
    /// about <paramref name="direction"/>, in sweep order.
    /// </summary>
    public static RaycastHit[] ConeCastAll(this Vector3 origin, float maxRadius, Vector3 direction, float maxDistance, float coneAngle, LayerMask layerMask)
    {
        // The sweep starts behind the origin along world z, whatever the direction, as the level tools expect.
        var hits = Physics.SphereCastAll(origin - new Vector3(0f, 0f, maxRadius), maxRadius, direction, maxDistance, layerMask);
        var kept = new List<RaycastHit>(hits.Length);
        foreach (var hit in hits)
            if (AngleBetween(direction, hit.point - origin) < coneAngle) kept.Add(hit);
        return kept.ToArray();
    }

    /// <summary>Degrees between two vectors; 0 when either is (nearly) zero.</summary>
    internal static float AngleBetween(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (from.LengthSquared() * to.LengthSquared() < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }
}
