/*
 * Collects the colliders in the part's rotated box and judges them one by one. With no requirement
 * set, the first solid foreign collider refuses the placing. With requirements, each such collider
 * must satisfy at least one of them, and the totals are settled after the loop. An optional ray
 * for overlapping parts is judged before that. The neighbour list and hit array are shared by all
 * instances, so each check must empty them before it returns and must not start another check
 * while reading them.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>Refuses a placing where the part's box meets foreign colliders, or misses the part or surface it needs.</summary>
[BuildingCondition("Building Collision Condition", "", 1)]
public class BuildingCollisionCondition : BuildingCondition
{
    public LayerMask m_LayerMask = 1;
    /// <summary>
    /// Multiplies the half extents of the box: 1 tests the full box, while 0.9 turns a half extent
    /// of 2 into 1.8 and lets parts touch or overlap slightly.
    /// </summary>
    public float m_Tolerance = 1f;
    public bool m_PreventOverlapping;
    public float m_OverlappingRaycastLength = 0.5f;
    public string[] m_IgnoreOverlappingTypes = Array.Empty<string>();
    public bool m_RequiredBuildingPartCollision;
    public bool m_RequireBuildingSurfaces;
    public string[] m_BuildingSurfaceTags = Array.Empty<string>();
    public bool m_ShowDebugs;
    public bool m_ShowGizmos = true;

    // The check runs every frame for the preview: both queries write into these.
    static readonly List<Collider> s_Neighbours = new(PhysicsExtension.MAX_ALLOC_COUNT);
    static readonly RaycastHit[] s_Hits = new RaycastHit[PhysicsExtension.MAX_ALLOC_COUNT];

    /// <summary>
    /// Also switches the surface requirement on, so a single call is enough. A tag already present
    /// is not added again.
    /// </summary>
    public void AddRequiredSurface(string tag)
    {
        m_RequireBuildingSurfaces = true;
        if (Array.IndexOf(m_BuildingSurfaceTags, tag) >= 0) return;
        Array.Resize(ref m_BuildingSurfaceTags, m_BuildingSurfaceTags.Length + 1);
        m_BuildingSurfaceTags[^1] = tag;
    }

    /// <summary>
    /// Replaces the whole mask. Layers 0 and 3 give 1 | 8 = 9; an unknown name is logged and
    /// skipped, and if no name is known the mask is 0.
    /// </summary>
    public void SetLayerMask(string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = LayerMask.NameToLayer(name);
            if (layer < 0)
            {
                EngineLog.LogError("Layer '" + name + "' does not exist.", this);
                continue;
            }
            mask |= 1 << layer;
        }
        m_LayerMask = mask;
    }

    public bool ContainsSurface(string tag) => Array.IndexOf(m_BuildingSurfaceTags, tag) >= 0;

    public override bool CheckPlacingCondition(out string reason)
    {
        reason = "";
        var part = GetBuildingPart;
        if (part == null) return true;
        // Such a socket skips everything below, the overlap ray and both requirements included.
        if (part.AttachedBuildingSocket != null && part.AttachedBuildingSocket.m_IgnoreCollisions) return true;

        var box = MathExtension.GetWorldBounds(part.transform, part.m_ModelSettings.m_ModelBounds, true);
        var rotation = part.transform.rotation;
        PhysicsExtension.GetNeighborsType(box.center, box.extents * m_Tolerance, rotation, m_LayerMask, QueryTriggerInteraction.Collide, s_Neighbours);

        if (m_PreventOverlapping && OverlapRayFindsAnotherPart(part))
        {
            reason = "ui/warning_build_error_1";
            Clear();
            return false;
        }

        // A requirement that is not set counts as met from the start; the loop only ever turns
        // these flags to true.
        bool partOk = !m_RequiredBuildingPartCollision;
        bool surfaceOk = !m_RequireBuildingSurfaces;
        bool anyRequirement = m_RequiredBuildingPartCollision || m_RequireBuildingSurfaces;
        for (int i = 0; i < s_Neighbours.Count; i++)
        {
            var c = s_Neighbours[i];
            // The query asks for triggers as well, so they are dropped here, along with the
            // colliders of the part itself.
            if (c == null || c.isTrigger || c.transform.IsChildOf(part.transform)) continue;
            var owner = c.GetComponentInParent<BuildingPart>(true);
            if (owner == part) continue;

            if (!anyRequirement)
            {
                Blocked(c, owner);
                reason = "ui/warning_build_error_1";
                Clear();
                return false;
            }

            // Judged afresh for each collider: one that meets no requirement refuses the placing
            // even if earlier ones have met them all. One collider can meet both.
            bool accepted = false;
            if (m_RequiredBuildingPartCollision && owner != null)
            {
                partOk = true;
                accepted = true;
            }
            // The surface component must sit on the collider's own object, whereas the owning part
            // is also searched for among its parents.
            if (m_RequireBuildingSurfaces && c.TryGetComponent<BuildingCollisionSurface>(out var surface) && ContainsSurface(surface.Tag))
            {
                surfaceOk = true;
                accepted = true;
            }
            if (!accepted)
            {
                Blocked(c, owner);
                reason = "ui/warning_build_error_6";
                Clear();
                return false;
            }
        }
        Clear();

        reason = "";
        // An attached socket can stand in for a missing surface, but not for a missing part. With
        // only surfaces required and no collider found, a socketed part passes and a free one does
        // not.
        return surfaceOk ? partOk : partOk && part.AttachedBuildingSocket != null;
    }

    static void Clear() => s_Neighbours.Clear();

    /// <summary>
    /// The ray starts 0.1 above the pivot and runs against the part's own up direction. For an
    /// upright part, a length of 0.5 therefore reaches 0.4 below the pivot.
    /// </summary>
    bool OverlapRayFindsAnotherPart(BuildingPart part)
    {
        var up = transform.up;
        // Normalizing a vector of zero length would give NaN components, hence the zero vector for
        // that case.
        var down = up.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(-up);
        int count = Physics.RaycastNonAlloc(transform.position + new Vector3(0f, 0.1f, 0f), down, s_Hits, m_OverlappingRaycastLength, m_LayerMask);
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            var other = s_Hits[i].collider?.GetComponentInParent<BuildingPart>(true);
            if (other == null || other == part) continue;
            if (m_IgnoreOverlappingTypes.Length > 0 && Array.IndexOf(m_IgnoreOverlappingTypes, other.m_GeneralSettings.m_Type) >= 0) continue;
            if (m_ShowDebugs) EngineLog.Log("Blocker " + other, this);
            found = true;
        }
        // Empties the used slots so the static array does not keep references to colliders between
        // checks.
        Array.Clear(s_Hits, 0, count);
        return found;
    }

    void Blocked(Collider c, BuildingPart? owner)
    {
        if (!m_ShowDebugs) return;
        EngineLog.LogWarning("<b>Trellmark</b> Colliding with object: (" + c.name + ").", this);
        EngineLog.Log("Blocker " + owner, this);
    }
}
