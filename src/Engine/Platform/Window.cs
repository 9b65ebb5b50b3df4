using Raylib_cs;

namespace Engine;

/// <summary>
/// The game window over raylib: opened once per run by the host, closed at shutdown. Adds the two systems that
/// begin and end each drawn frame (see <see cref="RenderOrder"/>).
/// </summary>
public static class Window
{

    public static bool IsOpen { get; private set; }

    /// <summary>Where to write a PNG of the next frame that ends (or of the frame in which quit is asked); null for none.</summary>
    public static string? ScreenshotPath { get; set; }
    /// <summary>Frame whose picture <see cref="ScreenshotPath"/> takes; a frame that asks to quit earlier is taken instead (0: only that one).</summary>
    public static int ScreenshotFrame { get; set; }
    /// <summary>True once the screenshot has been written.</summary>
    public static bool ScreenshotTaken { get; internal set; }

    /// <summary>The system clipboard's text, none when it holds no text.</summary>
    internal static string? ReadSystemClipboard() => IsOpen ? Raylib.GetClipboardText_() : null;

    static Window() => Runtime.RegisterReset(() => { ScreenshotPath = null; ScreenshotFrame = 0; ScreenshotTaken = false; });

    /// <summary>Opens a resizable window and adds the frame systems. Needs a non-headless run.</summary>
    public static void Open(int width = 1280, int height = 720, bool liveInput = true)
    {
        if (Runtime.IsHeadless) throw new InvalidOperationException("A headless run has no window");
        if (IsOpen) return;
        // raylib crashes instead of failing when there is no display to open on.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open the window on (DISPLAY is not set); use --headless or run under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (Application.vSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Runtime.Options.WindowTitle ?? Runtime.Options.ProductName);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?)");
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Runtime.AddSystem(new WindowFrameBegin());
        Runtime.AddSystem(new WindowFrameEnd());
        if (liveInput) InputDevices.Instance.AddDevice(new RaylibInputDevice());
    }

    internal static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
