using Keldra.Interactions;

/// <summary>The player's door ability: it pairs only with doors, which open away from where the player stands.</summary>
public class OpenDoorAbility : InteractAbility
{
    protected override Type? typeOfInterface => typeof(Door);
}
