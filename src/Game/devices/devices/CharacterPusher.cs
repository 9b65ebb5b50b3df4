using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ragdolls;

/// <summary>
/// Throws a character's ragdoll: the ragdoll goes limp, every listed body gets the push once the limp body is being
/// simulated, and after <see cref="deadTime"/> the character gets up again. Each push runs on its own, so a second
/// push during the first limp is ended by the first one's get-up.
/// </summary>
public class CharacterPusher : Behaviour
{
    public ActiveRagdoll? ragdoll;
    /// <summary>The ragdoll's body parts to push.</summary>
    public List<Rigidbody> rigidbodies = new();
    /// <summary>Its forward is the push direction of <see cref="Push()"/>.</summary>
    public Transform? direction;
    public float force = 10000f;
    public ForceMode mode;
    /// <summary>How long the ragdoll stays limp after the push (seconds).</summary>
    public float deadTime = 2f;
    public float timer;
    public int pushCounter;

    /// <summary>Pushes with <see cref="force"/> along <see cref="direction"/>'s forward (the pusher's own without one).</summary>
    public void Push() => Push(force, (direction != null ? direction : transform).forward);

    public void Push(float force, Vector3 direction) => StartRoutine(PushRoutine(force, direction));

    /// <summary>Takes every limb body of the ragdoll as the bodies to push.</summary>
    public void CollectRigidbodies()
    {
        rigidbodies = new List<Rigidbody>();
        if (ragdoll == null) return;
        foreach (var body in ragdoll.limbBodies) rigidbodies.Add(body);
    }

    IEnumerator PushRoutine(float force, Vector3 direction)
    {
        // Runs to here inside the call: the character is limp at once.
        if (ragdoll != null) ragdoll.state = RagdollState.Dead;
        do yield return null;
        while (ragdoll != null && ragdoll.state != RagdollState.Dead);
        // The limp body takes a push only once a physics step has let its pins go.
        yield return null;
        yield return WaitForFixedUpdate.Instance;
        var push = force * direction;
        foreach (var body in rigidbodies)
            if (body != null) body.AddForce(push, mode);
        yield return new WaitForSeconds(deadTime);
        if (ragdoll != null) ragdoll.state = RagdollState.Alive;
    }
}
