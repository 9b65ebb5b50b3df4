using Engine;

/// <summary>A switch a teammate can be sent to use; it may say where the teammate should stand to switch it.</summary>
public class NPCActivatable : Activatable, ICommandAssignable
{
    public List<string> applicableCommands = new() { "Use" };
    public Transform? _activatePoint;

    public List<string> ApplicableCommands => applicableCommands;

    public override Transform? activatePoint => _activatePoint != null ? _activatePoint : base.activatePoint;
}
