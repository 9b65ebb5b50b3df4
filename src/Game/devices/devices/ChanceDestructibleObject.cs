using Engine;

/// <summary>A thing that breaks by chance (a vase): each blow that counts breaks it outright or not at all, however hard.</summary>
public class ChanceDestructibleObject : DestructableObject
{
    public float chance = 0.1f;

    Action<float>? onDamage;
    Action<float>? onImpact;

    public override event Action<float>? OnDamage { add => onDamage += value; remove => onDamage -= value; }
    public override event Action<float>? OnImpact { add => onImpact += value; remove => onImpact -= value; }

    public override float ApplyDamage(float force, float velocity)
    {
        float before = _health;
        float r = RandomSource.Range(0f, 1f);
        float damage = r > 1f - chance ? MathF.Max(0f, 2f * _health + 1f) : 0f;
        _health -= damage;
        onDamage?.Invoke(damage);
        float impact = velocity >= forceThreshold ? (MathF.Sqrt(velocity - forceThreshold) / strength + 1f) * force : 0f;
        onImpact?.Invoke(impact);
        LogDamage(damage, before, velocity);
        return damage;
    }
}
