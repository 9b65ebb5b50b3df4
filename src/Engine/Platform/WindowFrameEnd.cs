using Raylib_cs;

namespace Engine;

/// <summary>Ends the drawn frame (after scene, UI and OnGUI), taking the screenshot first when one is due; closes the window at shutdown.</summary>
public sealed class WindowFrameEnd : EngineSystem
{
    public override int Order => RenderOrder.EndFrame;

    public override void Render()
    {
        if (Window.ScreenshotPath is { } path && !Window.ScreenshotTaken &&
            (Time.frameCount == Window.ScreenshotFrame || Runtime.QuitRequested))
        {
            TakeScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    static void TakeScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, full)) EngineLog.LogError($"Screenshot could not be written to {full}");
            else Window.ScreenshotTaken = true;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public override void Shutdown() => Window.Close();
}
