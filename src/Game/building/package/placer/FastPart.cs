using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;

/// <summary>Marks a placed part the FAST mode may pick; enabled fast parts are listed with their model bounds.</summary>
public class FastPart : Behaviour, ISkipPhysicsSwitching
{
    public static Dictionary<FastPart, Bounds> parts = new();

    static FastPart() => Engine.Runtime.RegisterReset(static () => parts.Clear());

    public bool IgnoreColliders => false;

    protected override void OnEnable()
    {
        if (parts.ContainsKey(this)) return;
        var part = GetComponent<BuildingPart>();
        parts.Add(this, part == null ? default : part.m_ModelSettings.m_ModelBounds);
    }

    protected override void OnDisable() => parts.Remove(this);

    /// <summary>The listed parts whose bounds reach into the cone of half angle <paramref name="angle"/> around the ray.</summary>
    public static List<FastPart> ConeCast(Ray ray, float angle, bool oneIsEnough)
    {
        var found = new List<FastPart>();
        float limit = MathF.Cos(angle * QuaternionUtil.Deg2Rad);
        foreach (var (fastPart, bounds) in parts)
        {
            var centre = bounds.center;
            var closest = ray.origin + ray.direction * Vector3.Dot(centre - ray.origin, ray.direction);
            var towardsRay = closest - centre;
            towardsRay = towardsRay.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(towardsRay);
            var testPoint = centre + towardsRay * (bounds.size.Length() * 0.5f);
            var toTest = testPoint - ray.origin;
            float length = toTest.Length();
            if (length < 1e-12f) continue;
            if (Vector3.Dot(ray.direction, toTest / length) > limit)
            {
                found.Add(fastPart);
                if (oneIsEnough) break;
            }
        }
        return found;
    }
}
