/*
 * Toggles an activatable device, or orders a teammate to use it when the device is a busy
 * carriable below that teammate in the hierarchy. Both ways end in the same analytics event and
 * onDone; a refused press returns false before reaching them.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>Switches a device on and off; a device in a busy teammate's hands is used by the teammate instead.</summary>
public class SwitchAbility : InteractAbility
{
    protected override Type? typeOfInterface => typeof(IActivatable);

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        // A Carriable is also busy when its component is disabled, so being busy alone is not
        // enough and a Teammate among the parents is required.
        if (interf is Component c && c.GetComponent<Carriable>() is { busy: true } && c.GetComponentInParent<Teammate>() is { } teammate)
        {
            MyDebug.LogError("Command UseInHands " + teammate);
            CommandsManager.Instance?.ExecuteCommand("UseInHands", teammate, null, null);
        }
        else
        {
            if (interf is not IActivatable activatable) return false;
            // Only an explicit false refuses; with no manager the result is null and the switch
            // goes ahead.
            if (PermisionsManager.Instance?.IsActionAllowed("Activate", activatable) == false) return false;
            if (activatable.IsActive) activatable.Deactivate();
            else
            {
                activatable.Activate();
                // The game event is triggered for switching on only, after the device has been
                // activated.
                EventsManager<GameActions>.Trigger(GameActions.Activated, activatable);
            }
        }
        Analytics.SendEvent(Analytics.activatePlayerMode);
        onDone?.Invoke();
        return true;
    }
}
