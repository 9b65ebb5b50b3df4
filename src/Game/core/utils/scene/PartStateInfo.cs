using Engine;

/// <summary>Mirrors a part's state for inspection.</summary>
public class PartStateInfo : Behaviour
{
    public BuildingPart? part;
    public BuildingPart.StateType state;

    protected override void Update()
    {
        if (part) state = part!.m_State;
    }
}
