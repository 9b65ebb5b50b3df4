using Keldra.Interactions;

/// <summary>Chooses a teammate to carry out commands; in its least form a plain ability.</summary>
public class SelectExecuterAbility : InteractAbility
{
}
