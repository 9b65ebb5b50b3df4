using Engine;
using Keldra.Interactions;

/// <summary>Switches its object on and off, one way per call; a designer wires an interactable's event to it.</summary>
public class ActiveSwitcher : Behaviour
{
    /// <summary>The ability that acted is not needed: every use flips the object.</summary>
    public void Switch(IInteractAbility? ability) => gameObject.SetActive(!gameObject.activeSelf);
}
