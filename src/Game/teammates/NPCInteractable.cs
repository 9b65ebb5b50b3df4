using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>An interactable a teammate can be sent to use; it says where the teammate should stand.</summary>
public class NPCInteractable : Interactable, ICommandAssignable, IInteractPointProvider
{
    public List<string> applicableCommands = new() { "Use" };
    public Transform? interactPoint;

    public List<string> ApplicableCommands => applicableCommands;

    /// <summary>Where a teammate coming from <paramref name="from"/> stands to use this.</summary>
    public virtual Vector3 GetInteractPoint(Vector3 from) => interactPoint != null ? interactPoint.position : transform.position;
}
