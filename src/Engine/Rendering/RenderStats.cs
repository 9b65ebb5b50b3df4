namespace Engine;

/// <summary>What the renderer drew in the last drawn frame. Headless runs draw nothing, so every count stays zero.</summary>
public static class RenderStats
{
    /// <summary>Draw calls sent to the GPU; an instanced batch is one call however many objects it shows.</summary>
    public static int drawCalls { get; internal set; }
    /// <summary>Instanced draws, each showing two or more renderers at once.</summary>
    public static int batches { get; internal set; }
    public static int setPassCalls { get; internal set; }
    /// <summary>Vertices and triangles as drawn: a mesh counts once per object it shows.</summary>
    public static int vertices { get; internal set; }
    public static int triangles { get; internal set; }
    /// <summary>Particles drawn, and the instanced draws that showed them.</summary>
    public static int particlesDrawn { get; internal set; }
    public static int particleDrawCalls { get; internal set; }
    /// <summary>Renderers drawn into the sun's shadow map.</summary>
    public static int shadowCasters { get; internal set; }
    /// <summary>Textures alive on the GPU.</summary>
    public static int textureCount { get; internal set; }

    internal static void BeginFrame()
    {
        drawCalls = 0; batches = 0; setPassCalls = 0; vertices = 0; triangles = 0;
        particlesDrawn = 0; particleDrawCalls = 0; shadowCasters = 0;
    }

    static RenderStats() => Runtime.RegisterReset(() => { BeginFrame(); textureCount = 0; });
}
