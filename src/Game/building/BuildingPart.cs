using Engine;

/// <summary>
/// The component of every placeable building part, in its least form until the building package
/// lands: the placement state only.
/// </summary>
public class BuildingPart : Behaviour
{
    public enum StateType
    {
        NONE = 0,
        PREVIEW = 1,
        DESTROY = 2,
        EDIT = 3,
        PLACED = 4,
        QUEUE = 5,
    }

    public StateType m_State;
}
