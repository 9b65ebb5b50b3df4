namespace Engine;

/// <summary>Progress of an asynchronous load or unload.</summary>
public sealed class SceneOperation : ICustomWait
{
    internal SceneOperation() { }

    /// <summary>0..0.9 while loading; stays at 0.9 until activation is allowed; 1 when done.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the loaded scene waits at 0.9 and is not activated.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public Scene? scene { get; internal set; }
    public event Action<SceneOperation>? completed;

    bool ICustomWait.KeepWaiting => !isDone;

    internal int framesLeft;
    internal SceneDefinition? definition;
    internal LoadSceneMode mode;
    internal bool isUnload;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        var c = completed;
        completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    /// <summary>Awaitable form.</summary>
    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    public Task AsTask()
    {
        if (isDone) return Task.CompletedTask;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        completed += _ => tcs.TrySetResult();
        return tcs.Task;
    }
}
