using Engine;

namespace Game.Tests.Core;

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

    sealed class Restore(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }
}
