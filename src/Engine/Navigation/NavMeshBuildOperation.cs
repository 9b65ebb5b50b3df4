using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// An update of a surface's mesh in progress. Done once the new mesh is in use (swapped in at a frame boundary);
/// await it, or run frames until <see cref="isDone"/>.
/// </summary>
public sealed class NavMeshBuildOperation
{
    readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool isDone => done.Task.IsCompleted;

    /// <summary>Completes on the main thread when the mesh is swapped in; faults when the build failed.</summary>
    public Task task => done.Task;

    public event Action<NavMeshBuildOperation>? completed;

    public TaskAwaiter GetAwaiter() => done.Task.GetAwaiter();

    internal void Complete(Exception? failure = null)
    {
        if (failure is null) done.TrySetResult();
        else done.TrySetException(failure);
        completed?.Invoke(this);
    }
}
