/*
 * Turns waits into tasks that complete by polling. Delay, NextFrame and WaitUntil each put a
 * waiter in one shared list through Add, and Tick completes those whose condition holds. Nothing
 * completes unless Tick runs, and the list has no lock, so these calls belong on one thread.
 */
namespace Engine;

/// <summary>Awaitable waits on the engine clock for async code running on the main thread.</summary>
public static class EngineTask
{
    sealed class Waiter
    {
        public required TaskCompletionSource Tcs;
        public float Due;
        public bool Realtime;
        /// <summary>
        /// Tick checks Until first, then Frame if it is not negative, then Due; -1 therefore
        /// selects the clock.
        /// </summary>
        public int Frame;
        public Func<bool>? Until;
        public CancellationTokenRegistration Registration;
    }

    static readonly List<Waiter> waiters = new();

    internal static void Reset()
    {
        foreach (var w in waiters) w.Tcs.TrySetCanceled();
        waiters.Clear();
    }

    /// <summary>Completes after <paramref name="seconds"/> of game time (or real time when <paramref name="realtime"/>).</summary>
    public static Task Delay(float seconds, CancellationToken token = default, bool realtime = false)
        => Add(new Waiter
        {
            Tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            Due = (realtime ? Time.realtimeSinceStartup : Time.time) + seconds,
            Realtime = realtime,
            Frame = -1,
        }, token);

    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame(CancellationToken token = default)
        => Add(new Waiter { Tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), Frame = Time.frameCount + 1 }, token);

    public static Task WaitUntil(Func<bool> condition, CancellationToken token = default)
        => Add(new Waiter { Tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), Frame = -1, Until = condition, Due = float.NegativeInfinity }, token);

    static Task Add(Waiter w, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        if (token.CanBeCanceled) w.Registration = token.Register(() => w.Tcs.TrySetCanceled(token));
        waiters.Add(w);
        return w.Tcs.Task;
    }

    internal static void Tick()
    {
        // Runs backwards so RemoveAt shifts only entries already visited; a waiter added by a
        // condition lands at the end and waits for the next Tick.
        for (int i = waiters.Count - 1; i >= 0; i--)
        {
            var w = waiters[i];
            bool done;
            // Already cancelled through its token: only the removal is left.
            if (w.Tcs.Task.IsCompleted) done = true;
            else if (w.Until is not null)
            {
                try { done = w.Until(); }
                catch (Exception e) { w.Tcs.TrySetException(e); done = true; }
            }
            else if (w.Frame >= 0) done = Time.frameCount >= w.Frame;
            else done = (w.Realtime ? Time.realtimeSinceStartup : Time.time) >= w.Due;
            if (!done) continue;
            waiters.RemoveAt(i);
            w.Registration.Dispose();
            // Does nothing if the task was cancelled or faulted above, so that outcome stands.
            // Continuations are queued rather than run here, so they cannot change the list
            // mid-loop.
            w.Tcs.TrySetResult();
        }
    }
}
