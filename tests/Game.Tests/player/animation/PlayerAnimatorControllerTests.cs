/*
 * Tests how PlayerAnimatorController plays clips on the hand layers of a HandsRig and passes on
 * their animation events. A test builds a rig, calls PlayClip with a hand, a speed, a mode and
 * optional receivers, then steps frames and reads layer weights, clip overrides or the recorded
 * event names. Listener records events coming from the controller, and SameFrameEvents feeds
 * events into it by hand from inside a frame's update.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.player.animation;

public class PlayerAnimatorControllerTests : GameFixture
{
    /// <summary>
    /// Keeps names in order of arrival, repeats included, so a double delivery would show up in the
    /// list.
    /// </summary>
    sealed class Listener : IAnimationEventListener
    {
        public readonly List<string> heard = new();
        public void OnAnimationEvent(AnimationEvent e) => heard.Add(e.stringParameter);
    }

    /// <summary>
    /// At 60 frames a second, 20 frames are 0.33 s, still inside the 0.5 s clip, and 45 are 0.75 s,
    /// past its end. By then Reset has dropped the layer weight to 0, Loop keeps weight 1 and is in
    /// its second pass, with a normalized time near 0.5, and Single keeps weight 1 with a time near
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(PlayerAnimatorController.Mode.Reset, 0f, true)]
    [InlineData(PlayerAnimatorController.Mode.Loop, 1f, false)]
    [InlineData(PlayerAnimatorController.Mode.Single, 1f, true)]
    public void At_a_clip_end_the_mode_decides_the_hand_layer(PlayerAnimatorController.Mode mode, float weightAfter, bool pastFirstEnd)
    {
        var rig = new HandsRig();
        Runtime.Frames(1);
        rig.clips.PlayClip(HandsRig.HandClip("Tap", 0.5f), HandsAnimationSettings.Hand.Right, 1f, mode, null, null);
        Assert.Equal(1f, rig.animator.GetLayerWeight(PlayerAnimatorController.RightLayer));
        Runtime.Frames(20);
        Assert.Equal(1f, rig.animator.GetLayerWeight(PlayerAnimatorController.RightLayer));
        Runtime.Frames(25);
        Assert.Equal(weightAfter, rig.animator.GetLayerWeight(PlayerAnimatorController.RightLayer));
        // A looped clip restarts at its end; the others run on past it.
        Assert.Equal(pastFirstEnd, rig.animator.GetCurrentAnimatorStateInfo(PlayerAnimatorController.RightLayer).normalizedTime >= 1f);
        Assert.Equal(0f, rig.animator.GetLayerWeight(PlayerAnimatorController.LeftLayer));
    }

    [Fact]
    public void Both_hands_play_on_the_right_and_left_layers_and_reset_clears_all_three()
    {
        var rig = new HandsRig();
        Runtime.Frames(1);
        var clip = HandsRig.HandClip("Hold", 1f);
        rig.clips.PlayClip(clip, HandsAnimationSettings.Hand.Both, 2f, PlayerAnimatorController.Mode.Loop, null, null);
        // Both is played as the same clip in the right and left slots; the BothHandsClip slot
        // stays empty and its layer 4 keeps weight 0.
        Assert.Same(clip, rig.clips.clipOverrides!["RightHandClip"]);
        Assert.Same(clip, rig.clips.clipOverrides!["LeftHandClip"]);
        Assert.Null(rig.clips.clipOverrides!["BothHandsClip"]);
        Assert.Equal(2f, rig.animator.GetFloat("AnimationSpeed"));
        Runtime.Frames(2);
        Assert.Equal(1f, rig.animator.GetLayerWeight(2));
        Assert.Equal(1f, rig.animator.GetLayerWeight(3));
        Assert.Equal(0f, rig.animator.GetLayerWeight(4));
        rig.clips.ResetHands();
        // Forty frames, about 0.67 s, leave room for the weights to reach 0 over several frames.
        Runtime.Frames(40);
        Assert.Equal(0f, rig.animator.GetLayerWeight(2));
        Assert.Equal(0f, rig.animator.GetLayerWeight(3));
    }

    [Fact]
    public void Clip_events_reach_the_listener_then_the_callbacks_of_that_name_which_are_combined()
    {
        var rig = new HandsRig();
        Runtime.Frames(1);
        var listener = new Listener();
        var ran = new List<string>();
        var callbacks = new[]
        {
            new PlayerAnimatorController.Callback("Take", () => ran.Add("take 1")),
            new PlayerAnimatorController.Callback("Take", () => ran.Add("take 2")),
            new PlayerAnimatorController.Callback("Done", () => ran.Add("done")),
        };
        rig.clips.PlayClip(HandsRig.HandClip("Take", 0.5f, (0.2f, "Take"), (0.5f, "Done")), HandsAnimationSettings.Hand.Right, 1f, PlayerAnimatorController.Mode.Reset, listener, callbacks);
        // 15 frames are 0.25 s, past Take at 0.2 s but before Done at 0.5 s. The next 20 frames
        // bring the clip to about 0.58 s, so Done has fired by then.
        Runtime.Frames(15);
        Assert.Equal(new[] { "take 1", "take 2" }, ran);
        Assert.Equal(new[] { "Take" }, listener.heard);
        Runtime.Frames(20);
        Assert.Equal(new[] { "take 1", "take 2", "done" }, ran);
        Assert.Equal(new[] { "Take", "Done" }, listener.heard);
    }

    /// <summary>
    /// Raises events in the middle of a frame's update and notes how many the listener had heard by
    /// the end of it, which separates immediate from deferred delivery.
    /// </summary>
    sealed class SameFrameEvents : Behaviour
    {
        public PlayerAnimatorController? target;
        public int heardDuringUpdate = -1;
        public Listener? listener;

        protected override void Update()
        {
            // The count doubles as a flag: it starts at -1 and becomes 0 or more after the first
            // run, so the events are raised in one frame and not again.
            if (target == null || heardDuringUpdate >= 0) return;
            target.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "Step"));
            target.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "Step"));
            target.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "Other"));
            heardDuringUpdate = listener!.heard.Count;
        }
    }

    [Fact]
    public void Events_of_one_frame_are_kept_once_per_name_and_delivered_after_the_frame_updates()
    {
        var rig = new HandsRig();
        var listener = new Listener();
        // A null clip is enough here, because the call is needed just to register the listener.
        rig.clips.PlayClip(null, HandsAnimationSettings.Hand.Right, 1f, PlayerAnimatorController.Mode.Single, listener, null);
        var probe = new GameObject("Probe").AddComponent<SameFrameEvents>();
        probe.listener = listener;
        probe.target = rig.clips;
        Runtime.Frames(1);
        Assert.Equal(0, probe.heardDuringUpdate);
        Assert.Equal(new[] { "Step", "Other" }, listener.heard);
        // A further frame must add nothing, which shows that delivered events are not kept and
        // sent again.
        Runtime.Frames(1);
        Assert.Equal(2, listener.heard.Count);
    }
}
