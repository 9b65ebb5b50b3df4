using Engine;

namespace Utility;

/// <summary>A one-shot completion without a value: one side resolves it, the other awaits <see cref="Task"/>.</summary>
public sealed class Promise
{
    // Continuations are queued, so the resolving code finishes its own step before awaiting code resumes.
    readonly TaskCompletionSource _taskCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Task => _taskCompletionSource.Task;

    public bool TryResolve() => _taskCompletionSource.TrySetResult();

    /// <summary>Resolves; fails when the promise is already completed.</summary>
    public void Resolve() => _taskCompletionSource.SetResult();

    public void Reject(Exception error) => _taskCompletionSource.SetException(error);

    public bool TryReject(Exception error) => _taskCompletionSource.TrySetException(error);

    public void Cancel() => _taskCompletionSource.SetCanceled();
}
