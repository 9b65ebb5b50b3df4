using Engine;

namespace Utility;

/// <summary>A one-shot completion carrying a result of type <typeparamref name="T"/>.</summary>
public sealed class Promise<T>
{
    readonly TaskCompletionSource<T> _taskCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<T> Task => _taskCompletionSource.Task;

    public bool TryResolve(T value) => _taskCompletionSource.TrySetResult(value);

    public void Resolve(T value) => _taskCompletionSource.SetResult(value);

    public bool TryReject(Exception error) => _taskCompletionSource.TrySetException(error);

    public void Reject(Exception error) => _taskCompletionSource.SetException(error);

    public bool TryCancel() => _taskCompletionSource.TrySetCanceled();

    public void Cancel() => _taskCompletionSource.SetCanceled();

    /// <summary>
    /// Returns at once; after <paramref name="msTimeout"/> milliseconds of real time a still pending promise
    /// is rejected with a <see cref="TimeoutException"/>. The rejection runs on the main thread.
    /// </summary>
    public void TryRejectAfterTimeout(int msTimeout) => RejectAfter(msTimeout);

    async void RejectAfter(int msTimeout)
    {
        try { await EngineTask.Delay(msTimeout / 1000f, realtime: true); }
        catch (OperationCanceledException) { return; } // the engine was restarted; nobody waits any more
        TryReject(new TimeoutException(string.Format("{0} has timed out", GetType().Name)));
    }
}
