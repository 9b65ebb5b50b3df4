using Keldra.Interactions;

/// <summary>A plain interactable whose reaction the designer wires through its interaction event.</summary>
public class Keyhole : Interactable
{
}
