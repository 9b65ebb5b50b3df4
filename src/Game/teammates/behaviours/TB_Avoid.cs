using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Ragdolls;

/// <summary>
/// Jumps aside from a projectile flying at the teammate, then drops limp, is pushed further the same way and gets up
/// two seconds later. The first danger holds until this clears it.
/// </summary>
public class TB_Avoid : TB_Animation
{
    public AnimationClip? rightJump;
    public AnimationClip? leftJump;
    public ActiveRagdoll? ragdollPuppet;
    public Rigidbody[] rbs = Array.Empty<Rigidbody>();
    public float pushForce = 5f;

    bool toldNoClips, toldNoBodies, toldNoRagdoll;

    public override float adjustingTime => 0.05f;

    public override float animationSpeed => 2f;

    ActiveRagdoll? Ragdoll => ragdollPuppet != null ? ragdollPuppet : teammate != null ? teammate.ragdollPuppet : null;

    public override bool IsValid()
    {
        if (context == null || context.sitting || context.dangerSource is not { } source) return false;
        var ragdoll = Ragdoll;
        if (ragdoll == null)
        {
            Tell(ref toldNoRagdoll, "has no ragdoll and cannot dodge");
            return false;
        }
        if (ragdoll.state != RagdollState.Alive) return false;
        // Which side the danger passes on: p against the velocity turned a quarter about the vertical.
        var p = Self.position - source;
        var v = context.dangerVelocity;
        float s = p.X * v.Z + p.Y * v.Y - p.Z * v.X;
        tileClip = s < 0f ? rightJump : leftJump;
        if (tileClip == null) Tell(ref toldNoClips, "has no jump clip for the dodge; it only drops");
        return true;
    }

    Transform Self => teammate != null ? teammate.transform : transform;

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        var ragdoll = Ragdoll;
        if (ragdoll != null) ragdoll.state = RagdollState.Dead;
        if (context != null) context.dangerSource = null;
        // Owned by this component, not the job: a later dodge does not stop it, the teammate's end does.
        StartRoutine(PushJob(ragdoll));
    }

    IEnumerator PushJob(ActiveRagdoll? ragdoll)
    {
        yield return null;
        yield return null;
        var right = Self.right;
        var change = (tileClip != null && ReferenceEquals(tileClip, rightJump) ? right : -right) * pushForce;
        if (rbs.Length == 0) Tell(ref toldNoBodies, "has no limb bodies to push");
        foreach (var body in rbs)
            if (body != null) body.AddForce(change, ForceMode.VelocityChange);
        yield return new WaitForSeconds(2f);
        if (ragdoll != null) ragdoll.state = RagdollState.Alive;
    }

    void Tell(ref bool told, string what)
    {
        if (told) return;
        told = true;
        EngineLog.LogError("[" + (teammate != null ? teammate.teamateID : name) + "] " + GetType().Name + " " + what, this);
    }
}
