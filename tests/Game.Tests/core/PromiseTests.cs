/*
 * Exercises Promise and Promise<T>, whose Task is completed from outside by a result, an error or
 * a cancellation. The first tests settle a promise directly and check that one completion wins.
 * The later ones install the engine's main-thread context with MainThread.Use, because
 * continuations and time-outs are then driven by Runtime frames; without that call they would not
 * be tied to the frames the test runs.
 */
using TestSupport;
using Engine;
using Utility;

namespace Game.Tests.Core;

public class PromiseTests : GameFixture
{
    [Fact]
    public void Only_the_first_completion_counts()
    {
        var p = new Promise<int>();
        // The Try forms report by their return value whether they settled the promise, so a late
        // attempt is false and leaves the result at 1.
        Assert.True(p.TryResolve(1));
        Assert.False(p.TryResolve(2));
        Assert.False(p.TryReject(new Exception("late")));
        Assert.False(p.TryCancel());
        Assert.Equal(1, MainThread.ResultOf(p.Task));

        var plain = new Promise();
        Assert.True(plain.TryResolve());
        Assert.False(plain.TryResolve());
        Assert.True(plain.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Completing_twice_through_the_plain_operations_is_an_error()
    {
        var p = new Promise();
        p.Resolve();
        Assert.Throws<InvalidOperationException>(() => p.Resolve());
        Assert.Throws<InvalidOperationException>(() => p.Reject(new Exception()));
        // Resolve, Reject and Cancel throw on a settled promise, whichever of them settled it; `q`
        // shows this for a cancelled one.
        Assert.Throws<InvalidOperationException>(() => p.Cancel());

        var q = new Promise<bool>();
        q.Cancel();
        Assert.Throws<InvalidOperationException>(() => q.Resolve(true));
    }

    [Fact]
    public async Task Awaiting_a_rejected_promise_raises_its_error_and_a_cancelled_one_a_cancellation()
    {
        var rejected = new Promise();
        rejected.Reject(new ArgumentException("bad"));
        var e = await Assert.ThrowsAsync<ArgumentException>(() => rejected.Task);
        Assert.Equal("bad", e.Message);

        var cancelled = new Promise<string>();
        cancelled.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled.Task);
    }

    [Fact]
    public void Awaiting_code_resumes_on_the_main_thread_in_a_frame_not_inside_the_resolve_call()
    {
        using var _ = MainThread.Use();
        var p = new Promise<int>();
        int got = 0, frameSeen = -1, thread = -1;
        // The await captures the context current at this moment, so MainThread.Use has to come
        // before the call to Waiter. The -1 values mark that the code after the await has not run.
        async void Waiter() { got = await p.Task; frameSeen = Time.frameCount; thread = Environment.CurrentManagedThreadId; }
        Waiter();
        Runtime.Frame();
        p.Resolve(7);
        // Resolving in the middle of a test step must not run the waiter at once. Its continuation
        // is queued and runs in the second frame, hence frameSeen is 2.
        Assert.Equal(0, got);

        Runtime.Frame();
        Assert.Equal(7, got);
        Assert.Equal(2, frameSeen);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Unanswered_promise_times_out_after_the_given_milliseconds_naming_its_type()
    {
        using var _ = MainThread.Use();
        var p = new Promise<bool>();
        p.TryRejectAfterTimeout(100);
        Assert.False(p.Task.IsCompleted);

        Runtime.FramesUntil(() => p.Task.IsCompleted, 100);

        // The time-out may not fire early and may be up to two frames of 1/60 s late, so the range
        // is 0.1 to about 0.133 s.
        Assert.InRange(Time.realtimeSinceStartup, 0.1f, 0.1f + 2f / 60f);
        var e = Assert.IsType<TimeoutException>(p.Task.Exception!.InnerException);
        // Promise`1 is the runtime's type name for a generic Promise with one type argument.
        Assert.Equal("Promise`1 has timed out", e.Message);
    }

    [Fact]
    public void Promise_answered_before_the_time_out_keeps_its_answer()
    {
        using var _ = MainThread.Use();
        var p = new Promise<bool>();
        p.TryRejectAfterTimeout(100);
        Runtime.Frames(3);
        p.Resolve(true);
        // Runs on well past the 100 ms limit, so that a time-out still pending would have had its
        // chance to overwrite the answer.
        Runtime.Frames(20);

        Assert.True(p.Task.IsCompletedSuccessfully);
        Assert.True(MainThread.ResultOf(p.Task));
    }

    [Fact]
    public void Time_out_counts_real_time_even_when_game_time_stands_still()
    {
        using var _ = MainThread.Use();
        // Stops game time while real time goes on with the frames; a time-out measured in scaled
        // time would never fire here.
        Time.timeScale = 0f;
        var p = new Promise<int>();
        p.TryRejectAfterTimeout(50);
        Runtime.Frames(10);
        Assert.True(p.Task.IsFaulted);
    }
}
