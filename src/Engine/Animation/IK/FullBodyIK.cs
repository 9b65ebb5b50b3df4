/*
 * Solves both arms and both legs toward goals that other code sets. Awake finds the three bones of
 * each limb and the body root. While enabled, the component is registered with IKSystem, whose
 * frame pass calls SolveFrame; that copies each effector and bend goal into its limb and solves
 * it. Callers therefore only write to the effectors and goals, and the change shows at the next
 * pass.
 */
using Engine.Animation.Humanoid;

namespace Engine.Animation.IK;

/// <summary>
/// Hand and foot effectors and elbow and knee bend goals over a humanoid, solved every frame after the animator
/// and the late updates. <see cref="InteractionSystem"/> drives the effectors for grips.
/// </summary>
[DisallowMultiple]
public sealed class FullBodyIK : Behaviour, IKSystem.ISolver
{
    public readonly IKEffector leftHandEffector = new(), rightHandEffector = new(), leftFootEffector = new(), rightFootEffector = new();
    public readonly IKBendGoal leftElbowBendGoal = new(), rightElbowBendGoal = new(), leftKneeBendGoal = new(), rightKneeBendGoal = new();

    /// <summary>
    /// Indexed by the numeric value of FullBodyEffector, so the loops from 0 to 3 rely on that
    /// enum's numbering.
    /// </summary>
    readonly IKLimb[] limbs = { new(), new(), new(), new() };
    Transform root = null!;

    protected override void Awake()
    {
        var body = GetComponentInChildren<HumanoidBody>() ?? GetComponentInParent<HumanoidBody>();
        root = body is not null ? body.transform : transform;
        // The humanoid's own bone comes first, then a search below this object. A bone found by
        // neither stays null, and IKLimb.Solve then leaves that limb alone.
        Transform? Bone(string name) => body?.Bone(name) ?? transform.FindDeep(name);
        Set(FullBodyEffector.LeftHand, HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand, -1f);
        Set(FullBodyEffector.RightHand, HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm, HumanoidBones.RightHand, -1f);
        Set(FullBodyEffector.LeftFoot, HumanoidBones.LeftUpperLeg, HumanoidBones.LeftLowerLeg, HumanoidBones.LeftFoot, 1f);
        Set(FullBodyEffector.RightFoot, HumanoidBones.RightUpperLeg, HumanoidBones.RightLowerLeg, HumanoidBones.RightFoot, 1f);

        void Set(FullBodyEffector e, string upper, string lower, string end, float bendForward)
        {
            var limb = limbs[(int)e];
            limb.upper = Bone(upper);
            limb.lower = Bone(lower);
            limb.end = Bone(end);
            // In the root's space: arms bend along -Z, legs along +Z. The limb falls back on it
            // only when its animated pose is too straight to show a bend.
            limb.bendHint = new System.Numerics.Vector3(0f, 0f, bendForward);
        }
    }

    protected override void OnEnable() => IKSystem.Current.Add(this);

    /// <summary>
    /// Uses Find, not Current, so that disabling does not create the system just to leave it.
    /// </summary>
    protected override void OnDisable() => IKSystem.Find()?.Remove(this);

    public IKEffector GetEffector(FullBodyEffector effector) => effector switch
    {
        FullBodyEffector.LeftHand => leftHandEffector,
        FullBodyEffector.RightHand => rightHandEffector,
        FullBodyEffector.LeftFoot => leftFootEffector,
        _ => rightFootEffector,
    };

    public IKBendGoal GetBendGoal(FullBodyEffector effector) => effector switch
    {
        FullBodyEffector.LeftHand => leftElbowBendGoal,
        FullBodyEffector.RightHand => rightElbowBendGoal,
        FullBodyEffector.LeftFoot => leftKneeBendGoal,
        _ => rightKneeBendGoal,
    };

    /// <summary>The bone an effector moves (the hand or the foot).</summary>
    public Transform? GetEndBone(FullBodyEffector effector) => limbs[(int)effector].end;

    /// <summary>Lets go of every effector and bend goal.</summary>
    public void ResetAll()
    {
        for (int i = 0; i < 4; i++)
        {
            GetEffector((FullBodyEffector)i).Reset();
            GetBendGoal((FullBodyEffector)i).Reset();
        }
    }

    void IKSystem.ISolver.SolveFrame()
    {
        // The pass runs over a copy of the solver list, so a component disabled by an earlier
        // solver in the same pass still gets this call.
        if (!isActiveAndEnabled) return;
        for (int i = 0; i < 4; i++)
        {
            var e = GetEffector((FullBodyEffector)i);
            var b = GetBendGoal((FullBodyEffector)i);
            var limb = limbs[i];
            limb.target = e.target;
            limb.IKPosition = e.position;
            limb.IKRotation = e.rotation;
            limb.positionWeight = e.positionWeight;
            limb.rotationWeight = e.rotationWeight;
            limb.bendGoal = b.target;
            limb.bendGoalWeight = b.weight;
            // Called at zero weight too: Solve first puts back bones that still hold its last
            // result, which is how a released limb returns to the animated pose.
            limb.Solve(root);
        }
    }
}
