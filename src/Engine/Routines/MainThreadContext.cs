namespace Engine;

/// <summary>
/// Synchronisation context of the main thread: awaited continuations queue here and run once per frame,
/// right after the routines. Failures are written to the engine log instead of tearing down the loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly object gate = new();
    Queue<(SendOrPostCallback, object?)> queue = new();
    Queue<(SendOrPostCallback, object?)> running = new();
    internal int mainThreadId;

    public static MainThreadContext? Instance { get; private set; }

    public static bool IsMainThread => Instance is { } c && Environment.CurrentManagedThreadId == c.mainThreadId;

    internal static MainThreadContext Install()
    {
        var ctx = new MainThreadContext { mainThreadId = Environment.CurrentManagedThreadId };
        SetSynchronizationContext(ctx);
        Instance = ctx;
        return ctx;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    internal int Pending { get { lock (gate) return queue.Count; } }

    /// <summary>Runs what was queued before this call; work queued while running waits for the next pump.</summary>
    internal void Pump()
    {
        lock (gate) (queue, running) = (running, queue);
        while (running.Count > 0)
        {
            var (d, s) = running.Dequeue();
            try { d(s); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}

/// <summary>Awaitable waits on the engine clock for async code running on the main thread.</summary>
public static class EngineTask
{
    sealed class Waiter
    {
        public required TaskCompletionSource Tcs;
        public float Due;
        public bool Realtime;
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
        for (int i = waiters.Count - 1; i >= 0; i--)
        {
            var w = waiters[i];
            bool done;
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
            w.Tcs.TrySetResult();
        }
    }
}
