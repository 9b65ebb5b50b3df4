/*
 * Assembles a complete dummy in code and finds its parts again for the tests. Build puts a Dummy
 * on a root object, hangs a humanoid figure with limb bodies under it, then fills in the joint
 * entries, clips and animator. It runs no frame itself, so a caller can still change fields before
 * the first one. Limb and Entry look a bone up by name in the finished dummy.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Audio;
using Engine.Ragdolls;

namespace Game.Tests.Devices.Impacts;

/// <summary>A dummy of nested jointed limbs with the "Dummy" controller; its arms, legs and head have joint entries.</summary>
static class DummyRig
{
    public static readonly string[] Jointed =
    {
        HumanoidBones.Head, HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, HumanoidBones.RightUpperArm,
        HumanoidBones.RightLowerArm, HumanoidBones.LeftUpperLeg, HumanoidBones.LeftLowerLeg, HumanoidBones.RightUpperLeg,
        HumanoidBones.RightLowerLeg,
    };

    /// <summary>
    /// At 48000 samples a second this lasts 2 s, so a knock is still playing, and still counted,
    /// after the 0.3 s waits between blows.
    /// </summary>
    public static readonly AudioClip Knock = AudioClip.Create("knock", 96000, 1, 48000);
    public static readonly AudioClip Rip = AudioClip.Create("rip", 96000, 1, 48000);

    public static Dummy Build(Vector3 at, float strength = 5f, string name = "Dummy")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var figure = HumanoidBuilder.Build("Figure", HumanoidPalette.TestDummy);
        figure.transform.position = at;
        var limbs = RagdollLimbBuilder.Build(figure, go.transform, 35f, nested: true);
        // Stiff as the catalogue's dummy, so a pose holds under physics.
        foreach (var limb in limbs)
        {
            // A limb without a joint has no drive to stiffen.
            if (limb.joint == null) continue;
            limb.joint.rotationDriveMode = RotationDriveMode.Slerp;
            limb.joint.slerpDrive = new JointDrive { positionSpring = 400f, positionDamper = 20f };
        }
        var dummy = go.AddComponent<Dummy>();
        dummy.mainRB = Array.Find(limbs, l => l.name == HumanoidBones.Hips)!.body;
        dummy.dummyRootBone = figure.transform;
        foreach (var bone in Jointed)
        {
            var limb = Array.Find(limbs, l => l.name == bone)!;
            dummy.joints.Add(new Dummy.JointSettings { joint = limb.joint, strength = strength, rb = limb.body });
        }
        dummy.head = Array.Find(limbs, l => l.name == HumanoidBones.Head)!.joint;
        dummy.audioClips.Add(Knock);
        dummy.loosePartSFX = Rip;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimationContent.LoadController("Dummy");
        dummy.anim = animator;
        return dummy;
    }

    public static Rigidbody Limb(Dummy dummy, string bone) => dummy.transform.FindDeep(bone)!.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Single throws when no entry, or more than one, has this body, so asking for a bone outside
    /// Jointed, such as the hips, fails the test.
    /// </summary>
    public static Dummy.JointSettings Entry(Dummy dummy, string bone) => dummy.joints.Single(e => e.rb == Limb(dummy, bone));
}
