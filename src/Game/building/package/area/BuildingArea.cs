/*
 * Describes a region and holds permissions for placing, editing and destroying, each as a flag
 * that admits any part plus a list of admitted templates. The area registers itself with the
 * BuildingManager when enabled and unregisters when disabled or destroyed. The three query methods
 * consult only the template lists, so a caller reads the matching flag first and asks the query
 * only when that flag is false. The registered parts are a separate record with no influence on
 * the permissions.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Area;

/// <summary>A sphere or box region that lists which parts may be placed, edited or destroyed in it.</summary>
public class BuildingArea : Behaviour
{
    public enum ShapeType
    {
        SPHERE = 0,
        BOUNDS = 1,
    }

    public ShapeType m_Shape = ShapeType.SPHERE;
    public int m_Priority = 1;
    public float m_Radius = 5f;
    public Bounds m_Bounds = new(Vector3.Zero, Vector3.One);
    public bool m_CanPlacingAnyBuildingParts = true;
    public List<BuildingPart?> m_CanPlacingSpecificBuildingParts = new();
    public bool m_CanEditingAnyBuildingParts = true;
    public List<BuildingPart?> m_CanEditingSpecificBuildingParts = new();
    public bool m_CanDestroyingAnyBuildingParts = true;
    public List<BuildingPart?> m_CanDestroyingSpecificBuildingParts = new();
    readonly List<BuildingPart?> m_RegisteredBuildingParts = new();

    public EngineEvent<BuildingPart> OnRegisteredBuildingPartEvent = new();
    public EngineEvent OnUnregisteredBuildingPartEvent = new();

    public ShapeType Shape => m_Shape;
    public int Priority => m_Priority;
    public bool CanPlacingAnyBuildingParts => m_CanPlacingAnyBuildingParts;
    public bool CanEditingAnyBuildingParts => m_CanEditingAnyBuildingParts;
    public bool CanDestroyingAnyBuildingParts => m_CanDestroyingAnyBuildingParts;
    public List<BuildingPart?> RegisteredBuildingParts => m_RegisteredBuildingParts;

    /// <summary>The local box with its size scaled by the area's world scale.</summary>
    public Bounds Bounds => new(m_Bounds.center, m_Bounds.size * transform.lossyScale);

    /// <summary>The radius times the largest component of the world scale.</summary>
    public float Radius
    {
        // With a radius of 5 and a world scale of (1, 2, 3) the result is 15, so an unevenly
        // scaled area still counts as a full sphere.
        get
        {
            var s = transform.lossyScale;
            return m_Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected override void OnEnable()
    {
        if (BuildingManager.Instance != null) BuildingManager.Instance.RegisterBuildingArea(this);
    }

    protected override void OnDisable()
    {
        if (BuildingManager.Instance != null) BuildingManager.Instance.UnregisterBuildingArea(this);
    }

    protected override void OnDestroy()
    {
        if (BuildingManager.Instance != null) BuildingManager.Instance.UnregisterBuildingArea(this);
    }

    /// <summary>
    /// The part's back reference is set before the event is raised, so a listener already sees the
    /// part attached here. The list is not searched first: registering twice makes two entries, and
    /// unregistering removes one per call.
    /// </summary>
    public void RegisterBuildingPart(BuildingPart? part)
    {
        if (part == null) return;
        part.AttachedBuildingArea = this;
        m_RegisteredBuildingParts.Add(part);
        OnRegisteredBuildingPartEvent.Invoke(part);
    }

    /// <summary>
    /// The back reference is cleared and the event raised even when the part was not in the list.
    /// </summary>
    public void UnregisterBuildingPart(BuildingPart? part)
    {
        if (part is null) return;
        part.AttachedBuildingArea = null;
        m_RegisteredBuildingParts.Remove(part);
        OnUnregisteredBuildingPartEvent.Invoke();
    }

    public bool CanPlacingBuildingPart(BuildingPart? part) => Lists(m_CanPlacingSpecificBuildingParts, part);

    public bool CanEditingBuildingPart(BuildingPart? part) => Lists(m_CanEditingSpecificBuildingParts, part);

    public bool CanDestroyBuildingPart(BuildingPart? part) => Lists(m_CanDestroyingSpecificBuildingParts, part);

    /// <summary>
    /// Compares identifiers rather than references, so a placed instance matches the template it
    /// shares an identifier with. An empty list admits nothing, and null entries are skipped.
    /// </summary>
    static bool Lists(List<BuildingPart?> templates, BuildingPart? part)
    {
        if (templates.Count == 0 || part == null) return false;
        foreach (var t in templates)
            if (t != null && t.m_GeneralSettings.m_Identifier == part.m_GeneralSettings.m_Identifier) return true;
        return false;
    }
}
