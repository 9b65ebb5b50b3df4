using System.Collections;
using Engine;

/// <summary>
/// Dissolves a placed assembly: its child parts become separate placed parts of the wrapper's group and the wrapper
/// goes. An assembly that belongs to an experiment waits until its experiment lets go of it.
/// </summary>
public class ComplexBuildingPartsManager : Behaviour
{
    protected override void Start()
    {
        var placer = BuildingPlacer.Instance;
        if (placer != null) placer.OnBuildingPartPlacedEvent.AddListener(BuildingPartPlaced);
    }

    public void BuildingPartPlaced(BuildingPart buildingPart)
    {
        if (buildingPart == null || buildingPart.m_State != BuildingPart.StateType.PLACED) return;
        if (buildingPart.GetComponent<ComplexBuildingPart>() == null) return;
        EngineLog.LogError("Placed " + buildingPart, this);

        var experiment = buildingPart.GetComponent<ExperimentPart>();
        if (experiment != null)
        {
            EngineLog.LogError("Experiment part " + experiment, this);
            experiment.onDestroy.AddListener(() => StartRoutine(PlaceNextFrame(buildingPart)));
            return;
        }

        var wrapper = buildingPart.transform;
        var parent = wrapper.parent;
        var group = buildingPart.AttachedBuildingGroup;
        var children = new Transform[wrapper.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = wrapper.GetChild(i);
        var pieces = new List<BuildingPart>(children.Length);
        foreach (var child in children)
        {
            child.SetParent(parent, true);
            var part = child.GetComponent<BuildingPart>();
            if (part == null) continue;
            pieces.Add(part);
            if (group != null) group.RegisterBuildingPart(part);
        }
        // The pieces take over the wrapper's place in the scene's capacity; a scene without one counts nothing.
        FindFirstObjectByType<SceneWeightManager>()?.OnComplexPartDissolved(buildingPart, pieces);
        Destroy(buildingPart.gameObject);
    }

    IEnumerator PlaceNextFrame(BuildingPart buildingPart)
    {
        yield return null;
        // The experiment's marker is gone by now, so the assembly dissolves.
        if (buildingPart != null) BuildingPartPlaced(buildingPart);
    }

    public void Info() => BuildingPlacer.Instance?.Info();

    public void EnableDynamicNavMesh() { }
}
