using Engine;
using Keldra.Interactions;

/// <summary>A seat, in its least form.</summary>
public class SitdownInterface : Interactable
{
    public GameObject? parent;

    public override Type InterfaceType() => typeof(SitdownInterface);
}
