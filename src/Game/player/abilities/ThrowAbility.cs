/*
 * Empties the hands after the permission gate agrees, in a fixed order: drop, callback, then the
 * hand reset event. It succeeds with empty hands too, and the reset still goes out.
 */
using Keldra.Core;
using Keldra.Interactions;
using Utility.EventBusSystem.EventBus;

/// <summary>Drops what the hands hold with the holder's throw velocity and resets the hands.</summary>
public class ThrowAbility : InteractAbility
{
    public PlayerDeviceInteraction? playerDeviceInteraction;

    protected override Type? typeOfInterface => null;

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "";
        return true;
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        if (PermisionsManager.Instance is { } gate && !gate.IsActionAllowed("Throw")) return false;
        if (!CanUse(interf, out _)) return false;
        // Read before Drop, so the analytics event is sent only if something was held.
        var item = playerDeviceInteraction?.currentItem;
        playerDeviceInteraction?.Drop();
        onDone?.Invoke();
        EventBus.Dispatch(new OnResetHands());
        if (item != null) Analytics.SendEvent(Analytics.throwItem);
        return true;
    }
}
