/*
 * Assembles first-person arms for the animation tests and makes short clips to play on them. The
 * constructor creates the body, adds and wires the components on that one object and activates it
 * last; tests then run a frame and drive the public fields. HandClip is static and needs no rig.
 */
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;

namespace Game.Tests.player.animation;

/// <summary>First-person arms with the hands' animator, clip player, pose blender and solver, as the play scene sets them up.</summary>
sealed class HandsRig
{
    public readonly GameObject arms;
    public readonly Animator animator;
    public readonly PlayerAnimatorController clips;
    public readonly HandsAnimations poses;
    public readonly BipedIK ik;

    public HandsRig(Transform? parent = null)
    {
        arms = HumanoidBuilder.BuildArms("Arms", HumanoidPalette.LabCoat);
        // Inactive while the components are added, so that their references are already filled in
        // when activation starts them.
        arms.SetActive(false);
        if (parent != null) arms.transform.SetParent(parent, false);
        animator = arms.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimationContent.LoadController("PlayerHands");
        clips = arms.AddComponent<PlayerAnimatorController>();
        clips.anim = animator;
        ik = arms.AddComponent<BipedIK>();
        poses = arms.AddComponent<HandsAnimations>();
        poses.bipedIK = ik;
        poses.armsAnimator = animator;
        poses.rightHandIK = Goal("RightHandIK");
        poses.leftHandIK = Goal("LeftHandIK");
        poses.rightElbowIK = Goal("RightElbowIK");
        poses.leftElbowIK = Goal("LeftElbowIK");
        arms.SetActive(true);
    }

    /// <summary>
    /// A child of the arms, so the target follows them wherever the rig is placed.
    /// </summary>
    Transform Goal(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(arms.transform, false);
        return go.transform;
    }

    public Transform Bone(string name) => arms.GetComponent<HumanoidBody>()!.Bone(name)!;

    /// <summary>A right-hand clip of <paramref name="length"/> seconds with the given events.</summary>
    public static AnimationClip HandClip(string name, float length, params (float time, string name)[] events)
    {
        var clip = new AnimationClip(name, length, false);
        var curve = AnimationCurve.Linear(0f, -58f, length, -80f);
        clip.SetCurve(HumanoidBones.RightUpperArm, "localEulerAngles.x", curve);
        // The name travels as the string parameter, which listeners and callbacks use to tell
        // events apart.
        foreach (var (t, n) in events) clip.AddEvent(new AnimationEvent(t, "OnAnimationEvent", n));
        return clip;
    }
}
