/*
 * Checks when routines, awaited tasks and calls delayed by name resume in relation to engine
 * frames, and what ends them early. The tests move time themselves through Runtime.Frame and
 * Runtime.Frames, so expected frame numbers follow from the frames they ask for. Routines run on a
 * Host and leave their marks in its log or in a local list; Counter does the same for delayed
 * calls.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public class RoutineTests : EngineFixture
{
    public class Host : Behaviour
    {
        public List<string> log = new();
    }

    Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void Waits_resume_at_the_right_frames()
    {
        var h = NewHost();
        Time.fixedDeltaTime = 1f / 60f;
        IEnumerator Body()
        {
            h.log.Add($"start f{Time.frameCount}");
            yield return null;
            h.log.Add($"next f{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            h.log.Add($"half f{Time.frameCount}");
            yield return new WaitUntil(() => Time.frameCount >= 40);
            h.log.Add($"until f{Time.frameCount}");
            yield return Inner();
            h.log.Add($"after-inner f{Time.frameCount}");
        }
        IEnumerator Inner()
        {
            yield return null;
            h.log.Add($"inner f{Time.frameCount}");
        }
        // The body runs up to its first yield inside this call, which is why its first entry
        // carries frame 0.
        var r = h.StartRoutine(Body());
        Runtime.Frames(60);
        Assert.True(r.IsDone);
        // The null wait takes one frame, to 1. Half a second is 30 frames, to 31, and the
        // condition turns true at 40. Inner starts in that same frame and waits until 41, where
        // the outer body also continues without losing another frame.
        Assert.Equal(new[] { "start f0", "next f1", "half f31", "until f40", "inner f41", "after-inner f41" }, h.log);
    }

    [Fact]
    public void Realtime_wait_ignores_time_scale_and_game_wait_does_not()
    {
        var h = NewHost();
        // Game time stands still at scale 0, so the 0.1 s game wait can never run out, while
        // twenty frames are enough for the realtime one.
        Time.timeScale = 0f;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); h.log.Add("real"); }
        IEnumerator Game() { yield return new WaitForSeconds(0.1f); h.log.Add("game"); }
        h.StartRoutine(Real());
        h.StartRoutine(Game());
        Runtime.Frames(20);
        Assert.Equal(new[] { "real" }, h.log);
    }

    [Fact]
    public void Routines_stop_when_owner_is_disabled_or_destroyed()
    {
        var h = NewHost();
        int ticks = 0;
        // The loop has no exit of its own, so IsDone can turn true only through what happens to
        // the owner.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = h.StartRoutine(Forever());
        Runtime.Frames(3);
        h.enabled = false;
        // Read after disabling, so any further tick would show. Disabling ends the routine rather
        // than pausing it: the handle is done while the host is still off, and a new routine is
        // started later.
        int at = ticks;
        Runtime.Frames(3);
        Assert.Equal(at, ticks);
        Assert.True(r.IsDone);

        h.enabled = true;
        var r2 = h.StartRoutine(Forever());
        // Destroy is carried out later, not inside this call, so frames must run before the
        // routine is checked.
        EngineObject.Destroy(h.gameObject);
        Runtime.Frames(2);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void Failure_inside_a_routine_ends_it_and_is_logged_with_stack()
    {
        var log = CaptureLog();
        var h = NewHost();
        // The yield moves the throw into a frame. Without it the exception would arise inside
        // StartRoutine, which runs the body up to its first yield.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var r = h.StartRoutine(Bad());
        Runtime.Frames(2);
        Assert.True(r.IsDone);
        var e = Assert.Single(log, l => l.Level == LogLevel.Exception);
        Assert.Contains("InvalidOperationException: boom", e.Message);
        // The stack frame of a local function carries the enclosing method's name, so finding it
        // shows that the trace reaches the failing code.
        Assert.Contains(nameof(Failure_inside_a_routine_ends_it_and_is_logged_with_stack), e.StackTrace);
    }

    [Fact]
    public void Stop_by_handle_and_fixed_and_end_of_frame_waits()
    {
        var h = NewHost();
        var order = new List<string>();
        IEnumerator Fixed() { yield return WaitForFixedUpdate.Instance; order.Add("fixed"); }
        IEnumerator End() { yield return WaitForEndOfFrame.Instance; order.Add("end"); }
        IEnumerator Never() { yield return new WaitForSeconds(100); order.Add("never"); }
        // The end-of-frame routine starts first yet must finish last: the order comes from the
        // phases of the frame, not from the order of starting.
        h.StartRoutine(End());
        h.StartRoutine(Fixed());
        var n = h.StartRoutine(Never());
        h.StopRoutine(n);
        // With the fixed step as long as one frame, the single frame below includes a fixed
        // update.
        Time.fixedDeltaTime = 1f / 60f;
        Runtime.Frame();
        Assert.Equal(new[] { "fixed", "end" }, order);
        Assert.True(n.IsDone);
    }

    [Fact]
    public async Task Awaited_continuations_resume_on_the_main_thread_during_frames()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int thread, int frame)>();
        async Task Sequence()
        {
            await EngineTask.NextFrame();
            seen.Add((Environment.CurrentManagedThreadId, Time.frameCount));
            await Task.Run(() => Thread.Sleep(5));
            seen.Add((Environment.CurrentManagedThreadId, Time.frameCount));
            await EngineTask.Delay(0.25f);
            seen.Add((Environment.CurrentManagedThreadId, Time.frameCount));
        }
        var old = SynchronizationContext.Current;
        // An await captures the current context, so this must be set before Sequence starts;
        // otherwise the code after Task.Run could resume on a pool thread. The finally block
        // restores the old context for the test runner.
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        try
        {
            var t = Sequence();
            // The worker hop takes real time; a busy machine may need many frames for it.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Continuations run only while frames run, so the test keeps producing frames.
            // Blocking on the task here would leave nobody to resume it.
            while (!t.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20)) { Runtime.Frame(); Thread.Sleep(1); }
            Assert.True(t.IsCompleted);
            Assert.All(seen, s => Assert.Equal(mainThread, s.thread));
            // 0.25 s is 15 frames; one fewer is accepted for rounding at the frame edge.
            Assert.True(seen[2].frame - seen[1].frame >= 14, "0.25 s at 60 frames a second");
        }
        finally { SynchronizationContext.SetSynchronizationContext(old); }
        await Task.CompletedTask;
    }

    [Fact]
    public void Delayed_invoke_by_name_fires_repeats_and_cancels()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.1f);
        c.InvokeRepeating(nameof(Counter.Tock), 0f, 0.25f);
        Runtime.Frames(31); // ~0.5 s
        Assert.Equal(1, c.ticks);
        // Thirty-one frames are about 0.52 s. Tock is due at 0, 0.25 and 0.5, and two calls are
        // accepted in case the last falls just outside.
        Assert.InRange(c.tocks, 2, 3);
        Assert.True(c.IsInvoking(nameof(Counter.Tock)));
        c.CancelInvoke(nameof(Counter.Tock));
        int at = c.tocks;
        Runtime.Frames(30);
        Assert.Equal(at, c.tocks);
    }

    public class Counter : Behaviour
    {
        public int ticks, tocks;
        public void Tick() => ticks++;
        public void Tock() => tocks++;
    }
}
