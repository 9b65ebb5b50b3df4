using System.Numerics;
using Engine;

/// <summary>
/// A body that deals its own hits when it collides (tool weapons, bullets): the blow's speed is capped at the
/// body's speed sampled before the step, so a rebound counts no more than the blow itself.
/// </summary>
public class ApplyDamage : ImpactPropagator
{
    public Rigidbody? rb;
    public float ownSpeed;
    public bool hasOwnSpeed;

    protected override void OnStart()
    {
        mode = Mode.Collision;
        impactType = ImpactType.Hit;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (rb == null) return;
        ownSpeed = rb.speed;
        hasOwnSpeed = true;
    }

    public override void ApplyImpact(List<ImpactReceiver> receivers, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        float relative = velocity.Length();
        float v = hasOwnSpeed ? MathF.Min(relative, ownSpeed) : relative;
        if (LogEnabled) LogImpact($"relVel {relative:F2} vel {v:F2}", this);
        var impact = Fill(impactType, 0f, v, point, -normal);
        foreach (var receiver in receivers)
        {
            if (receiver == null) continue;
            float m = GetMultiplier(receiver.ReceiverType);
            impact.force = m * impactStrength;
            impact.velocity = v;
            if (LogEnabled) LogImpact($"{impactType} {receiver.name} type '{receiver.ReceiverType}' x{m:F2} force {impact.force:F2}", receiver);
            receiver.Impact(impact);
        }
    }
}
