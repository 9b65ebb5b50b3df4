namespace Engine;

/// <summary>Base of images the renderer can sample.</summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>The renderer's GPU copy; owned and freed by the renderer.</summary>
    internal object? gpu;
}
