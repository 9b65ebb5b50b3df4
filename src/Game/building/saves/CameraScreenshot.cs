using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// One picture of the game camera without the user interface, for a save's thumbnail, and the conversions between
/// textures and image file bytes.
/// </summary>
public class CameraScreenshot : AbstractSingleton<CameraScreenshot>
{
    public Camera? cam;

    /// <summary>The camera's picture after this frame has rendered, without the "UI" layer; none without a camera.</summary>
    public async Task<Texture2D?> CaptureScreenshotWithoutUIAsync(int width, int height)
    {
        var camera = cam;
        if (camera == null)
        {
            EngineLog.LogError("Камера не передана или равна null!", this);
            return null;
        }
        if (!camera.gameObject.activeInHierarchy)
        {
            EngineLog.LogWarning("Объект камеры неактивен. Включаем его для рендеринга.", this);
            camera.gameObject.SetActive(true);
        }
        bool wasEnabled = camera.enabled;
        if (!wasEnabled)
        {
            EngineLog.LogWarning("Камера выключена. Временно включаем для рендеринга.", this);
            camera.enabled = true;
        }
        int mask = camera.cullingMask;
        int ui = LayerMask.NameToLayer("UI");
        if (ui >= 0) camera.cullingMask = mask & ~(1 << ui);
        try
        {
            await EndOfFrameRendering();
            return CameraCapture.Capture(camera, width, height, TextureFormat.RGB24);
        }
        finally
        {
            // The camera is left as it was found, also when the capture fails.
            if (camera != null)
            {
                camera.cullingMask = mask;
                if (!wasEnabled) camera.enabled = false;
            }
        }
    }

    static Task EndOfFrameRendering()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Action? handler = null;
        handler = () =>
        {
            RenderPipeline.endFrameRendering -= handler;
            done.TrySetResult();
        };
        RenderPipeline.endFrameRendering += handler;
        return done.Task;
    }

    /// <summary>The texture as PNG file bytes, or as JPEG (quality 75, no alpha) when <paramref name="usePNG"/> is false. Nothing is written to a file.</summary>
    public byte[]? SaveTextureToFile(Texture2D? texture, bool usePNG)
    {
        if (texture == null)
        {
            EngineLog.LogError("Текстура равна null!", this);
            return null;
        }
        return usePNG ? texture.EncodeToPNG() : texture.EncodeToJPG();
    }

    /// <summary>A new RGB texture decoded from PNG or JPEG bytes, sized to the image; none for empty or unreadable bytes.</summary>
    public Texture2D? LoadTextureFromBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            EngineLog.LogError("Массив байтов пуст или равен null!", this);
            return null;
        }
        var texture = new Texture2D(2, 2, TextureFormat.RGB24);
        if (!texture.LoadImage(bytes))
        {
            EngineLog.LogError("Не удалось загрузить текстуру из массива байтов!", this);
            DestroyImmediate(texture);
            return null;
        }
        return texture;
    }

    /// <summary>A sprite of the whole texture with its pivot in the centre.</summary>
    public static Sprite ToSprite(Texture2D texture) => Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
