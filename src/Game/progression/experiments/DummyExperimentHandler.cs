using Engine;

/// <summary>Seats the dummy of its zone: its ghost and the placed dummy take the sitting pose, and the placed one goes light and limp.</summary>
public class DummyExperimentHandler : ExperimentCustomHandler
{
    public BuildingPart? dummyPrefab;
    public BuildingPart? sofaPrefab;
    public DummyPose? sitPose;
    public string dummyID = "";
    public string sofaID = "";
    /// <summary>Catalogue identifiers that stand in for the templates where those are not set.</summary>
    public string dummyIdentifier = "";
    public string sofaIdentifier = "";

    public override void Init(ExperimentZone zone)
    {
        dummyID = dummyPrefab != null ? dummyPrefab.m_GeneralSettings.m_Identifier : dummyIdentifier;
        sofaID = sofaPrefab != null ? sofaPrefab.m_GeneralSettings.m_Identifier : sofaIdentifier;
    }

    bool IsDummy(BuildingPart part) => dummyID.Length > 0 && part.m_GeneralSettings.m_Identifier == dummyID;

    public override void HandlePartPreview(BuildingPart part, GameObject? slot)
    {
        if (!IsDummy(part)) return;
        part.GetComponentInChildren<Dummy>(true)?.ApplyPose(sitPose);
    }

    public override void HandlePlacedPart(BuildingPart part, GameObject? slot)
    {
        if (!IsDummy(part)) return;
        var dummy = part.GetComponentInChildren<Dummy>(true);
        if (dummy == null) return;
        dummy.ApplyPose(sitPose);
        dummy.SetCollisionsState(false);
        dummy.ApplyMassScale(0.05f);
    }
}
