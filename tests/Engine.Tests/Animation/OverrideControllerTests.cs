/*
 * Checks how an override controller puts clips into the states of the controller it wraps. A test
 * builds the override, hands it with a body to the rig's Animate, steps frames through Runtime,
 * and then reads a bone angle or the current state info. Entries are looked up by the name of the
 * clip a state refers to, and they are changed while the animator runs, so the effect is looked
 * for on the following frame. The second class starts from a wrapper that holds no controller at
 * first.
 */
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class OverrideControllerTests : EngineFixture
{
    // A controller whose states name slot clips that exist only as names.
    static AnimatorControllerAsset Slots()
    {
        var asset = new AnimatorControllerAsset("Slots");
        var layer = asset.AddLayer("Base");
        layer.AddState("Animation", "Animation");
        layer.AddState("Sitting", "Sitting");
        // This state reuses the clip name of the first one, so three states give two slots:
        // Animation and Sitting.
        layer.AddState("Again", "Animation");
        return asset;
    }

    [Fact]
    public void A_slot_takes_a_clip_by_the_placeholder_name_and_the_state_plays_it()
    {
        var body = Body();
        var overrides = new AnimatorOverrideController(Slots());
        overrides["Animation"] = Turn("Raise", "Arm", 30f, 30f);
        var animator = Animate(body, overrides);
        Runtime.Frame();
        Assert.Equal(30f, AngleX(Bone(body, "Arm")), 0.5f);

        // The entry is replaced on a running animator without installing the controller again, and
        // one frame is enough for the arm to go from 30 to -30 degrees. The state keeps its own
        // name, because only the clip behind it changed.
        overrides["Animation"] = Turn("Lower", "Arm", -30f, -30f);
        Runtime.Frame();

        Assert.Equal(-30f, AngleX(Bone(body, "Arm")), 0.5f);
        Assert.Equal("Lower", overrides["Animation"]!.name);
        Assert.Equal("Animation", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void The_override_list_has_one_pair_per_slot_and_applying_it_ignores_unknown_slots()
    {
        var overrides = new AnimatorOverrideController(Slots());
        var list = new List<KeyValuePair<Engine.Animation.AnimationClip, Engine.Animation.AnimationClip?>>(overrides.overridesCount);
        overrides.GetOverrides(list);
        Assert.Equal(2, overrides.overridesCount);
        Assert.Equal(new[] { "Animation", "Sitting" }, list.Select(p => p.Key.name));
        Assert.All(list, p => Assert.Null(p.Value));

        var sit = Turn("Sit", "Leg", 90f, 90f);
        // The key has to stay the placeholder clip that GetOverrides handed out, since its name
        // picks the slot. Only the value is exchanged.
        list[1] = new(list[1].Key, sit);
        list.Add(new(new Engine.Animation.AnimationClip("Nowhere"), Turn("Lost", "Arm", 1f, 1f)));
        overrides.ApplyOverrides(list);
        overrides["Unknown"] = sit;

        Assert.Same(sit, overrides["Sitting"]);
        Assert.Null(overrides["Animation"]);
        Assert.Null(overrides["Unknown"]);
        Assert.Null(overrides["Nowhere"]);
        // The list holds three pairs at this point, the two slots and Nowhere, so a count of two
        // shows that GetOverrides replaces the old contents instead of adding to them.
        overrides.GetOverrides(list);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void An_empty_override_plays_the_original_clip_and_lengths_follow_the_override()
    {
        var asset = Controller(Turn("Idle", "Arm", 10f, 10f, length: 2f));
        var overrides = new AnimatorOverrideController(asset);
        var body = Body();
        var animator = Animate(body, overrides);
        Runtime.Frame();
        Assert.Equal(10f, AngleX(Bone(body, "Arm")), 0.5f);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).length);

        // The state's reported length drops from 2 to 0.5 seconds, so it is read from the clip in
        // effect and not from the wrapped asset.
        overrides["Idle"] = Turn("Short", "Arm", 20f, 20f, length: 0.5f);
        Runtime.Frame();
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).length);
        Assert.Equal(new[] { "Short" }, overrides.animationClips.Select(c => c.name));
    }
}

public class EmptyOverrideControllerTests : EngineFixture
{
    [Fact]
    public void An_override_controller_that_wraps_nothing_plays_nothing_until_it_is_given_a_controller()
    {
        var body = AnimationTestRig.Body();
        var overrides = new AnimatorOverrideController();
        var animator = AnimationTestRig.Animate(body, overrides);
        Runtime.Frames(2);
        Assert.Equal(0, animator.layerCount);
        Assert.Equal(0, overrides.overridesCount);

        // The animator already holds this wrapper, so filling it in place must be enough to bring
        // the layers to life; nothing is assigned to the animator again.
        overrides.runtimeAnimatorController = AnimationTestRig.Controller(AnimationTestRig.Turn("Lift", "Arm", 30f, 30f));
        Runtime.Frame();

        Assert.Equal(30f, AnimationTestRig.AngleX(AnimationTestRig.Bone(body, "Arm")), 0.5f);
    }
}
