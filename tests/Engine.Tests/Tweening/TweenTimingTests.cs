/*
 * Pins down the timing of float, colour and delayed-call tweens: durations, time scale, delays,
 * loops, callbacks, pausing, killing and failing setters. Many tests start a tween on the shared
 * value field through FloatTween, step the runtime a set number of frames at 60 to the simulated
 * second, and compare the value with the share of the duration that has passed. xUnit makes a new
 * instance of the class for each test, so value starts at 0 every time.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests : EngineFixture
{
    float value;

    /// <summary>
    /// Linear unless told otherwise, so that the expected values below are plain proportions of the
    /// time rather than points on the default OutQuad curve.
    /// </summary>
    Tween FloatTween(float end, float duration, Ease ease = Ease.Linear)
        => Tween.To(() => value, v => value = v, end, duration).SetEase(ease);

    /// <summary>
    /// Lets a test run its own code inside a component's Update.
    /// </summary>
    sealed class Hook : Behaviour
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void A_tween_moves_over_its_duration_and_is_killed_when_done()
    {
        var t = FloatTween(10f, 1f);
        Runtime.Frames(30);
        Assert.Equal(5f, value, 2);
        Assert.True(t.IsPlaying());
        Runtime.Frames(30);
        Assert.Equal(10f, value);
        Assert.False(t.IsActive());
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Theory]
    // unscaled, time scale, frames, expected value (0 to 10 over 1 s)
    [InlineData(false, 1f, 30, 5f)]
    [InlineData(false, 0.5f, 30, 2.5f)]
    [InlineData(false, 0f, 60, 0f)]
    [InlineData(true, 0f, 30, 5f)]
    [InlineData(true, 0.5f, 60, 10f)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(bool unscaled, float timeScale, int frames, float expected)
    {
        Time.timeScale = timeScale;
        // At half speed 30 frames are 0.25 s of scaled time, hence 2.5; with SetUpdate(true) the
        // same scale is ignored and 60 frames finish the tween.
        FloatTween(10f, 1f).SetUpdate(unscaled);
        Runtime.Frames(frames);
        Assert.Equal(expected, value, 2);
    }

    [Fact]
    public void Default_ease_applies_to_new_tweens_and_resets_with_the_engine()
    {
        Tween.defaultEase = Ease.InQuad;
        // Built directly, because FloatTween would set an ease of its own. InQuad at half time
        // gives 0.5 * 0.5 = 0.25.
        Tween.To(() => value, v => value = v, 1f, 1f);
        Runtime.Frames(30);
        Assert.Equal(0.25f, value, 2);

        Restart();
        Assert.Equal(Ease.OutQuad, Tween.defaultEase);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Start_value_is_taken_when_the_delay_ends()
    {
        value = 0f;
        FloatTween(10f, 1f).SetDelay(0.5f);
        Runtime.Frames(15);
        Assert.Equal(0f, value);
        // Changed while the delay still runs. After 30 delay frames the tween covers 6 to 10, so
        // half its duration gives 8; a start value read at creation would give 5.
        value = 6f;
        Runtime.Frames(15 + 30);
        Assert.Equal(8f, value, 1);
    }

    [Theory]
    // loop type, loops, frames, expected (0 to 10 over 1 s, linear)
    [InlineData(LoopType.Restart, 3, 90, 5f)]
    [InlineData(LoopType.Restart, 3, 180, 10f)]
    [InlineData(LoopType.Yoyo, 2, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f)]
    [InlineData(LoopType.Yoyo, -1, 255, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 90, 15f)]
    [InlineData(LoopType.Incremental, 3, 180, 30f)]
    [InlineData(LoopType.Restart, -1, 615, 2.5f)]
    public void Loops_restart_bounce_or_continue(LoopType type, int loops, int frames, float expected)
    {
        // Yoyo at 75 frames is a quarter into the way back, 7.5; at 255 it is a quarter into the
        // fifth pass, forward again, 2.5. Incremental adds 10 per loop, so 1.5 loops give 15.
        FloatTween(10f, 1f).SetLoops(loops, type);
        Runtime.Frames(frames);
        Assert.Equal(expected, value, 1);
    }

    [Fact]
    public void Endless_loops_never_complete_and_count_their_steps()
    {
        int steps = 0, completes = 0;
        var t = FloatTween(1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Five seconds hold ten loops of 0.5 s; the extra frame makes sure the tenth has been
        // counted.
        Runtime.Frames(301);
        Assert.True(t.IsPlaying());
        Assert.Equal(10, steps);
        Assert.Equal(0, completes);
        Assert.Equal(float.PositiveInfinity, t.Duration());
    }

    [Fact]
    public void Callbacks_fire_in_order_once()
    {
        var log = new List<string>();
        // The update callback logs only while the list holds just "start", so the many later
        // updates do not add entries of their own.
        FloatTween(1f, 0.25f)
            .OnStart(() => log.Add("start"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"))
            .OnUpdate(() => { if (log.Count == 1) log.Add("update"); });
        Runtime.Frames(30);
        Assert.Equal(new[] { "start", "update", "complete", "kill" }, log);
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        var t = FloatTween(10f, 1f);
        Runtime.Frames(30);
        t.Pause();
        Assert.False(t.IsPlaying());
        Runtime.Frames(30);
        Assert.Equal(5f, value, 2);
        t.Play();
        Runtime.Frames(15);
        Assert.Equal(7.5f, value, 2);
        // Takes effect at once: the value is back at its start before another frame runs.
        t.Restart();
        Assert.Equal(0f, value);
        Runtime.Frames(15);
        Assert.Equal(2.5f, value, 2);
    }

    [Fact]
    public void Kill_with_or_without_completing()
    {
        int completes = 0, kills = 0;
        var a = FloatTween(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        Runtime.Frames(30);
        a.Kill();
        Runtime.Frames(30);
        Assert.Equal(5f, value, 2);
        Assert.Equal((0, 1), (completes, kills));
        Assert.False(a.IsActive());
        // A killed tween stays dead; Restart does not revive it.
        a.Restart();
        Assert.False(a.IsActive());

        // Starts from the 5 that a left behind. The counters carry on, so (1, 2) below means one
        // completion and one kill by b.
        var b = FloatTween(20f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        Runtime.Frames(10);
        b.Kill(complete: true);
        Assert.Equal(20f, value);
        Assert.Equal((1, 2), (completes, kills));
    }

    [Fact]
    public void A_tween_kept_after_completion_can_be_restarted()
    {
        int completes = 0;
        // Without auto-kill a finished tween stays active but no longer plays, which is what lets
        // Restart run it again.
        var t = FloatTween(10f, 0.5f).SetAutoKill(false).OnComplete(() => completes++);
        Runtime.Frames(40);
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());
        Assert.True(t.IsComplete());
        Assert.Equal(10f, value);

        t.Restart();
        Assert.True(t.IsPlaying());
        Assert.Equal(0f, value);
        Runtime.Frames(40);
        Assert.Equal(10f, value);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Delayed_call_with_zero_delay_runs_on_the_next_frame()
    {
        var go = new GameObject("caller");
        var hook = go.AddComponent<Hook>();
        int madeAt = -1, calledAt = -1;
        hook.OnUpdate = () =>
        {
            if (madeAt >= 0) return;
            madeAt = Time.frameCount;
            Tween.DelayedCall(0f, () => calledAt = Time.frameCount);
        };
        Runtime.Frames(3);
        Assert.Equal(madeAt + 1, calledAt);
    }

    [Theory]
    // ignore time scale, time scale, frames until called (null: never within 200)
    [InlineData(true, 0f, 60)]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(false, 0f, null)]
    public void Delayed_calls_on_scaled_and_unscaled_time(bool ignoreTimeScale, float timeScale, int? frames)
    {
        Time.timeScale = timeScale;
        int calledAt = -1;
        Tween.DelayedCall(1f, () => calledAt = Time.frameCount, ignoreTimeScale);
        Runtime.Frames(200);
        Assert.Equal(frames ?? -1, calledAt);
    }

    [Fact]
    public void A_killed_delayed_call_never_runs()
    {
        bool called = false;
        var call = Tween.DelayedCall(0.5f, () => called = true);
        Runtime.Frames(10);
        call.Kill();
        Runtime.Frames(60);
        Assert.False(called);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_its_tween_killed()
    {
        var log = CaptureLog();
        var t = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        // Runs beside the failing tween to show that its exception does not stop others.
        var other = FloatTween(1f, 1f);
        Runtime.Frames(2);
        Assert.False(t.IsActive());
        Assert.True(other.IsPlaying());
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void Colour_and_alpha_tweens()
    {
        var c = new Color(1, 0, 0, 1);
        Tween.To(() => c, v => c = v, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Runtime.Frames(30);
        Assert.Equal(0.5f, c.r, 2);
        Assert.Equal(0.5f, c.b, 2);

        var image = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.ToAlpha(() => image, v => image = v, 0f, 0.5f).SetEase(Ease.Linear);
        Runtime.Frames(15);
        Assert.Equal(0.5f, image.a, 2);
        // Compared exactly: the alpha tween must not touch the other channels.
        Assert.Equal(0.2f, image.r);
        Assert.Equal(0.6f, image.b);
    }
}
