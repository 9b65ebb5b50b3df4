/*
 * Checks the generated humanoid body and the animation content made for it. HumanoidBuilder makes
 * the object, its HumanoidBody component looks bones up by name, and the tests measure the result
 * through world positions, rotations and renderer bounds. The rest pose has no rotation on any
 * named bone, which lets later checks read a pose as an angle from identity. The clip library is
 * tried both by sampling a clip directly and by running an Animator with the Humanoid controller.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Humanoid;

namespace Engine.Tests.Animation;

public class HumanoidTests : EngineFixture
{
    [Fact]
    public void The_body_has_every_named_bone_in_its_place_in_the_hierarchy()
    {
        var body = HumanoidBuilder.Build("Body", HumanoidPalette.LabCoat).GetComponent<HumanoidBody>()!;

        foreach (var name in HumanoidBones.All) Assert.NotNull(body.Bone(name));
        // The top bone hangs directly under the object that carries the HumanoidBody.
        Assert.Equal(body.transform, body.Bone("Root")!.parent);
        (string child, string parent)[] chain =
        {
            ("Hips", "Root"), ("Spine", "Hips"), ("Chest", "Spine"), ("Neck", "Chest"), ("Head", "Neck"),
            ("LeftShoulder", "Chest"), ("LeftUpperArm", "LeftShoulder"), ("LeftLowerArm", "LeftUpperArm"), ("LeftHand", "LeftLowerArm"),
            ("LeftThumb", "LeftHand"), ("LeftFingers", "LeftHand"), ("RightFingers", "RightHand"),
            ("LeftUpperLeg", "Hips"), ("LeftLowerLeg", "LeftUpperLeg"), ("LeftFoot", "LeftLowerLeg"), ("LeftToes", "LeftFoot"), ("RightToes", "RightFoot"),
        };
        // Parents are compared by object name, so this also requires a bone's GameObject to carry
        // the bone's name.
        foreach (var (child, parent) in chain) Assert.Equal(parent, body.Bone(child)!.parent!.gameObject.name);
    }

    [Theory]
    [MemberData(nameof(Proportions))]
    public void A_standing_body_is_about_its_height_tall_with_its_root_at_the_feet_and_bones_facing_forward(HumanoidProportions proportions)
    {
        var go = HumanoidBuilder.Build("Body", HumanoidPalette.Teammate(2), proportions);
        var body = go.GetComponent<HumanoidBody>()!;
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        // World bounds over all the mesh renderers give the visible extent, which the bones alone
        // would not: it runs from the soles to the top of the head.
        float top = renderers.Max(r => r.bounds.max.Y), bottom = renderers.Min(r => r.bounds.min.Y);

        Assert.Equal(proportions.height, top - bottom, 0.06f);
        Assert.Equal(0f, bottom, 0.03f);
        Assert.Equal(Vector3.Zero, body.Bone("Root")!.position);
        // World rotations are compared, so a turn on one bone cancelled by its child would still
        // be caught at the first of them.
        Assert.All(HumanoidBones.All, n => Assert.Equal(Quaternion.Identity, body.Bone(n)!.rotation));
        // The right side is +X; the toes point forward.
        Assert.True(body.Bone("RightHand")!.position.X > 0f && body.Bone("LeftHand")!.position.X < 0f);
        Assert.True(body.Bone("LeftToes")!.position.Z > body.Bone("LeftFoot")!.position.Z);
    }

    /// <summary>
    /// MemberData finds this by name and needs it public and static.
    /// </summary>
    public static TheoryData<HumanoidProportions> Proportions => new() { HumanoidProportions.Standard, HumanoidProportions.Slim, HumanoidProportions.Broad };

    [Fact]
    public void The_shapes_are_children_of_the_bones_so_a_pose_moves_them()
    {
        var body = HumanoidBuilder.Build("Body", HumanoidPalette.TestDummy).GetComponent<HumanoidBody>()!;
        var hand = body.Bone("RightHand")!;
        var palm = hand.Find("Right Palm")!;
        // Position is a value, so this copy keeps the rest height while the palm moves.
        var before = palm.position;

        // Rolling the upper arm 160 degrees about Z swings the hanging arm almost straight up. The
        // palm must rise by more than 0.9 m, which it can do only if it follows the whole arm
        // chain.
        body.Bone("RightUpperArm")!.localRotation = QuaternionUtil.Euler(0f, 0f, 160f);

        Assert.True(palm.position.Y > before.Y + 0.9f);
        // The bone object itself draws nothing; a mesh there would not be a child shape.
        Assert.Empty(body.Bone("Hips")!.gameObject.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void The_arms_only_variant_has_both_arms_from_the_shoulders_down_and_nothing_else()
    {
        var arms = HumanoidBuilder.BuildArms("Arms", HumanoidPalette.LabCoat).GetComponent<HumanoidBody>()!;
        Assert.True(arms.armsOnly);
        foreach (var name in HumanoidBones.LeftArm.Concat(HumanoidBones.RightArm)) Assert.NotNull(arms.Bone(name));
        Assert.Null(arms.Bone("Chest"));
        Assert.Null(arms.Bone("Head"));
        // With no chest in this variant, the shoulders attach to the root object instead.
        Assert.Equal(arms.transform, arms.Bone("LeftShoulder")!.parent);
    }

    [Fact]
    public void The_clip_library_plays_on_the_body_through_its_controller()
    {
        var asset = AnimationContent.LoadController("Humanoid");
        // The order of the clips is part of the check, not just their names.
        Assert.Equal(new[] { "Idle", "Walk", "Run", "Jump", "Sit", "Animation", "Wave", "Grip" }, asset.clips.Select(c => c.name));
        Assert.True(asset.GetClip("Animation").empty); // a slot
        foreach (var name in new[] { "Walk", "Run" })
        {
            var clip = AnimationContent.LoadClip(name)!;
            Assert.True(clip.isLooping && clip.hasRootMotion);
            // Event times are divided by the clip length, so the steps must fall at a quarter and
            // three quarters of the cycle whatever the length.
            Assert.Equal(new[] { 0.25f, 0.75f }, clip.events.Where(e => e.stringParameter == "Footstep").Select(e => e.time / clip.length));
        }
        Assert.Equal(1f, AnimationContent.LoadClip("Walk")!.length);
        Assert.False(AnimationContent.LoadClip("Jump")!.isLooping);

        var body = HumanoidBuilder.Build("Body", HumanoidPalette.LabCoat);
        // Sampled directly, with no Animator: the wave must already have the hand raised in its
        // first pose.
        AnimationContent.LoadClip("Wave")!.SampleAnimation(body, 0f);
        var b = body.GetComponent<HumanoidBody>()!;
        Assert.True(b.Bone("RightHand")!.position.Y > b.Bone("Head")!.position.Y + 0.25f);

        var gripped = HumanoidBuilder.Build("Gripper", HumanoidPalette.LabCoat);
        var animator = gripped.AddComponent<Animator>();
        animator.runtimeAnimatorController = asset;
        animator.SetBool("Grip", true);
        // Sixty frames are one second, time for the grip to take hold after the bool is set. The
        // fingers rest at identity, so the angle measured below is the curl itself.
        Runtime.Frames(60);
        var fingers = gripped.GetComponent<HumanoidBody>()!.Bone("LeftFingers")!;
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, fingers.localRotation) > 60f, "the fingers did not curl");
    }

    [Fact]
    public void A_content_name_that_reaches_outside_the_folder_is_refused()
    {
        // The query answers false while the load throws, so code that asks first sees no
        // exception.
        Assert.False(AnimationContent.HasClip("../Controllers/Humanoid"));
        Assert.Throws<ArgumentException>(() => AnimationContent.LoadController("../Clips/Walk"));
    }
}
