using Keldra.Interactions;

/// <summary>A carriable chair; interacting with it does nothing of its own (its seat does the sitting).</summary>
public class OfficeChair : Carriable
{
    public override Type InterfaceType() => typeof(OfficeChair);
    public override void OnInteract(IInteractAbility? ability) { }
}
