using System.Numerics;
using Engine;

/// <summary>A movable body that force fields push hard; every movable building part carries one.</summary>
public class ForceFieldReceiver : ImpactReceiver
{
    public Rigidbody? rb;

    public override bool IsAppropriateType(ImpactType type) => type == ImpactType.ForceField;

    protected override void Start()
    {
        if (rb == null) rb = GetComponent<Rigidbody>();
    }

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.ForceField || rb == null) return;
        rb.AddForceAtPosition(direction * force * 40f * forceMod, point);
    }
}
