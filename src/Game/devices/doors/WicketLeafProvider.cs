using Engine.UI;
using Keldra.Interactions;

/// <summary>
/// Presents a wicket on its own leaf while the wicket can be used, and otherwise the gate it is set in, so that aiming
/// at the wicket of an open gate still reaches the gate.
/// </summary>
public class WicketLeafProvider : Interactable
{
    public Door? wicket;
    public Door? gate;

    Interactable? Current => wicket != null && wicket.Visible ? wicket : gate;

    public override string interfaceName => Current?.interfaceName ?? base.interfaceName;
    public override Sprite? interfaceIcon => Current != null ? Current.interfaceIcon : base.interfaceIcon;
    public override bool Visible => Current != null ? Current.Visible : base.Visible;
    public override IInteractable Interface => Current != null ? Current.Interface : base.Interface;
    public override Type InterfaceType() => Current != null ? Current.InterfaceType() : base.InterfaceType();
}
