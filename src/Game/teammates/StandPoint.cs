using Keldra.Interactions;

/// <summary>A marked spot the player can send a teammate to.</summary>
public class StandPoint : Interactable, ICommandAssignable
{
    public List<string> ApplicableCommands = new() { "MoveToPoint" };

    List<string> ICommandAssignable.ApplicableCommands => ApplicableCommands;
}
