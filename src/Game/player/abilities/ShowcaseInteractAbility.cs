using Keldra.Interactions;

/// <summary>Uses a showcase; in its least form a plain ability.</summary>
public class ShowcaseInteractAbility : InteractAbility
{
}
