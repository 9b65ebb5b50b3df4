using System.Collections;
using System.Numerics;
using Engine;
using Engine.Characters;
using Engine.Ragdolls;
using Keldra.Core;

/// <summary>
/// A teammate's health under hits and force fields: standing it is pushed; out of health it falls into its ragdoll,
/// thrown along the blow, and gets up with full health once it has lain <see cref="deathTime"/> seconds and come to rest.
/// Knocked down, the upright body its mover drives gives way to the ragdoll: it stops blocking (a car goes on as after
/// hitting a body of the ragdoll's weight, not a post), follows the fallen hips, and the teammate gets up where it lies.
/// </summary>
public class CharacterDamageReceiver : DamageReceiver
{
    const float RestSpeed = 0.2f;

    public MoveToPoint? moveToPoint;
    public ActiveRagdoll? ragdoll;
    /// <summary>The least time spent knocked down (seconds).</summary>
    public int deathTime;
    public float pushForce = 10f;
    /// <summary>Knocked down, the limbs are also let go of the animated pose.</summary>
    public bool unpin;
    /// <summary>The knock-down in progress; none while standing.</summary>
    public Routine? deathRoutine;
    /// <summary>The mover that keeps <see cref="DamageReceiver.rb"/> on its feet; without one the body is left as it is.</summary>
    public CharacterThirdPerson? character;

    // The body's own solid colliders, switched off while it lies in its ragdoll.
    readonly List<Collider> letGo = new();
    bool lyingDown;

    public bool IsDown => deathRoutine is { IsDone: false };

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (!IsAppropriateType(type)) return;
        if (IsDown)
        {
            if (LogEnabled) EngineLog.Log("[Damage] " + name + " IGNORED: already down (deathTime " + deathTime + "s)");
            return;
        }
        // A force field deals its force whatever its speed: the damage at the threshold is the force itself.
        if (type == ImpactType.ForceField) velocity = forceThreshold;
        float dealt = ApplyDamage(force, velocity);
        if (_health > 0f) PushCharacter(velocity * pushForce * 0.2f * force, direction, point);
        else StartRoutine(PushRoutine(velocity * pushForce * force, direction + 0.5f * Vector3.UnitY, point));
        if (dealt > 0f) EventsManager<GameActions>.Trigger(GameActions.GetDamage, (DamageReceiver)this, dealt);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // The crew bumping into each other knocks nobody down: a body of a character (its limbs are pulled to its pose
        // far faster than it walks) is no blow.
        var other = collision.collider.attachedRigidbody;
        if (other != null && (other.GetComponent<TeammateProvider>() != null || other.GetComponent<Teammate>() != null)) return;
        base.OnCollisionEnter(collision);
    }

    public void PushCharacter(float pushForce, Vector3 direction, Vector3 point)
    {
        var d = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
        var push = d * pushForce;
        if (rb != null) rb.AddForceAtPosition(push, point);
        foreach (var body in rbList)
            if (body != null) body.AddForce(push);
    }

    /// <summary>Knocks the character over backwards from chest height.</summary>
    public void Push()
    {
        if (IsDown) return;
        var t = transform;
        StartRoutine(PushRoutine(pushForce, t.up * 0.5f - t.forward, t.position + t.up));
    }

    public void SetAlive()
    {
        StandUp();
        _health = health;
        if (ragdoll != null)
        {
            ragdoll.pinWeight = 1f;
            ragdoll.state = RagdollState.Alive;
        }
        if (moveToPoint != null) moveToPoint.navigator.disable = false;
    }

    // The push lands on two frames running so it outlasts the pins letting go.
    IEnumerator PushRoutine(float force, Vector3 direction, Vector3 point)
    {
        if (ragdoll != null) ragdoll.state = RagdollState.Dead;
        if (moveToPoint != null) moveToPoint.navigator.disable = true;
        if (unpin && ragdoll != null) ragdoll.pinWeight = 0f;
        if (!IsDown)
        {
            LieDown();
            deathRoutine = StartRoutine(KnockDown());
        }
        PushCharacter(force, direction, point);
        yield return null;
        PushCharacter(force, direction, point);
    }

    IEnumerator KnockDown()
    {
        if (LogEnabled) EngineLog.Log("[Damage] " + name + " KNOCKED DOWN at " + Time.time.ToString("F2"));
        yield return new WaitForSeconds(deathTime);
        while (rb != null && rb.velocity.Length() > RestSpeed) yield return null;
        SetAlive();
        deathRoutine = null;
        if (LogEnabled) EngineLog.Log("[Damage] " + name + " back up at " + Time.time.ToString("F2") + ", hp restored to " + health);
    }

    void LieDown()
    {
        if (lyingDown || character == null || rb == null) return;
        lyingDown = true;
        character.enabled = false;
        rb.isKinematic = true;
        letGo.Clear();
        foreach (var c in rb.GetComponents<Collider>())
            if (c.enabled && !c.isTrigger)
            {
                c.enabled = false;
                letGo.Add(c);
            }
    }

    // On its feet again where the ragdoll lies, so the pins lift the body in place.
    void StandUp(bool whereItLies = true)
    {
        if (!lyingDown) return;
        lyingDown = false;
        if (rb != null)
        {
            if (whereItLies && ragdoll?.hips is { } hips) rb.position = new Vector3(hips.position.X, rb.position.Y, hips.position.Z);
            rb.isKinematic = false;
            rb.velocity = Vector3.Zero;
        }
        foreach (var c in letGo)
            if (c != null) c.enabled = true;
        letGo.Clear();
        if (character != null) character.enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!lyingDown) return;
        // Brought back to life by someone else (the roster's reset puts it on its point): it stands where it was put.
        if (ragdoll != null && ragdoll.state == RagdollState.Alive)
        {
            if (deathRoutine != null) StopRoutine(deathRoutine);
            deathRoutine = null;
            StandUp(whereItLies: false);
            SetAlive();
            return;
        }
        if (rb != null && ragdoll?.hips is { } hips) rb.MovePosition(new Vector3(hips.position.X, rb.position.Y, hips.position.Z));
    }

    protected override void OnDestroy()
    {
        if (deathRoutine != null) StopRoutine(deathRoutine);
        deathRoutine = null;
    }
}
