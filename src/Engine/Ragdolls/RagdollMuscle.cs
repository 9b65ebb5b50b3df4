using System.Numerics;

namespace Engine.Ragdolls;

/// <summary>One limb of an <see cref="ActiveRagdoll"/> with the target bone it follows.</summary>
public sealed class RagdollMuscle
{
    public readonly RagdollLimb limb;
    /// <summary>The bone of the animated target skeleton this limb follows.</summary>
    public Transform? target;
    /// <summary>Scales the ragdoll's pin weight for this limb.</summary>
    public float pinWeightMultiplier = 1f;
    /// <summary>Scales the ragdoll's muscle weight for this limb.</summary>
    public float muscleWeightMultiplier = 1f;

    internal Vector3 targetVelocity, lastTargetPosition;
    internal bool hasLastTarget;
    internal float inertia = 1f;

    internal RagdollMuscle(RagdollLimb limb) => this.limb = limb;

    public string name => limb.name;
    public Rigidbody rigidbody => limb.body;
    public ConfigurableJoint? joint => limb.joint;

    /// <summary>Multipliers back to 1, the limb on its target, not moving.</summary>
    public void Reset()
    {
        pinWeightMultiplier = muscleWeightMultiplier = 1f;
        MoveToTarget();
        ClearVelocities();
    }

    /// <summary>Puts the limb on its target bone's pose at once.</summary>
    public void MoveToTarget()
    {
        if (target is not { } t) return;
        limb.body.position = t.position;
        limb.body.rotation = t.rotation;
        hasLastTarget = false;
    }

    public void ClearVelocities()
    {
        limb.body.velocity = Vector3.Zero;
        limb.body.angularVelocity = Vector3.Zero;
        targetVelocity = Vector3.Zero;
    }
}
