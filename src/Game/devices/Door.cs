using Keldra.Interactions;

/// <summary>A door, in its least form: abilities and the HUD only test for the type.</summary>
public class Door : Interactable
{
    public override Type InterfaceType() => typeof(Door);
}
