using System.Numerics;

namespace Engine;

/// <summary>The window's size in pixels and the safe area (the whole window on desktop).</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; set; } = 96f;
    static Rect? safe;

    public static Rect safeArea
    {
        get => safe ?? new Rect(0, 0, width, height);
        set => safe = value;
    }

    public static int sleepTimeout { get; set; }

    /// <summary>Set by the window layer (or a test) when the size changes.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset()
    {
        width = 1280; height = 720; dpi = 96f; safe = null; sleepTimeout = 0;
    }
}
