using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Engine.Audio;

/// <summary>
/// Turns a swinging ram's collisions into hits whose speed is the ram's own: only blows with its head, moving into
/// the target, count. A struck collider is held back for a moment so one blow counts once.
/// </summary>
public class RamHitPropagator : ImpactPropagator
{
    public class Timer
    {
        public float timer;
    }

    const float ColliderCoolDown = 0.5f;
    const float SoundCoolDownTime = 0.2f;
    const float HeadSlack = 0.05f;
    const float EffectSpeed = 0.4f;

    public Rigidbody? ram;
    public Transform? pivot;
    public float halfLength = 1f;
    public float ramRadius = 0.5f;
    public AudioClip? hitSound;
    public float soundVolume = 0.5f;
    public GameObject? hitEffect;
    public Transform? hitEffectSpawnPoint;
    public bool hasHit;
    public Vector3 ramVelocity;
    public float soundCoolDown;
    public Dictionary<Collider, Timer> collisionCoolDown = new();
    public List<Collider> toRemove = new();
    public Vector3 hitPoint;
    public Vector3 hitNormal;
    public Vector3 hitNormal2;

    /// <summary>The hit speed of the last blow, for whoever watches the ram.</summary>
    public float LastHitSpeed { get; private set; }

    protected override void OnStart()
    {
        hasHit = false;
        mode = Mode.Collision;
        impactType = ImpactType.Hit;
    }

    protected override void OnPhysicsStep()
    {
        if (ram != null) ramVelocity = ram.velocity;
        base.OnPhysicsStep();
    }

    protected override void OnUpdate()
    {
        if (soundCoolDown > 0f) soundCoolDown -= Time.deltaTime;
        foreach (var (collider, entry) in collisionCoolDown)
        {
            if (entry.timer <= 0f) toRemove.Add(collider);
            else entry.timer -= Time.deltaTime;
        }
        foreach (var collider in toRemove) collisionCoolDown.Remove(collider);
        toRemove.Clear();
    }

    /// <summary>A collision of the ram's body reported by another object of the ram.</summary>
    public void HandleExternalCollision(Collision collision)
    {
        var contact = collision.contactCount > 0 ? collision.GetContact(0) : default;
        HandleExternalCollision(collision.collider, contact.point, contact.normal, collision.relativeVelocity);
    }

    /// <summary>The same entry for a relay that reports the contact itself.</summary>
    public void HandleExternalCollision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!collisionCoolDown.TryAdd(collider, new Timer { timer = ColliderCoolDown })) return;
        HandleCollision(collider, point, normal, relativeVelocity);
    }

    public void ResetHit() => hasHit = false;

    /// <summary>The hit speed of a contact: c times the ram's speed for a head-on blow moving in, else 0.</summary>
    public float HitSpeed(Vector3 point, Vector3 normal, out float along, out float closing, out float k, out float c)
    {
        var origin = ram != null ? ram.position : transform.position;
        var toward = point - origin;
        float length = toward.Length();
        var u = length < 0.00001f ? Vector3.Zero : toward / length;
        hitNormal2 = u;
        closing = Vector3.Dot(ramVelocity, -normal);
        var axis = pivot != null ? pivot.right : transform.right;
        along = MathF.Abs(Vector3.Dot(u, axis));
        k = ramRadius / halfLength;
        c = 1f / MathF.Sqrt(k * k + 1f);
        if (closing < 0f || along < c - HeadSlack) return 0f;
        return c * ramVelocity.Length();
    }

    public override void ApplyImpact(List<ImpactReceiver> receivers, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        hitPoint = point;
        hitNormal = normal;
        float v = HitSpeed(point, normal, out float along, out float closing, out float k, out float c);
        LastHitSpeed = v;
        var inv = CultureInfo.InvariantCulture;
        EngineLog.Log("[Ram] Calculate " + string.Join(" ", along.ToString(inv), closing.ToString(inv), k.ToString(inv), c.ToString(inv), v.ToString(inv)));

        if (v > EffectSpeed && !hasHit)
        {
            if (hitSound != null && soundCoolDown <= 0f)
            {
                AbstractSingleton<SFXPlayer>.Instance?.Play(hitSound, soundVolume);
                soundCoolDown = SoundCoolDownTime;
            }
            if (hitEffect != null)
            {
                // Spawned directly: every qualifying blow shows its burst, however close together.
                if (hitEffectSpawnPoint != null) Instantiate(hitEffect, hitEffectSpawnPoint.position, hitEffectSpawnPoint.rotation);
                else Instantiate(hitEffect, point, QuaternionUtil.LookRotation(normal, Vector3.UnitY));
            }
            hasHit = true;
        }

        var impact = new Impact(impactType, 0f, v, point, -normal);
        foreach (var receiver in receivers)
        {
            if (receiver == null) continue;
            float m = GetMultiplier(receiver.ReceiverType);
            impact.force = m * impactStrength;
            impact.velocity = v;
            if (log)
                EngineLog.Log(string.Format(inv, "Apply impact to {0} | Mult: {1} | Strength: {2} | Force: {3} | Velocity: {4}",
                    receiver.name, m, impactStrength, impact.force, v));
            receiver.Impact(impact);
        }
        hasHit = false;
    }
}
