/*
 * Sends "UseInHands" to the teammate in focus through the commands manager and records the use in
 * analytics, provided the teammate holds an item and the permissions manager, if there is one,
 * agrees.
 */
using Keldra.Core;
using Keldra.Interactions;

/// <summary>Makes the teammate in focus use the device it holds.</summary>
public class ActivateTeammateDevice : InteractAbility
{
    protected override Type? typeOfInterface => typeof(Teammate);

    public override bool CanUse(IInteractable? interactable, out string reason)
    {
        // Filled in on success too, so it means something only when the result is false.
        reason = "No device";
        return interactable is Teammate teammate && teammate.Context.itemInHands && !teammate.Context.sitting;
    }

    public override bool InteractWith(IInteractable? interactable, Action? onDone)
    {
        var gate = PermisionsManager.Instance;
        if (gate != null && !gate.IsActionAllowed("Activate")) return false;
        if (interactable is Teammate teammate && teammate.Context.itemInHands)
        {
            CommandsManager.Instance?.ExecuteCommand("UseInHands", teammate, null, null);
            Analytics.SendEntry(Analytics.activatePlayerMode, "/");
        }
        onDone?.Invoke();
        return true;
    }
}
