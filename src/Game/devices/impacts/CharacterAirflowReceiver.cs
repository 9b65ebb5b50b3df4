using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ragdolls;

/// <summary>
/// A teammate in a stream of air: pushed against its resistance, its path following paused until half a second after
/// the last blast; a blast over 200 throws it limp until it has lain <see cref="deathTime"/> seconds and come to rest.
/// </summary>
public class CharacterAirflowReceiver : ImpactReceiver
{
    const float KnockDownForce = 200f, RestSpeed = 0.2f, PauseAfterBlast = 0.5f;

    public ActiveRagdoll? ragdoll;
    public int deathTime;
    public MoveToPoint? moveToPoint;
    public Rigidbody? rb;
    /// <summary>The limbs the air pushes while the body is limp.</summary>
    public List<Rigidbody> deadRB = new();
    public float resistance = 5f;
    public float deadMult = 1f;
    public Routine? deathRoutine;
    public float cooldown;

    public override bool IsAppropriateType(ImpactType type) => type == ImpactType.Airflow;

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.Airflow) return;
        if (moveToPoint != null) moveToPoint.navigator.disable = true;
        cooldown = PauseAfterBlast;
        if (force > KnockDownForce)
        {
            if (ragdoll != null) ragdoll.state = RagdollState.Dead;
            if (deathRoutine is not { IsDone: false }) deathRoutine = StartRoutine(KnockDown());
        }
        float f = MathF.Max(0f, force - resistance);
        if (ragdoll == null || ragdoll.state != RagdollState.Dead)
        {
            if (rb != null) rb.AddForceAtPosition(direction * f, point);
            return;
        }
        foreach (var body in deadRB)
            if (body != null) body.AddForceAtPosition(direction * f * deadMult, point);
    }

    protected override void Update()
    {
        if (cooldown <= 0f) return;
        cooldown -= Time.deltaTime;
        // Cleared once, when the pause runs out: another receiver may have switched the navigator off since.
        if (cooldown <= 0f && moveToPoint != null) moveToPoint.navigator.disable = false;
    }

    public void SetAlive()
    {
        if (ragdoll != null) ragdoll.state = RagdollState.Alive;
    }

    IEnumerator KnockDown()
    {
        yield return new WaitForSeconds(deathTime);
        while (rb != null && rb.velocity.Length() > RestSpeed) yield return null;
        SetAlive();
        deathRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (deathRoutine != null) StopRoutine(deathRoutine);
        deathRoutine = null;
    }
}
