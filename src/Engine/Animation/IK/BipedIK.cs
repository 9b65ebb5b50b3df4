using System.Numerics;
using Engine.Animation.Humanoid;

namespace Engine.Animation.IK;

/// <summary>
/// Limb solvers over a humanoid: each hand and foot reaches its goal object by a position and a rotation weight,
/// elbows and knees bend toward their bend goals. Runs every frame after the animator and the late updates;
/// with every weight at 0 the animated pose is left alone.
/// </summary>
[DisallowMultiple]
public sealed class BipedIK : Behaviour, IKSystem.ISolver
{
    public readonly IKLimb leftHand = new(), rightHand = new(), leftFoot = new(), rightFoot = new();

    /// <summary>The body's root, whose axes the bend hints are given in; the humanoid's object unless set.</summary>
    public Transform? root;

    protected override void Awake() => Bind();

    protected override void OnEnable() => IKSystem.Current.Add(this);

    protected override void OnDisable() => IKSystem.Find()?.Remove(this);

    /// <summary>Finds the limbs' bones again (after the skeleton was rebuilt).</summary>
    public void Bind()
    {
        var body = GetComponentInChildren<HumanoidBody>() ?? GetComponentInParent<HumanoidBody>();
        root ??= body is not null ? body.transform : transform;
        Transform? Bone(string name) => body?.Bone(name) ?? transform.FindDeep(name);
        Set(leftHand, Bone(HumanoidBones.LeftUpperArm), Bone(HumanoidBones.LeftLowerArm), Bone(HumanoidBones.LeftHand), -Vector3.UnitZ);
        Set(rightHand, Bone(HumanoidBones.RightUpperArm), Bone(HumanoidBones.RightLowerArm), Bone(HumanoidBones.RightHand), -Vector3.UnitZ);
        Set(leftFoot, Bone(HumanoidBones.LeftUpperLeg), Bone(HumanoidBones.LeftLowerLeg), Bone(HumanoidBones.LeftFoot), Vector3.UnitZ);
        Set(rightFoot, Bone(HumanoidBones.RightUpperLeg), Bone(HumanoidBones.RightLowerLeg), Bone(HumanoidBones.RightFoot), Vector3.UnitZ);
    }

    static void Set(IKLimb limb, Transform? upper, Transform? lower, Transform? end, Vector3 bendHint)
    {
        limb.upper = upper;
        limb.lower = lower;
        limb.end = end;
        limb.bendHint = bendHint;
    }

    void IKSystem.ISolver.SolveFrame()
    {
        if (!isActiveAndEnabled) return;
        var r = root ?? transform;
        leftHand.Solve(r);
        rightHand.Solve(r);
        leftFoot.Solve(r);
        rightFoot.Solve(r);
    }
}
