/*
 * Finds the component implementing ISwitchPhysicsAbility on the placer's current preview and calls
 * its SwitchPhysics. A missing placer, preview or receiver is only logged: onDone still runs and
 * the interaction still returns true, so callers cannot tell the cases apart.
 */
using Keldra.Core;
using Keldra.Interactions;

/// <summary>Toggles whether the placer's preview takes part in physics impacts.</summary>
public class SwitchPhysicsAbility : InteractAbility
{
    public BuildingPlacer? placer;

    protected override Type? typeOfInterface => null;

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        var preview = placer != null ? placer.GetCurrentPreview : null;
        var receiver = preview != null ? preview.GetComponent<ISwitchPhysicsAbility>() : null;
        if (receiver != null)
        {
            MyDebug.Log("Switch " + receiver, preview);
            receiver.SwitchPhysics();
        }
        else MyDebug.Log("Not found " + preview);
        onDone?.Invoke();
        return true;
    }
}
