using Raylib_cs;

namespace Engine;

/// <summary>
/// Before input each frame: window events become engine notifications (close button → quit, focus → focus hooks,
/// minimise → pause hooks) and the window follows the application's settings. In the Render phase it begins drawing.
/// </summary>
public sealed class WindowFrameBegin : EngineSystem
{
    bool focused = true, minimized;
    int appliedFps = int.MinValue;
    bool? appliedVsync;
    string? appliedClipboard;
    bool appliedLock, appliedVisible = true;

    public override int Order => RenderOrder.BeginFrame;

    public override void EarlyUpdate()
    {
        if (!Window.IsOpen) return;
        if (Raylib.WindowShouldClose()) Runtime.RequestQuit();
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; Runtime.NotifyFocus(nowFocused); }
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized) { minimized = nowMinimized; Runtime.NotifyPause(nowMinimized); }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ApplySettings();
    }

    void ApplySettings()
    {
        int fps = Application.targetFrameRate;
        if (fps != appliedFps) { Raylib.SetTargetFPS(fps > 0 ? fps : 0); appliedFps = fps; }
        bool vsync = Application.vSync;
        if (vsync != appliedVsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = vsync;
        }
        // The clipboard is write-only from the game's side: hand changes to the system.
        var clip = Application.clipboard;
        if (appliedClipboard is null) appliedClipboard = clip;
        else if (clip != appliedClipboard) { Raylib.SetClipboardText(clip ?? ""); appliedClipboard = clip; }
        if (Input.cursorLocked != appliedLock)
        {
            if (Input.cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            appliedLock = Input.cursorLocked;
            appliedVisible = !appliedLock;
            InputFeed.SkipMouseDelta();
        }
        bool visible = Input.cursorVisible && !Input.cursorLocked;
        if (visible != appliedVisible)
        {
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            appliedVisible = visible;
        }
    }

    public override void Render() => Raylib.BeginDrawing();
}
