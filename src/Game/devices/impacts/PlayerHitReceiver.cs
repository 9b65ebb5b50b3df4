using System.Numerics;

/// <summary>The player under hits: its body is pushed and hard blows throw it out of control.</summary>
public class PlayerHitReceiver : HitImpactReceiver
{
    public RigidbodyCharacter? player;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        base.Impact(type, force, velocity, point, direction, forceMod, torqueMod);
        if (type == ImpactType.Hit && player != null) player.Pushed(force * velocity);
    }
}
