/*
 * Casts the part's box down and up and refuses the placing when a foundation it meets at another
 * height is not aligned with it. Only hits whose object or parents carry this same condition count
 * as foundations. The hit buffer is shared by all instances and keeps its size once grown.
 */
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Extensions;

/// <summary>Foundations stacked on each other must line up exactly: same spot, turned by a multiple of 90 degrees.</summary>
public class BuildingFoundationCondition : BuildingCondition
{
    public LayerMask m_LayerMask = 1;
    /// <summary>
    /// Shrinks the cast box slightly, 2 to 1.98 per half extent, so that foundations standing flush
    /// beside this one are not hit.
    /// </summary>
    public float m_Tolerance = 0.99f;
    public bool log;

    static RaycastHit[] s_Hits = new RaycastHit[64];

    public override bool CheckPlacingCondition(out string reason)
    {
        reason = "";
        var part = GetBuildingPart;
        if (part == null) return true;
        var box = MathExtension.GetWorldBounds(part.transform, part.m_ModelSettings.m_ModelBounds, true);
        var half = box.extents * m_Tolerance;
        if (Misaligned(part, box.center, half, -System.Numerics.Vector3.UnitY) || Misaligned(part, box.center, half, System.Numerics.Vector3.UnitY))
        {
            reason = "ui/warning_build_error_6";
            return false;
        }
        reason = "";
        return true;
    }

    bool Misaligned(BuildingPart part, System.Numerics.Vector3 center, System.Numerics.Vector3 half, System.Numerics.Vector3 direction)
    {
        var rotation = part.transform.rotation;
        int count;
        // Every hit counts; a full buffer is grown and the cast repeated (once in a long while, not every frame).
        while ((count = Physics.BoxCastNonAlloc(center, half, direction, s_Hits, rotation, 1000f, m_LayerMask)) == s_Hits.Length)
            s_Hits = new RaycastHit[s_Hits.Length * 2];

        bool refused = false;
        for (int i = 0; i < count && !refused; i++)
        {
            var other = s_Hits[i].collider?.GetComponentInParent<BuildingFoundationCondition>(true);
            var otherPart = other?.GetBuildingPart;
            if (otherPart == null || otherPart == part) continue;
            refused = !LinesUp(part.transform, otherPart.transform);
        }
        Array.Clear(s_Hits, 0, count);
        return refused;
    }

    static bool LinesUp(Transform mine, Transform other)
    {
        var offset = other.position - mine.position;
        // A height difference under 0.05 means side by side rather than stacked, so alignment does
        // not matter.
        if (MathF.Abs(offset.Y) < 0.05f) return true;
        // Compares squared distance: 0.0005 allows a horizontal offset of about 0.022.
        if (offset.X * offset.X + offset.Z * offset.Z > 0.0005f) return false;
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 keeps rounding errors from making Acos return NaN.
        float dot = MathF.Min(MathF.Abs(System.Numerics.Quaternion.Dot(mine.rotation, other.rotation)), 1f);
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * 57.29578f;
        // Rounds to whole degrees: 89.6 becomes 90 and passes, 89.4 becomes 89 and is refused.
        int whole = (int)(angle + 0.5f);
        return Math.Abs(whole) % 90 == 0;
    }
}
