/*
 * Checks when animation events fire and how they reach their handlers. Each test puts clips with
 * timed events on a body and steps the engine by frames of 1/60 s, or the animator by one long
 * update. Most add a Listener, which notes each call as text, so a single list comparison covers
 * handler, argument and order. The last leaves the Listener out and reads the captured log
 * instead.
 */
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class AnimatorEventTests : EngineFixture
{
    /// <summary>
    /// Offers one handler for each accepted signature: the whole record, a string, a float, an
    /// integer or no argument.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void OnRecord(AnimationEvent e) => heard.Add("record:" + e.stringParameter + "@" + Time.frameCount);
        /// <summary>
        /// Not public, unlike the other handlers, so the text test also shows that binding by name
        /// finds private methods.
        /// </summary>
        void OnText(string s) => heard.Add("text:" + s);
        public void OnNumber(float f) => heard.Add("float:" + f);
        public void OnCount(int i) => heard.Add("int:" + i);
        public void OnBare() => heard.Add("bare");
    }

    /// <summary>
    /// Events sit at a quarter and three quarters of the length whatever it is: 0.25 and 0.75 s for
    /// 1 s, 0.05 and 0.15 s for 0.2 s.
    /// </summary>
    static AnimationClip Stepping(float length = 1f, bool loop = true)
    {
        var clip = Turn("Step", "Arm", 0f, 10f, length, loop);
        clip.AddEvent(new AnimationEvent(0.25f * length, "OnRecord", "Left"));
        clip.AddEvent(new AnimationEvent(0.75f * length, "OnRecord", "Right"));
        return clip;
    }

    [Fact]
    public void An_event_fires_once_each_time_playback_passes_it_also_across_a_loop_wrap()
    {
        var body = Body();
        var listener = body.AddComponent<Listener>();
        Animate(body, Controller(Stepping()));

        Runtime.Frames(100); // 1.67 s: Left at 15, Right at 45, Left at 75 frames

        Assert.Equal(new[] { "record:Left@15", "record:Right@45", "record:Left@75" }, listener.heard);
    }

    [Fact]
    public void A_long_step_that_passes_several_events_and_a_wrap_fires_each_one()
    {
        var body = Body();
        var listener = body.AddComponent<Listener>();
        var animator = Animate(body, Controller(Stepping()));
        Runtime.Frame();
        listener.heard.Clear();

        // The step runs from 1/60 s to about 1.517 s and so passes 0.25, 0.75 and, after the wrap,
        // 1.25 s.
        animator.Update(1.5f);

        // Takes "Left" out of "record:Left@1"; the frame number is dropped because all three calls
        // come from one update.
        Assert.Equal(new[] { "Left", "Right", "Left" }, listener.heard.Select(h => h.Split(':', '@')[1]));
    }

    [Fact]
    public void A_layer_at_zero_weight_fires_no_events()
    {
        var body = Body();
        var listener = body.AddComponent<Listener>();
        var asset = Controller(Turn("Idle", "Leg", 0f, 0f));
        asset.AddClip(Stepping());
        asset.AddLayer("Upper", 0f).AddState("Step", "Step");
        var animator = Animate(body, asset);

        Runtime.Frames(60);
        Assert.Empty(listener.heard);
        animator.SetLayerWeight(1, 0.1f);
        // Sixty frames span one whole loop of the 1 s clip, so both events are passed once
        // wherever the layer's time stood.
        Runtime.Frames(60);
        Assert.Equal(2, listener.heard.Count);
    }

    [Fact]
    public void Handlers_are_bound_by_name_with_the_record_its_string_float_or_integer_or_nothing()
    {
        var body = Body();
        var listener = body.AddComponent<Listener>();
        var clip = Turn("Calls", "Arm", 0f, 0f, 1f, loop: false);
        clip.AddEvent(new AnimationEvent(0.1f, "OnText", "hello"));
        clip.AddEvent(new AnimationEvent(0.2f, "OnNumber") { floatParameter = 2.5f });
        clip.AddEvent(new AnimationEvent(0.3f, "OnCount") { intParameter = 7 });
        clip.AddEvent(new AnimationEvent(0.4f, "OnBare"));
        Animate(body, Controller(clip));

        // The last event lies at 0.4 s, which is frame 24, so 30 frames reach all four.
        Runtime.Frames(30);

        Assert.Equal(new[] { "text:hello", "float:2.5", "int:7", "bare" }, listener.heard);
    }

    [Fact]
    public void An_event_at_the_start_fires_when_the_state_is_entered()
    {
        var body = Body();
        var listener = body.AddComponent<Listener>();
        var clip = Turn("Begin", "Arm", 0f, 0f, 1f, loop: false);
        clip.AddEvent(new AnimationEvent(0f, "OnBare"));
        Animate(body, Controller(clip));
        // The first step starts at time 0 and must count that point as passed; the two further
        // frames show that the event does not repeat.
        Runtime.Frames(3);
        Assert.Equal(new[] { "bare" }, listener.heard);
    }

    [Fact]
    public void An_event_without_a_handler_is_logged_once_and_does_not_stop_the_animator()
    {
        var log = CaptureLog();
        var body = Body();
        var animator = Animate(body, Controller(Stepping(length: 0.2f)));

        // 2 s of a 0.2 s loop is about ten rounds with two unhandled events each, yet one warning
        // is expected.
        Runtime.Frames(120);

        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("OnRecord"));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        // Playback should stand near 10 loops; the bound of 9 leaves room for rounding while
        // proving that the animator kept running.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 9f);
    }
}
