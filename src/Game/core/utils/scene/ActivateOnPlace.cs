using Engine;

/// <summary>Activates objects when the part it belongs to starts already placed.</summary>
public class ActivateOnPlace : Behaviour
{
    public BuildingPart? bp;
    public List<GameObject> toActivate = new();

    protected override void Start()
    {
        if (!bp) return;
        EngineLog.LogError("Start " + bp!.m_State, this);
        if (bp.m_State != BuildingPart.StateType.PLACED) return;
        foreach (var go in toActivate) if (go) go.SetActive(true);
    }
}
