using Engine;

namespace TestSupport;

/// <summary>
/// Makes the engine's main-thread context current for the test body, so awaited game code resumes
/// inside <see cref="Runtime.Frame"/> instead of on the test runner's own context.
/// </summary>
public static class MainThread
{
    public static IDisposable Use()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        return new Restore(previous);
    }

    /// <summary>The result of a task that must already have succeeded.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"task is {task.Status}");
        return task.Result;
    }

    sealed class Restore(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }
}
