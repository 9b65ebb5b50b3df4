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
