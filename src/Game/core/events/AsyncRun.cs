using Engine;

namespace Utility;

/// <summary>Runs an awaitable action for the awaitable subscriptions without letting its failure reach the raiser.</summary>
internal static class AsyncRun
{
    internal static void Start(Func<Task> action, Action done)
    {
        Task task;
        try { task = action(); }
        catch (Exception e)
        {
            done();
            EngineLog.LogException(e);
            return;
        }
        if (task.IsCompleted) Finish(task, done);
        else _ = Continue(task, done);
    }

    static async Task Continue(Task task, Action done)
    {
        // Resumes on the main thread through the engine's synchronisation context.
        try { await task; }
        catch { /* reported by Finish */ }
        Finish(task, done);
    }

    static void Finish(Task task, Action done)
    {
        done();
        if (task.IsFaulted) EngineLog.LogException(task.Exception!.InnerException ?? task.Exception);
        else if (task.IsCanceled) EngineLog.LogException(new TaskCanceledException(task));
    }
}
