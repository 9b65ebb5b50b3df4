/*
 * Turns impacts into lost health. OnCollisionEnter converts a physical collision into a Hit and
 * passes it to Impact, which can also be called directly. Impact filters by type, lets ApplyDamage
 * subtract what CalculateDamage returns, announces real damage and calls OnDeath when health is
 * used up. Subclasses change the outcome by overriding these steps.
 */
using System.Numerics;
using Engine;
using Keldra.Core;

/// <summary>
/// The health model of everything that breaks or is knocked down: hits above a speed threshold cost health,
/// health comes back over time, and every impact that finds it at or below 0 runs the death again.
/// </summary>
public class DamageReceiver : ImpactReceiver, ICollisionEnterHandler
{
    public Rigidbody? rb;
    public List<Rigidbody> rbList = new();
    public float strength = 4f;
    public float forceThreshold = 4f;
    public float health = 1f;
    public float recoverRate = 1f;
    /// <summary>
    /// The current health, while health is the full value it starts from and recovers towards; it
    /// can drop below 0.
    /// </summary>
    public float _health;
    public bool receiveRegularCollisions = true;
    public bool log;

    public virtual event Action<float>? OnDamage;
    public virtual event Action<float>? OnImpact;

    public float Health => _health;

    /// <summary>A part of an experiment still being built takes no impacts.</summary>
    public bool inActiveExperiment => GetComponentInParent<ExperimentPart>(true) != null;

    protected bool LogEnabled => log || ImpactPropagator.logDamage;

    /// <summary>
    /// The global prefix is needed because plain Impact would mean this class's method.
    /// </summary>
    public override bool IsAppropriateType(ImpactType type) => global::Impact.Damages(type);

    protected override void Start() => _health = health;

    protected override void Update()
    {
        if (_health < health) _health += recoverRate * Time.deltaTime;
    }

    public virtual float CalculateDamage(float force, float velocity)
    {
        if (velocity < forceThreshold) return 0f;
        // At exactly the threshold the damage equals the force. With threshold 4, strength 4,
        // speed 8 and force 2 it is (2 / 4 + 1) * 2 = 3.
        return MathF.Max(0f, (MathF.Sqrt(velocity - forceThreshold) / strength + 1f) * force);
    }

    public virtual float ApplyDamage(float force, float velocity)
    {
        float before = _health;
        float damage = CalculateDamage(force, velocity);
        _health -= damage;
        // Both events are raised for zero damage too, so listeners must check the amount.
        OnDamage?.Invoke(damage);
        OnImpact?.Invoke(damage * velocity);
        LogDamage(damage, before, velocity);
        return damage;
    }

    protected void LogDamage(float damage, float before, float velocity)
    {
        if (!LogEnabled) return;
        var line = damage > 0f
            ? $"[Damage] {name}: {damage:F3} damage, health {before:F3} -> {_health:F3}" + (_health <= 0f ? "  == DOWN ==" : "")
            : $"[Damage] {name} ZERO DAMAGE: velocity {velocity:F3}, threshold {forceThreshold:F3}";
        EngineLog.Log(line);
    }

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (!IsAppropriateType(type)) return;
        if (inActiveExperiment)
        {
            if (LogEnabled) EngineLog.Log($"[Damage] {name} belongs to an experiment under construction: impact ignored");
            return;
        }
        float damage = ApplyDamage(force, velocity);
        if (damage > 0f) EventsManager<GameActions>.Trigger(GameActions.GetDamage, this, damage);
        if (_health <= 0f) OnDeath(point, direction, velocity * force);
    }

    public virtual void OnDeath(Vector3 point, Vector3 direction, float force)
    {
        if (rb != null) rb.AddForceAtPosition(direction * force, point);
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (!receiveRegularCollisions) return;
        var other = collision.collider;
        var otherBody = other.attachedRigidbody;
        // A body that deals its own hits delivers them through its propagator.
        if (otherBody != null && otherBody.GetComponent<ApplyDamage>() != null) return;
        var relative = collision.relativeVelocity;
        float speed = relative.Length();
        if (speed < forceThreshold) return;
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        // A threshold of 0 or less lets a zero speed through, which must not be divided by.
        var direction = speed > 0f ? relative / speed : Vector3.Zero;
        // A moving body of mass 4 hits with force 6; scenery and kinematic bodies use a tenth of
        // full health, so their effect scales with the object.
        float force = otherBody != null && !otherBody.isKinematic ? MathF.Sqrt(otherBody.mass) * 3f : health / 10f;
        var reduce = other.GetComponent<ReduceDamageVelocity>();
        // The reduction comes after the threshold test above, so speed 5 reduced by 3 still
        // reaches Impact, but at threshold 4 it deals no damage.
        if (reduce != null) speed = Math.Clamp(speed - reduce.reduceValue, 0f, speed);
        Impact(ImpactType.Hit, force, speed, point, direction, 1f, 1f);
    }
}
