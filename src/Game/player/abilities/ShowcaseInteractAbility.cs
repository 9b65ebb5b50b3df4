using Keldra.Interactions;

/// <summary>Marks the showcase in reach while the hands hold no device or an empty one.</summary>
public class ShowcaseInteractAbility : InteractAbility
{
    public PlayerDeviceInteraction? playerDeviceInteraction;

    /// <summary>The showcase this ability last accepted; the showcase keeps its description open while paired.</summary>
    public Showcase? showcase { get; set; }

    protected override void Awake()
    {
        base.Awake();
        playerDeviceInteraction = GetComponent<PlayerDeviceInteraction>();
    }

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        showcase = null;
        notUseReason = "";
        if (interf is not Showcase target)
        {
            notUseReason = "not showcase";
            return false;
        }
        var device = playerDeviceInteraction != null ? playerDeviceInteraction.currentDevice : null;
        if (device == null || device.isEmpty)
        {
            showcase = target;
            return true;
        }
        notUseReason = "device is not empty";
        return false;
    }

    public override void OnInterfaceLost(IInteractable? interf)
    {
        base.OnInterfaceLost(interf);
        if (interf != null && ReferenceEquals(interf, showcase)) showcase = null;
    }
}
