using System.Numerics;
using Engine;

/// <summary>A body that hits push: by the impact's force times its speed, at the impact's point.</summary>
public class HitImpactReceiver : ImpactReceiver
{
    public Rigidbody? rb;

    public override bool IsAppropriateType(ImpactType type) => type == ImpactType.Hit;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.Hit || rb == null) return;
        rb.AddForceAtPosition(direction * (force * velocity), point);
    }
}
