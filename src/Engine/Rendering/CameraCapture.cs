using Raylib_cs;

namespace Engine;

/// <summary>
/// Renders one camera, without UI, into a w x h picture and reads it back (save thumbnails).
/// Headless there is nothing to draw, so the picture is filled with the camera's background colour.
/// Main thread only: drawing needs the window's GL context.
/// </summary>
public static class CameraCapture
{
    public static unsafe Texture2D Capture(Camera camera, int width, int height, TextureFormat format = TextureFormat.RGB24)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var result = new Texture2D(width, height, format) { name = camera.name + " Capture" };
        if (!RenderResources.GpuReady)
        {
            result.Fill(camera.backgroundColor);
            result.Apply();
            return result;
        }
        var target = new RenderTexture(width, height);
        try
        {
            Renderer3D.RenderInto(camera, target);
            var img = Raylib.LoadImageFromTexture(RenderResources.GetTarget(target).Texture);
            try
            {
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                // GL reads the bottom row first, which is already our row order; SetFromTopDown flips, so flip first.
                Raylib.ImageFlipVertical(ref img);
                result.SetFromTopDown(new ReadOnlySpan<byte>(img.Data, width * height * 4), width, height);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            RenderResources.Release(target);
            EngineObject.DestroyImmediate(target);
        }
        return result;
    }
}
