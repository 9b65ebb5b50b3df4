using System.Numerics;

/// <summary>A car's body: hits push it and hand the car controller its collision damage; without a controller it takes nothing.</summary>
public class CarHitImpactReceiver : HitImpactReceiver
{
    public ICarCollisionDamage? carController;
    public float impactForceDecrease = 1000f;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (carController == null) return;
        base.Impact(type, force, velocity, point, direction, forceMod, torqueMod);
        if (type == ImpactType.Hit) carController.CollisionDamage(point, force * velocity / impactForceDecrease, -direction);
    }
}
