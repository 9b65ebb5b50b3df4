namespace Engine;

/// <summary>An off-screen colour and depth target a camera can draw into (window only; headless it stays empty).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}");
        this.width = width;
        this.height = height;
        name = "RenderTexture";
    }

    /// <summary>Frees the GPU target; it is made again on next use.</summary>
    public void Release() => RenderResources.Release(this);
}
