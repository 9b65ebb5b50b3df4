using Engine;

/// <summary>Marks the player's root object.</summary>
public class Player : Behaviour
{
}
