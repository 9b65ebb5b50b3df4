using Engine;

/// <summary>Waits until an object of a class exists in the loaded scenes, looking again every 100 ms.</summary>
public static class WaitGameObject
{
    const float RetrySeconds = 0.1f;

    /// <summary>The first active <typeparamref name="T"/>; an existing one completes at once.</summary>
    public static async Task<T> FindComponentAsync<T>(CancellationToken cancellation = default) where T : class
    {
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            var found = EngineObject.FindFirstObjectByType<T>();
            if (found != null) return found;
            await EngineTask.Delay(RetrySeconds, cancellation, realtime: true);
        }
    }

    public static async Task WaitForFindGameObjectAsync<T>(CancellationToken cancellation = default) where T : class
        => await FindComponentAsync<T>(cancellation);
}
