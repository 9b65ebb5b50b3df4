using System.Numerics;

/// <summary>Stands for another receiver (a proxy collider's object): everything goes on to its target unchanged.</summary>
public class ImpactReceiverProvider : ImpactReceiver
{
    public ImpactReceiver? Target => providedReceiver != null && !ReferenceEquals(providedReceiver, this) ? providedReceiver : null;

    static readonly Func<ImpactReceiver, ImpactReceiver?> s_Target = static r => r is ImpactReceiverProvider p ? p.Target : null;

    /// <summary>The end of the chain of targets: the provider itself when it has none.</summary>
    public override ImpactReceiver ResolvedReceiver => Target == null ? this : FollowChain(this, s_Target);

    public override bool IsAppropriateType(ImpactType type)
    {
        var resolved = ResolvedReceiver;
        return !ReferenceEquals(resolved, this) && resolved is not ImpactReceiverProvider && resolved.IsAppropriateType(type);
    }

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        var resolved = ResolvedReceiver;
        if (resolved is ImpactReceiverProvider) return;
        resolved.Impact(type, force, velocity, point, direction, forceMod, torqueMod);
    }

    public override void Impact(Impact impact)
    {
        var resolved = ResolvedReceiver;
        if (resolved is ImpactReceiverProvider) return;
        resolved.Impact(impact);
    }
}
