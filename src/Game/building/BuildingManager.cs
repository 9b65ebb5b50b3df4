using Engine;

/// <summary>Stand-in for the building package's manager until it lands: the catalogue, the registry and its events.</summary>
public class BuildingManager : Behaviour
{
    public static BuildingManager? Instance;

    public List<BuildingPart?> m_BuildingPartReferences = new();
    readonly List<BuildingPart> m_RegisteredBuildingParts = new();

    public EngineEvent<BuildingPart> OnPlacingBuildingPartEvent = new();
    public EngineEvent<BuildingPart> OnCancelEditingPartEvent = new();
    public EngineEvent<BuildingPart> OnBuildingPartStartEditing = new();
    public EngineEvent<BuildingPart> OnUnregisterBuildingPartEvent = new();

    public List<BuildingPart?> BuildingPartReferences => m_BuildingPartReferences;
    public List<BuildingPart> RegisteredBuildingParts => m_RegisteredBuildingParts;

    protected override void Awake() => Instance = this;

    public BuildingPart? GetBuildingPartByIdentifier(string identifier)
    {
        foreach (var p in m_BuildingPartReferences)
            if (p != null && p.m_GeneralSettings.m_Identifier == identifier) return p;
        return null;
    }

    public BuildingPart PlaceBuildingPart(BuildingPart buildingPart, System.Numerics.Vector3 position, System.Numerics.Vector3 rotation, System.Numerics.Vector3 scale, bool createNewGroup = true, Collider? raycastedCollider = null, bool isZeroWeight = false)
    {
        var go = EngineObject.Instantiate(buildingPart.gameObject);
        go.transform.position = position;
        go.transform.localScale = scale;
        var part = go.GetComponent<BuildingPart>()!;
        part.IsZeroWeight = isZeroWeight;
        m_RegisteredBuildingParts.Add(part);
        OnPlacingBuildingPartEvent.Invoke(part);
        return part;
    }

    public void DestroyBuildingPart(BuildingPart part)
    {
        m_RegisteredBuildingParts.Remove(part);
        OnUnregisterBuildingPartEvent.Invoke(part);
        EngineObject.Destroy(part.gameObject);
    }
}
