/*
 * Reacts to each placed part by querying the box around this surface. If a collider found there
 * belongs to a BuildingGroup, the parts found in the box move into this surface's own group, which
 * is created on first need. The collider buffer is shared by all surfaces, so it is emptied after
 * each query.
 */
using Engine;
using Trellmark.Features.Runtime.Buildings.Group;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>A surface that gathers the parts placed on it into a group of its own.</summary>
public class BuildingLinkableSurface : Behaviour
{
    public Bounds m_Bounds = new(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
    public BuildingGroup? m_AttachedGroup;

    static readonly Collider[] s_Colliders = new Collider[PhysicsExtension.MAX_ALLOC_COUNT];
    readonly List<BuildingPart> collected = new();
    /// <summary>
    /// Remembers the manager subscribed to, so OnDestroy removes the listener from that same one
    /// whatever Instance holds by then.
    /// </summary>
    BuildingManager? listened;

    protected override void Start()
    {
        listened = BuildingManager.Instance;
        if (listened != null) listened.OnPlacingBuildingPartEvent.AddListener(OnPlaced);
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.OnPlacingBuildingPartEvent.RemoveListener(OnPlaced);
    }

    void OnPlaced(BuildingPart part)
    {
        if (part == null || part.m_State != BuildingPart.StateType.PLACED) return;
        var box = MathExtension.GetWorldBounds(transform, m_Bounds, true);
        int count = Physics.OverlapBoxNonAlloc(box.center, box.extents * 0.5f, s_Colliders, System.Numerics.Quaternion.Identity, Physics.AllLayers);
        collected.Clear();
        for (int i = 0; i < count; i++)
        {
            var found = s_Colliders[i]?.GetComponentInParent<BuildingPart>(true);
            // A part with several colliders in the box is collected once.
            if (found != null && !collected.Contains(found)) collected.Add(found);
        }
        // Looks only for the first collider that has a group above it, then stops. If there is
        // none, no part changes its group.
        for (int i = 0; i < count; i++)
        {
            var c = s_Colliders[i];
            if (c == null || c.GetComponentInParent<BuildingGroup>(true) == null) continue;
            if (m_AttachedGroup == null && BuildingManager.Instance != null)
            {
                m_AttachedGroup = BuildingManager.Instance.CreateBuildingGroup();
                m_AttachedGroup.IsActive = false;
                m_AttachedGroup.transform.SetParent(transform, true);
            }
            if (m_AttachedGroup != null)
                foreach (var p in collected)
                {
                    // A part leaves its present group before it joins, so that the old group does
                    // not go on listing it.
                    if (p.AttachedBuildingGroup != null) p.AttachedBuildingGroup.UnregisterBuildingPart(p);
                    m_AttachedGroup.RegisterBuildingPart(p);
                }
            break;
        }
        Array.Clear(s_Colliders, 0, count);
        collected.Clear();
    }
}
