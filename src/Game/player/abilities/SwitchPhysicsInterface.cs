using Keldra.Interactions;

/// <summary>A target that offers the switch-physics ability.</summary>
public class SwitchPhysicsInterface : Interactable
{
    public bool disable;

    public override Type InterfaceType() => typeof(SwitchPhysicsInterface);
}
