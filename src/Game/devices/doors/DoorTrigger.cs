using Engine;

/// <summary>Marks the trigger object of a door.</summary>
public class DoorTrigger : Behaviour
{
    public Door? door;
}
