using System.Numerics;
using Engine;

/// <summary>One limb of a test dummy: hands every hit and force field it takes to the dummy as the limb's blow.</summary>
public class DummyDamageReceiver : ImpactReceiver
{
    public Rigidbody? rb;

    /// <summary>The limb and the blow: the impact's direction times its speed.</summary>
    public event Action<Rigidbody, Vector3>? OnImpact;

    public override bool IsAppropriateType(ImpactType type) => type is ImpactType.Hit or ImpactType.ForceField;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (rb != null) OnImpact?.Invoke(rb, direction * velocity);
    }
}
