using Engine;

/// <summary>A patrol route in the level: its children, in order, are the points walked.</summary>
public class PatrolPath : Behaviour, ICommandAssignable
{
    public List<string> applicableCommands = new() { "Patrol" };

    public List<string> ApplicableCommands => applicableCommands;
}
