using Engine;

/// <summary>Takes speed off the collisions of this collider with damage receivers (soft things hit softer).</summary>
public class ReduceDamageVelocity : Behaviour
{
    public float reduceValue = 1f;
}
