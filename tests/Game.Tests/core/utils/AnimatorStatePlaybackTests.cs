/*
 * Builds a controller with a looping Walk state and an empty Rest state, attaches an AnimatorState
 * tracker to Walk and lets the frame loop play it. The tracker's enter, end and exit events write
 * into one list, so their order and number are checked together.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.core.utils;

/// <summary>The state tracker driven by a real animator rather than by hand-made snapshots.</summary>
public class AnimatorStatePlaybackTests : GameFixture
{
    [Fact]
    public void An_animator_reports_entering_each_loop_end_and_leaving_to_its_state_trackers()
    {
        var clip = new AnimationClip("Walk", 0.5f, isLooping: true);
        clip.SetCurve("", ClipProperty.LocalEulerY, AnimationCurve.Linear(0f, 0f, 0.5f, 90f));
        var asset = new AnimatorControllerAsset("Tracked");
        asset.AddClip(clip);
        asset.AddParameter("Stop", AnimatorControllerParameterType.Trigger);
        var layer = asset.AddLayer("Base");
        // The anonymous object sets the tracker's state field, and the Single call below finds the
        // tracker by that value.
        layer.AddState("Walk", "Walk").AddBehaviour<AnimatorState>(new { state = "WalkState" })
            .AddTransition("Rest", 0f, new AnimatorCondition("Stop", AnimatorConditionMode.If));
        layer.AddState("Rest");
        var animator = new GameObject("Walker").AddComponent<Animator>();
        animator.runtimeAnimatorController = asset;
        var tracker = animator.GetBehaviours<AnimatorState>().Single(b => b.state == "WalkState");
        var events = new List<string>();
        tracker.onEnter += _ => events.Add("enter");
        tracker.onEnd += s => events.Add("end " + s.layerIndex);
        tracker.onExit += _ => events.Add("exit");

        Runtime.Frames(100); // 1.67 s of a 0.5 s loop: three loops end
        // Playback stands at about 3.33 loops, well short of a fourth end, so leaving now must add
        // an exit and no further end. One frame is enough to take the transition.
        animator.SetTrigger("Stop");
        Runtime.Frame();

        Assert.Equal(new[] { "enter", "end 0", "end 0", "end 0", "exit" }, events);
        Assert.False(tracker.running);
    }
}
