namespace Engine;

/// <summary>What the renderer drew in the last drawn frame. Headless runs draw nothing, so every count stays zero.</summary>
public static class RenderStats
{
    public static int drawCalls { get; internal set; }
    public static int setPassCalls { get; internal set; }
    public static int vertices { get; internal set; }
    public static int triangles { get; internal set; }
    /// <summary>Textures alive on the GPU.</summary>
    public static int textureCount { get; internal set; }

    internal static void BeginFrame() { drawCalls = 0; setPassCalls = 0; vertices = 0; triangles = 0; }

    static RenderStats() => Runtime.RegisterReset(() => { BeginFrame(); textureCount = 0; });
}
