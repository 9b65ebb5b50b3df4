/*
 * Triggers the held device rather than a target in the world, so the interactable passed in is
 * ignored. CanUse asks for an active device, and InteractWith then chooses between the use
 * animation and a plain on/off toggle.
 */
using Keldra.Interactions;

/// <summary>Uses the device held in the hands.</summary>
public class UseItemAbility : InteractAbility
{
    public PlayerDeviceInteraction? playerDeviceInteraction;

    protected override Type? typeOfInterface => null;

    public override string interfaceName => "";

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "no item";
        var device = playerDeviceInteraction?.currentDevice;
        return device != null && device.gameObject.activeSelf;
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        var dev = playerDeviceInteraction?.currentDevice;
        // An empty or busy device, or hands in mid-animation, does nothing but still returns true;
        // only a missing device returns false.
        if (dev == null || dev.isEmpty || dev.isBusy || playerDeviceInteraction!.animating)
        {
            onDone?.Invoke();
            return dev != null;
        }
        // The toggle is a fallback for devices whose "Use" animation did not play.
        if (playerDeviceInteraction.PlayAnimation("Use")) dev.Used(true);
        else if (dev.GetComponent<IActivatable>() is { } activatable)
        {
            if (activatable.IsActive) activatable.Deactivate();
            else activatable.Activate();
        }
        onDone?.Invoke();
        return true;
    }
}
