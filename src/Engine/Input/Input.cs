using System.Numerics;

namespace Engine;

/// <summary>
/// Keyboard, mouse and touch state for this frame. Devices (the window, an input script, a test)
/// write through <see cref="InputFeed"/> during the frame's early update; components read here.
/// Positions are window pixels with the origin at the top left.
/// </summary>
public static class Input
{
    internal static readonly HashSet<Key> held = new(), down = new(), up = new();
    internal static readonly bool[] mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];
    internal static readonly List<Touch> touches = new();
    internal static Vector2 mousePos, mouseDeltaValue, scroll;
    internal static readonly Dictionary<string, float> smoothedAxes = new();
    internal static string typed = "";

    public static bool GetKey(Key k) => held.Contains(k) && Reaches(k);
    public static bool GetKeyDown(Key k) => down.Contains(k) && Reaches(k);
    public static bool GetKeyUp(Key k) => up.Contains(k) && Reaches(k);

    // Text fields read their editing keys here, past the capture below.
    /// <summary>The key as held, whether or not a text field takes the keyboard (for the fields themselves).</summary>
    public static bool GetKeyRaw(Key k) => held.Contains(k);
    public static bool GetKeyDownRaw(Key k) => down.Contains(k);

    internal static int textFocusCount;
    internal static int textFocusEndedFrame = -1;

    /// <summary>
    /// True while a text field or the on-screen text entry takes the keyboard (and for the rest of the frame it lets
    /// go in): the keys then answer as not held to everyone else, so typing neither walks nor acts. Modifier keys
    /// type nothing and keep answering (LeftAlt keeps the cursor free).
    /// </summary>
    public static bool isTextEntryActive =>
        textFocusCount > 0 || TouchScreenKeyboard.open is not null || textFocusEndedFrame == Time.frameCount;

    static bool Reaches(Key k) => k is >= Key.LeftShift and <= Key.RightSuper || !isTextEntryActive;

    internal static void TextFocusTaken() => textFocusCount++;

    internal static void TextFocusReleased()
    {
        if (textFocusCount > 0) textFocusCount--;
        textFocusEndedFrame = Time.frameCount;
    }
    public static bool anyKey => held.Count > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2] || touches.Count > 0;
    public static bool anyKeyDown => down.Count > 0 || mouseDown[0] || mouseDown[1] || mouseDown[2];

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && mouseHeld[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouseDown[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && mouseUp[button];

    public static Vector2 mousePosition => mousePos;
    public static Vector2 mouseDelta => mouseDeltaValue;
    public static Vector2 mouseScrollDelta => scroll;
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => typed;

    public static int touchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static IReadOnlyList<Touch> Touches => touches;

    public static bool cursorLocked { get; set; }
    public static bool cursorVisible { get; set; } = true;

    /// <summary>Sensitivity of the mouse-look axes per pixel.</summary>
    public static float mouseAxisScale { get; set; } = 0.1f;

    /// <summary>"Horizontal"/"Vertical" (WASD and arrows, eased), "Mouse X"/"Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            case "Vertical":
                return smoothedAxes.TryGetValue(name, out var v) ? v : 0f;
            default:
                return GetAxisRaw(name);
        }
    }

    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f),
        "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f),
        // Screen Y grows downwards; look-up is positive.
        "Mouse X" => mouseDeltaValue.X * mouseAxisScale,
        "Mouse Y" => -mouseDeltaValue.Y * mouseAxisScale,
        "Mouse ScrollWheel" => scroll.Y * 0.1f,
        _ => 0f,
    };

    internal static void Reset()
    {
        held.Clear(); down.Clear(); up.Clear();
        Array.Clear(mouseHeld); Array.Clear(mouseDown); Array.Clear(mouseUp);
        touches.Clear();
        mousePos = mouseDeltaValue = scroll = Vector2.Zero;
        smoothedAxes.Clear();
        typed = "";
        textFocusCount = 0;
        textFocusEndedFrame = -1;
        cursorLocked = false;
        cursorVisible = true;
        Screen.Reset();
    }
}
