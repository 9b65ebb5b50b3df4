using Keldra.Interactions;

/// <summary>Goes off at once when a signal comes down its wire; interacting with it does nothing.</summary>
public class ElectroDetonator : Igniter
{
    public WirePoint? connectPoint;

    protected override void Awake()
    {
        base.Awake();
        if (connectPoint != null) connectPoint.onSignal += Ignite;
    }

    protected override void OnDestroy()
    {
        if (connectPoint != null) connectPoint.onSignal -= Ignite;
        base.OnDestroy();
    }

    public override void OnInteract(IInteractAbility? ability) { }
}
