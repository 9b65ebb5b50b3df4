namespace Engine;

/// <summary>
/// Notifications of the drawing side of a frame. <see cref="endFrameRendering"/> is raised once per frame after
/// every camera has drawn (in the end-of-frame phase), also headless where nothing was drawn, so code that waits
/// for a rendered frame (a screenshot) never stalls.
/// </summary>
public static class RenderPipeline
{
    static readonly List<Action> handlers = new();
    static readonly List<Action> snapshot = new();

    static RenderPipeline() => Runtime.RegisterReset(handlers.Clear);

    public static event Action endFrameRendering
    {
        add
        {
            // Whoever listens needs the system that raises it.
            Runtime.GetOrAddSystem<RenderSystem>();
            handlers.Add(value);
        }
        remove => handlers.Remove(value);
    }

    internal static void RaiseEndFrame()
    {
        if (handlers.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(handlers);
        foreach (var h in snapshot)
        {
            try { h(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        snapshot.Clear();
    }
}
