/*
 * Checks a countdown timer that moves only when Tick is called with a time step, so no test waits
 * for real time. Watched subscribes to the timer's events and writes them as text into one list,
 * which lets a test compare both their order and the numbers they carry. Tests that care only
 * about later events clear the list after the setup calls.
 */
using Hollin;
using Timer = Hollin.Timer;

namespace Hollin.Tests;

public class TimerTests
{
    readonly List<string> events = new();

    /// <summary>
    /// A tick is written as time left, step, progress and duration. The steps used in compared
    /// texts are exact binary fractions, so the floats print without rounding noise.
    /// </summary>
    Timer Watched(float duration, bool repeat = false)
    {
        var t = new Timer(duration, repeat);
        t.OnStart += () => events.Add("start");
        t.OnStop += () => events.Add("stop");
        t.OnPause += () => events.Add("pause");
        t.OnResume += () => events.Add("resume");
        t.OnEnd += () => events.Add("end");
        t.OnTick += s => events.Add($"tick {s.timeLeft} {s.deltaTime} {s.progress} {s.duration}");
        return t;
    }

    [Fact]
    public void A_run_counts_down_and_ends_with_a_last_tick_at_zero()
    {
        var t = Watched(2f);

        t.Start();
        for (int i = 0; i < 4; i++) t.Tick(0.5f);

        // Start itself raises a tick with step 0. Progress is the used share of the duration: with
        // 1.5 left of 2 it is 0.5 / 2 = 0.25. The end event comes before the last tick.
        Assert.Equal(new[]
        {
            "start", "tick 2 0 0 2",
            "tick 1.5 0.5 0.25 2", "tick 1 0.5 0.5 2", "tick 0.5 0.5 0.75 2",
            "end", "tick 0 0.5 1 2",
        }, events);
        Assert.False(t.IsRunning);
        Assert.True(t.IsCompleted);
    }

    [Fact]
    public void A_repeating_timer_restarts_with_the_full_duration_and_drops_the_overshoot()
    {
        var t = Watched(1f, repeat: true);
        t.Start();
        events.Clear();

        t.Tick(1.25f);

        // The restart happens inside Tick, so its start and zero-step tick come before the tick
        // for the 1.25 step. That one already shows the full time: the extra 0.25 is not taken off
        // the new run.
        Assert.Equal(new[] { "end", "start", "tick 1 0 0 1", "tick 1 1.25 0 1" }, events);
        Assert.True(t.IsRunning);
        Assert.Equal(1f, t.TimeLeft);
    }

    [Fact]
    public void A_repeating_timer_of_no_length_restarts_once_per_tick()
    {
        var t = Watched(0f, repeat: true);
        t.Start();
        events.Clear();

        t.Tick(0.1f);

        // The four events are end, start, the restart's tick and the tick of this call, so a zero
        // duration doesn't loop within one Tick. The tick texts aren't compared.
        Assert.Equal(new[] { "end", "start" }, events.Take(2));
        Assert.Equal(4, events.Count);
        Assert.True(t.IsRunning);
    }

    [Theory]
    [InlineData("never")]
    [InlineData("paused")]
    [InlineData("stopped")]
    [InlineData("ended")]
    public void Ticking_a_timer_that_is_not_running_does_nothing(string state)
    {
        var t = Watched(1f);
        if (state != "never") t.Start();
        if (state == "paused") t.Pause();
        if (state == "stopped") t.Stop();
        if (state == "ended") t.Tick(5f);
        // Read after the setup, because the time left depends on the state: an ended timer has 0.
        float left = t.TimeLeft;
        events.Clear();

        t.Tick(0.3f);

        Assert.Empty(events);
        Assert.Equal(left, t.TimeLeft);
    }

    [Fact]
    public void Pause_then_resume_continues_from_the_same_time_left()
    {
        var t = Watched(2f);
        t.Start();
        t.Tick(0.5f);

        t.Pause();
        // Ignored while paused, so the sum is 2 - 0.5 - 0.5 = 1.
        t.Tick(1f);
        t.Resume();
        t.Tick(0.5f);

        Assert.Equal(1f, t.TimeLeft);
        Assert.True(t.IsRunning);
    }

    [Fact]
    public void Stop_resets_the_time_and_resume_does_not_restart_it()
    {
        var t = Watched(2f);
        t.Start();
        t.Tick(0.5f);

        t.Stop();
        t.Resume();

        // Resume raised its event but only continues a paused run, and Stop leaves none to
        // continue.
        Assert.False(t.IsRunning);
        Assert.Equal(2f, t.TimeLeft);
        Assert.Contains("resume", events);
    }

    [Fact]
    public void Pause_and_resume_raise_their_events_even_when_nothing_runs()
    {
        var t = Watched(1f);

        t.Pause();
        t.Resume();

        Assert.Equal(new[] { "pause", "resume" }, events);
        Assert.False(t.IsRunning);
    }

    [Fact]
    public void Subtracting_past_zero_ends_the_run_only_at_the_next_tick()
    {
        var t = Watched(2f);
        t.Start();
        events.Clear();

        t.SubtractTime(5f);
        // 2 - 5 is held at 0. The timer stays silent until a Tick notices the zero, and a step of
        // 0 is enough for that.
        Assert.Equal(0f, t.TimeLeft);
        Assert.Empty(events);

        t.Tick(0f);
        Assert.Equal(new[] { "end", "tick 0 0 1 2" }, events);
    }

    [Fact]
    public void Added_time_beyond_the_duration_keeps_progress_at_zero()
    {
        var t = new Timer(2f, false);
        t.Start();

        t.AddTime(1f);
        Assert.Equal(3f, t.TimeLeft);
        // With 3 left of 2 the plain formula gives (2 - 3) / 2 = -0.5, which is held at 0. After
        // the next step 1.5 is left, giving 0.25.
        Assert.Equal(0f, t.Progress);

        t.Tick(1.5f);
        Assert.Equal(0.25f, t.Progress);
    }

    [Fact]
    public void Reset_and_SetDuration_change_time_without_events()
    {
        var t = Watched(2f);
        t.Start();
        t.Tick(1f);
        events.Clear();

        t.SetDuration(4f);
        // A new duration leaves the current time left alone; Reset is what takes it over, without
        // stopping the run.
        Assert.Equal(1f, t.TimeLeft);
        t.Reset();

        Assert.Equal(4f, t.TimeLeft);
        Assert.True(t.IsRunning);
        Assert.Empty(events);
    }

    [Fact]
    public void Removed_listeners_hear_nothing()
    {
        var t = new Timer(1f, false);
        int ticks = 0;
        // Kept in a variable so that the same delegate is added and removed.
        Action<TimerState> h = _ => ticks++;
        t.OnTick += h;
        t.OnTick -= h;

        t.Start();
        t.Tick(0.5f);

        Assert.Equal(0, ticks);
    }
}
