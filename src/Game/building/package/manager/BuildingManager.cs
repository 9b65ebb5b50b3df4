/*
 * Keeps the scene's building areas, parts, sockets and groups in registries, and places, restores
 * and destroys parts. A group adds itself in its OnEnable through Instance, so Awake here has to
 * have run by then. PlaceBuildingPart clones a template, marks it placed, then hands it to an area
 * and a group found by walking the registries in registration order. Update switches groups
 * between batched and plain by their distance from the placer, while a repeating timer shows or
 * hides areas and sockets. Each registry is a list paired with a set, and the two have to change
 * together.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Trellmark.Features.Runtime.Buildings.Area;
using Trellmark.Features.Runtime.Buildings.Group;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Socket;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Manager;

/// <summary>
/// The building package's scene-wide registry and entry point: the catalogue, the building types, the registries of
/// areas, parts, sockets and groups, placing and destroying, and the batching and area of interest around the placer.
/// </summary>
[ExecutionOrder(-999)]
public class BuildingManager : Behaviour
{
    /// <summary>
    /// Set in Awake and dropped by the runtime reset, so it can be null; callers such as
    /// BuildingGroup test it before use.
    /// </summary>
    public static BuildingManager? Instance;

    /// <summary>
    /// The templates searched by the GetBuildingPartBy lookups. Slots can be null, and
    /// GetBuildingPartByIndex goes by slot, so reordering the list changes what an index returns.
    /// </summary>
    public List<BuildingPart?> m_BuildingPartReferences = new();
    public List<string> m_BuildingTypes = new();

    /// <summary>
    /// The on switch and the refresh interval are read once, in Awake, so changing them later
    /// leaves the timer as it is; the two affect flags are read anew on each pass.
    /// </summary>
    [Serializable]
    public class AreaOfInterestSettings
    {
        public bool m_AreaOfInterest;
        public bool m_AffectBuildingAreas = true;
        public bool m_AffectBuildingSockets = true;
        public float m_RefreshInterval = 0.5f;
    }

    /// <summary>
    /// Read by Update in each frame and by a group's Start, which batches the group straight away
    /// when the flag is on.
    /// </summary>
    [Serializable]
    public class BuildingBatchingSettings
    {
        public bool m_UseBuildingBatching = true;
    }

    public AreaOfInterestSettings m_AreaOfInterestSettings = new();
    public BuildingBatchingSettings m_BuildingBatchingSettings = new();

    /// <summary>
    /// The lists keep registration order, which settles ties between areas and decides which group
    /// a new part joins.
    /// </summary>
    readonly List<BuildingArea?> m_RegisteredBuildingAreas = new();
    readonly List<BuildingPart?> m_RegisteredBuildingParts = new();
    // The same parts by reference, so registering a thousand parts doesn't search the list each time.
    readonly HashSet<BuildingPart> registeredPartSet = new(ReferenceEqualityComparer.Instance);
    readonly List<BuildingSocket?> m_RegisteredBuildingSockets = new();
    readonly List<BuildingGroup?> m_RegisteredBuildingGroups = new();
    // The same sockets, groups and areas by reference: a load registers thousands, each without a search.
    readonly HashSet<BuildingSocket> registeredSocketSet = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<BuildingGroup> registeredGroupSet = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<BuildingArea> registeredAreaSet = new(ReferenceEqualityComparer.Instance);

    public EngineEvent<BuildingPart> OnPlacingBuildingPartEvent = new();
    public EngineEvent<BuildingPart> OnCancelEditingPartEvent = new();
    public EngineEvent<BuildingPart> OnBuildingPartStartEditing = new();
    public EngineEvent<BuildingPart> OnDestroyingBuildingPartEvent = new();
    /// <summary>
    /// Raised before the object is destroyed, so listeners can still read the part's transform,
    /// area and group.
    /// </summary>
    public EngineEvent<BuildingPart> OnPrepareDestroyingBuildingPartEvent = new();
    public EngineEvent<BuildingArea> OnRegisterBuildingAreaEvent = new();
    public EngineEvent OnUnregisterBuildingAreaEvent = new();
    public EngineEvent<BuildingPart> OnRegisterBuildingPartEvent = new();
    public EngineEvent<BuildingPart> OnUnregisterBuildingPartEvent = new();
    public EngineEvent<BuildingSocket> OnRegisterBuildingSocketEvent = new();
    public EngineEvent OnUnregisterBuildingSocketEvent = new();
    public EngineEvent<BuildingGroup> OnRegisterBuildingGroupEvent = new();
    public EngineEvent OnUnregisterBuildingGroupEvent = new();

    // The area-of-interest pass walks a copy: an area hidden there leaves the registry at once.
    readonly List<BuildingArea?> m_AreasPass = new();
    readonly List<BuildingSocket?> m_SocketsPass = new();

    /// <summary>
    /// Hooks the runtime's reset so that a manager from before it does not linger in Instance.
    /// </summary>
    static BuildingManager() => Engine.Runtime.RegisterReset(static () => Instance = null);

    public List<BuildingPart?> BuildingPartReferences => m_BuildingPartReferences;
    public List<string> BuildingTypes => m_BuildingTypes;
    public AreaOfInterestSettings GetAreaOfInterestSettings => m_AreaOfInterestSettings;
    public BuildingBatchingSettings GetBuildingBatchingSettings => m_BuildingBatchingSettings;
    /// <summary>
    /// The registry properties hand out the live lists, not copies. Adding to one directly would
    /// bypass its set and its event, and a later Register call would then list the same object
    /// twice.
    /// </summary>
    public List<BuildingArea?> RegisteredBuildingAreas => m_RegisteredBuildingAreas;
    public List<BuildingPart?> RegisteredBuildingParts => m_RegisteredBuildingParts;
    public List<BuildingSocket?> RegisteredBuildingSockets => m_RegisteredBuildingSockets;
    public List<BuildingGroup?> RegisteredBuildingGroups => m_RegisteredBuildingGroups;

    protected override void Awake()
    {
        Instance = this;
        var interest = m_AreaOfInterestSettings;
        // The first pass comes one full interval after Awake, not at once. The method is found by
        // name, hence nameof, which keeps up with a rename.
        if (interest.m_AreaOfInterest)
            InvokeRepeating(nameof(UpdateAreaOfInterest), interest.m_RefreshInterval, interest.m_RefreshInterval);
    }

    protected override void OnEnable()
    {
        var types = BuildingType.Instance;
        // This shares the asset's own list instead of copying it, so an edit through either shows
        // in both. Without the asset, the list set on this component stays.
        if (types != null) m_BuildingTypes = types.m_BuildingTypes;
    }

    protected override void Update()
    {
        if (!Application.isPlaying || !m_BuildingBatchingSettings.m_UseBuildingBatching) return;
        var placer = BuildingPlacer.Instance;
        if (placer == null) return;
        var from = placer.transform.position;
        // Twice the placer's raycast distance: with a distance of 10, a group centred 20 away is
        // still unbatched and one at 20.1 is batched.
        float limit = placer.GetRaycastSettings.Distance * 2f;
        for (int i = 0; i < m_RegisteredBuildingGroups.Count; i++)
        {
            var group = m_RegisteredBuildingGroups[i];
            if (group == null) continue;
            // Both calls return at once when the group is already in that state, so the costly
            // swap happens only when the distance crosses the limit.
            if (Vector3.Distance(group.GetCenterPosition(), from) <= limit) group.UnbatchBuildingGroup();
            else group.BatchBuildingGroup();
        }
    }

    /// <summary>Shows the areas and sockets within the placer's reach and hides the others.</summary>
    public void UpdateAreaOfInterest()
    {
        var placer = BuildingPlacer.Instance;
        if (placer == null) return;
        var from = placer.transform.position;
        float reach = placer.GetRaycastSettings.Distance;

        if (m_AreaOfInterestSettings.m_AffectBuildingAreas)
        {
            m_AreasPass.Clear();
            // Walking the registry itself would skip entries: if hiding the area at index 1
            // removed it, the one at index 2 would move down to 1 while the loop went on to 2.
            m_AreasPass.AddRange(m_RegisteredBuildingAreas);
            for (int i = 0; i < m_AreasPass.Count; i++)
            {
                var area = m_AreasPass[i];
                if (area == null) continue;
                // Measured to the area's origin, not its edge: with a reach of 10, an area of
                // radius 5 centred 12 away is hidden.
                area.gameObject.SetActive(Vector3.Distance(area.transform.position, from) <= reach);
            }
            // Emptied after use so the scratch list does not keep references to areas between
            // passes; its capacity stays for the next one.
            m_AreasPass.Clear();
        }

        if (m_AreaOfInterestSettings.m_AffectBuildingSockets)
        {
            m_SocketsPass.Clear();
            m_SocketsPass.AddRange(m_RegisteredBuildingSockets);
            for (int i = 0; i < m_SocketsPass.Count; i++)
            {
                var socket = m_SocketsPass[i];
                if (socket == null) continue;
                socket.gameObject.SetActive(Vector3.Distance(socket.transform.position, from) <= reach);
            }
            m_SocketsPass.Clear();
        }
    }

    public void RegisterBuildingPart(BuildingPart? part)
    {
        // The set's Add returns false for a part it already holds, so a repeated call neither
        // lists the part twice nor raises the event again.
        if (part == null || !registeredPartSet.Add(part)) return;
        m_RegisteredBuildingParts.Add(part);
        OnRegisterBuildingPartEvent.Invoke(part);
    }

    public void UnregisterBuildingPart(BuildingPart? part)
    {
        // Tests the reference only, unlike the == used when registering, so a part whose engine
        // object is already gone can still be taken out.
        if (part is null) return;
        // Unlike joining, leaving searches the list, so its cost grows with the number of parts.
        // The event follows even if the part was not listed.
        m_RegisteredBuildingParts.Remove(part);
        registeredPartSet.Remove(part);
        OnUnregisterBuildingPartEvent.Invoke(part);
    }

    public void RegisterBuildingSocket(BuildingSocket? socket)
    {
        if (socket == null || !registeredSocketSet.Add(socket)) return;
        m_RegisteredBuildingSockets.Add(socket);
        OnRegisterBuildingSocketEvent.Invoke(socket);
    }

    public void UnregisterBuildingSocket(BuildingSocket? socket)
    {
        // A reference test again, so that a destroyed socket can still leave; the event carries no
        // socket.
        if (socket is null) return;
        m_RegisteredBuildingSockets.Remove(socket);
        registeredSocketSet.Remove(socket);
        OnUnregisterBuildingSocketEvent.Invoke();
    }

    public void RegisterBuildingGroup(BuildingGroup? group)
    {
        if (group == null || !registeredGroupSet.Add(group)) return;
        m_RegisteredBuildingGroups.Add(group);
        OnRegisterBuildingGroupEvent.Invoke(group);
    }

    public void UnregisterBuildingGroup(BuildingGroup? group)
    {
        // Called from the group's OnDestroy, so the check must let through an object that is being
        // torn down.
        if (group is null) return;
        m_RegisteredBuildingGroups.Remove(group);
        registeredGroupSet.Remove(group);
        OnUnregisterBuildingGroupEvent.Invoke();
    }

    public void RegisterBuildingArea(BuildingArea? area)
    {
        if (area == null || !registeredAreaSet.Add(area)) return;
        m_RegisteredBuildingAreas.Add(area);
        OnRegisterBuildingAreaEvent.Invoke(area);
    }

    public void UnregisterBuildingArea(BuildingArea? area)
    {
        if (area is null) return;
        m_RegisteredBuildingAreas.Remove(area);
        registeredAreaSet.Remove(area);
        OnUnregisterBuildingAreaEvent.Invoke();
    }

    /// <summary>Makes a placed part from the template; <paramref name="rotation"/> is in Euler degrees.</summary>
    public BuildingPart? PlaceBuildingPart(BuildingPart? buildingPart, Vector3 position, Vector3 rotation, Vector3 scale,
        bool createNewGroup = true, Collider? raycastedCollider = null, bool isZeroWeight = false)
    {
        if (buildingPart == null) return null;
        var instance = Instantiate(buildingPart.gameObject, position, QuaternionUtil.Euler(rotation)).GetComponent<BuildingPart>();
        if (instance == null) return null;

        instance.m_GeneralSettings.template = buildingPart;
        instance.raycastedCollider = raycastedCollider;
        instance.IsZeroWeight = isZeroWeight;
        // Scale has to be set before the area search, which takes the part's box to world space
        // through this transform: a box 1 wide at scale 3 is tested as 3 wide.
        instance.transform.localScale = scale;
        instance.ChangeState(BuildingPart.StateType.PLACED);

        var area = GetClosestBuildingArea(instance);
        if (area != null) area.RegisterBuildingPart(instance);

        // With createNewGroup false the part joins no group at all, not even one close by.
        if (createNewGroup)
        {
            // Registering with the group reparents the part under the group's holder, keeping its
            // place in the world.
            var group = GetClosestBuildingGroup(instance) ?? CreateBuildingGroup();
            group.RegisterBuildingPart(instance);
        }

        // Raised last, so listeners find the part already placed and attached to its area and
        // group, if any.
        OnPlacingBuildingPartEvent.Invoke(instance);
        return instance;
    }

    /// <summary>Puts an edited part back at the pose and makes it placed again.</summary>
    public BuildingPart? CancelEdit(BuildingPart? buildingPart, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        if (buildingPart == null) return null;
        buildingPart.transform.position = position;
        buildingPart.transform.rotation = QuaternionUtil.Euler(rotation);
        buildingPart.transform.localScale = scale;
        // The pose is restored before the state changes, so whatever reacts to PLACED sees the
        // final position. Area and group are not looked up again here.
        buildingPart.ChangeState(BuildingPart.StateType.PLACED);
        OnCancelEditingPartEvent.Invoke(buildingPart);
        return buildingPart;
    }

    /// <summary>
    /// Announces the removal at once and destroys the part's object at the end of the frame; the part leaves the
    /// registries, and the destroying event follows, when the engine destroys it.
    /// </summary>
    public void DestroyBuildingPart(BuildingPart? buildingPart)
    {
        if (buildingPart == null) return;
        OnPrepareDestroyingBuildingPartEvent.Invoke(buildingPart);
        // Listeners are told while the object still exists; Destroy comes after them.
        foreach (var listener in buildingPart.ClearListeners) listener?.OnClear();
        Destroy(buildingPart.gameObject);
    }

    public BuildingPart? GetBuildingPartByIdentifier(string identifier)
    {
        // Returns the template, not a placed copy. Matching is case-sensitive, and the first match
        // in catalogue order wins if two templates share an identifier.
        foreach (var p in m_BuildingPartReferences)
            if (p != null && string.Equals(p.m_GeneralSettings.m_Identifier, identifier, StringComparison.Ordinal)) return p;
        return null;
    }

    public BuildingPart? GetBuildingPartByName(string name)
    {
        foreach (var p in m_BuildingPartReferences)
            if (p != null && string.Equals(p.m_GeneralSettings.m_Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    public BuildingPart? GetBuildingPartByCategory(string type)
    {
        // Many templates can share a type; only the first in the catalogue is returned.
        foreach (var p in m_BuildingPartReferences)
            if (p != null && string.Equals(p.m_GeneralSettings.m_Type, type, StringComparison.Ordinal)) return p;
        return null;
    }

    public BuildingPart? GetBuildingPartByIndex(int index)
    {
        // An index in range can still return null, without a warning, when that slot is empty.
        if (index >= 0 && index < m_BuildingPartReferences.Count) return m_BuildingPartReferences[index];
        EngineLog.LogWarning("<b>Trellmark</b> : Could not find the Building Part with index: " + index, this);
        return null;
    }

    /// <summary>
    /// The area whose box overlaps the part's box (touching counts); the highest priority wins, the first
    /// registered on a tie.
    /// </summary>
    public BuildingArea? GetClosestBuildingArea(BuildingPart? part)
    {
        if (part == null) return null;
        // The axis-aligned box around the part's turned box, so a rotated part tests larger than
        // its model.
        var partBox = MathExtension.GetWorldBounds(part.transform, part.m_ModelSettings.m_ModelBounds);
        BuildingArea? best = null;
        for (int i = 0; i < m_RegisteredBuildingAreas.Count; i++)
        {
            var area = m_RegisteredBuildingAreas[i];
            if (area == null || !area.gameObject.activeInHierarchy) continue;
            // Any other shape is tested as a cube with edges of twice the radius, not as a sphere.
            // With radius 5, a point offset by (4, 4, 4) is about 6.9 from the centre yet inside
            // the cube. The transform's scale is not applied to the radius.
            var areaBox = area.Shape == BuildingArea.ShapeType.BOUNDS
                ? MathExtension.GetWorldBounds(area.transform, area.Bounds)
                : new Bounds(area.transform.position, new Vector3(area.Radius * 2f));
            if (!areaBox.Intersects(partBox)) continue;
            // The strict comparison keeps the earlier area on a tie: priorities 1, 3, 3 give the
            // second area.
            if (best == null || area.Priority > best.Priority) best = area;
        }
        return best;
    }

    /// <summary>The first active group whose centre lies within 16 units of the part (the first, not the nearest).</summary>
    public BuildingGroup? GetClosestBuildingGroup(BuildingPart? part)
    {
        if (part == null) return null;
        var at = part.transform.position;
        for (int i = 0; i < m_RegisteredBuildingGroups.Count; i++)
        {
            var group = m_RegisteredBuildingGroups[i];
            if (group == null || !group.IsActive) continue;
            // The centre shifts as parts join, so a group can spread. Parts at x = 0 and 20 put it
            // at 10; a part at 25 is 15 away and joins, moving it to 12.5. Exactly 16 away is too
            // far.
            if (Vector3.Distance(group.GetCenterPosition(), at) < 16f) return group;
        }
        return null;
    }

    public BuildingGroup CreateBuildingGroup()
    {
        // The id can be negative, and the invariant culture keeps its text the same on every
        // machine. The same number goes into the object's name and the identifier.
        int number = MathExtension.GetUniqueID();
        var go = new GameObject("Building Group (" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        // The group is not added to the registry here; its own OnEnable does that.
        var group = go.AddComponent<BuildingGroup>();
        group.Identifier = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return group;
    }
}
