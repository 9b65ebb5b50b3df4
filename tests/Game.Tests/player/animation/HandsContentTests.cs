/*
 * Checks the animation content against the names and timings that the animation code relies on:
 * controller layers, states, parameters and clip slots, the events inside a clip, and the hold
 * records of bench items. The first test reads the hands controller through a running HandsRig,
 * while the others load assets or controllers directly. A state, slot or event renamed in the
 * content fails here instead of silently not playing in the game.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.player.animation;

public class HandsContentTests : GameFixture
{
    [Fact]
    public void The_hands_controller_has_the_arm_layers_hand_states_and_parameters_the_code_plays()
    {
        var rig = new HandsRig();
        Runtime.Frames(1);
        var a = rig.animator;
        Assert.Equal(5, a.layerCount);
        Assert.Equal("Fingers", a.GetLayerName(1));
        string[] states = { "RightHandClip", "LeftHandClip", "BothHandsClip" };
        // Layer and state pair up by index: RightHandClip must be on layer 2, LeftHandClip on 3
        // and BothHandsClip on 4.
        for (int i = 0; i < 3; i++) Assert.True(a.HasState(2 + i, states[i]));
        // Sorted so that the comparison does not depend on the order in which the behaviours are
        // returned.
        var tags = a.GetBehaviours<AnimatorState>().Select(s => s.state).Order().ToArray();
        Assert.Equal(new[] { "BHState", "LHState", "RHState" }, tags);
        Assert.Contains(a.parameters, p => p.name == "Walk");
        Assert.Contains(a.parameters, p => p.name == "AnimationSpeed");
    }

    [Fact]
    public void The_take_clip_fires_take_before_done_and_every_hand_asset_finds_its_clip()
    {
        var take = Resources.Load<HandsAnimationSettings>("Player/Hands/TakeRight")!;
        Assert.Equal(HandsAnimationSettings.Hand.Right, take.hand);
        var events = take.clip!.events;
        Assert.Equal(new[] { "Take", "Done" }, events.Select(e => e.stringParameter));
        Assert.InRange(events[0].time, 0.3f, 0.5f);
        Assert.Equal(take.clip.length, events[1].time, 3);
        foreach (var asset in Resources.LoadAll<HandsAnimationSettings>("Player/Hands")) Assert.NotNull(asset.clip);
    }

    [Theory]
    [InlineData("Flask", true)]
    [InlineData("Mug", true)]
    [InlineData("Toolbox", false)]
    public void Every_bench_item_has_a_character_hold_record_with_a_clip_or_hand_targets(string item, bool clip)
    {
        var settings = Resources.Load<AnimationSettings>("Player/Hold/" + item)!;
        Assert.True(settings.TryGetData("Character", out var data));
        Assert.Equal(clip, data!.characterAnimation != null);
        // Without a clip, as for Toolbox, the pose has to come from hand targets, so the
        // right-hand one must exist.
        if (!clip) Assert.True(data.ikSettings.ContainsKey(AnimationSettings.IKTarget.RightHand));
    }

    [Fact]
    public void The_pose_and_three_slot_controllers_have_their_slots()
    {
        var poses = AnimationContent.LoadController("AvatarPoses");
        var names = poses.clips.Select(c => c.name).ToArray();
        foreach (var slot in new[] { "UpperPoseAnimation", "LowerPoseAnimation", "Sitting", "Animation" }) Assert.Contains(slot, names);
        var three = AnimationContent.LoadController("ThreeStatePlayer");
        // Order and count matter here, whereas the pose check above accepts extra clips in any
        // order.
        Assert.Equal(new[] { "Clip0_0", "Clip1_0", "Clip2_0" }, three.clips.Select(c => c.name));
    }
}
