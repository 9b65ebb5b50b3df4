using System.Numerics;

/// <summary>The player's health: its death push is a fifth of what would throw an object.</summary>
public class PlayerDamageReceiver : DamageReceiver
{
    public RigidbodyCharacter? player;

    public override void OnDeath(Vector3 point, Vector3 direction, float force) => base.OnDeath(point, direction, force * 0.2f);
}
