using Keldra.Interactions;

/// <summary>A switch that sends a signal down its wire.</summary>
public class Tumbler : Interactable
{
    public WirePoint? connectionPoint;

    public override Type InterfaceType() => typeof(Tumbler);

    public override void OnInteract(IInteractAbility? ability)
    {
        base.OnInteract(ability);
        if (connectionPoint != null) WiresManager.Live?.SendSignal(new List<WirePoint> { connectionPoint });
    }
}
