using System.Numerics;

/// <summary>The collision-damage entry of a car controller: where it was hit, how hard and from where.</summary>
public interface ICarCollisionDamage
{
    void CollisionDamage(Vector3 point, float amount, Vector3 direction);
}
