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

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => down.Contains(k);
    public static bool GetKeyUp(Key k) => up.Contains(k);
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
        cursorLocked = false;
        cursorVisible = true;
        Screen.Reset();
    }
}

/// <summary>
/// The write side of <see cref="Input"/>. A device calls <see cref="BeginFrame"/> once per frame, then reports
/// what it sees; presses and releases show as down/up for exactly one frame.
/// </summary>
public static class InputFeed
{
    static readonly HashSet<Key> nextHeld = new();
    static readonly bool[] nextMouse = new bool[3];
    static Vector2? nextMousePosition;
    // Frames whose pointer jump is no motion of the mouse: a window's first report, and the frames right after
    // the cursor is locked or freed (the system warps it).
    static int skipMouseDeltaFrames;
    static Vector2 pendingScroll;
    static readonly System.Text.StringBuilder pendingText = new();
    static readonly Dictionary<int, Touch> liveTouches = new();
    static readonly HashSet<int> endedTouches = new();
    static readonly List<int> touchIds = new();

    internal static void Reset()
    {
        nextHeld.Clear();
        Array.Clear(nextMouse);
        nextMousePosition = null;
        skipMouseDeltaFrames = 0;
        pendingScroll = Vector2.Zero;
        pendingText.Clear();
        liveTouches.Clear();
        endedTouches.Clear();
    }

    public static void SetKey(Key k, bool pressed) { if (pressed) nextHeld.Add(k); else nextHeld.Remove(k); }
    public static void SetMouseButton(int button, bool pressed) { if (button is >= 0 and < 3) nextMouse[button] = pressed; }
    public static void SetMousePosition(Vector2 p) => nextMousePosition = p;
    public static void AddScroll(Vector2 delta) => pendingScroll += delta;

    /// <summary>The pointer positions of the next two frames move the pointer without counting as mouse motion.</summary>
    public static void SkipMouseDelta() => skipMouseDeltaFrames = 2;
    public static void AddText(string s) => pendingText.Append(s);

    public static void TouchDown(int id, Vector2 p) => liveTouches[id] = new Touch { fingerId = id, position = p, phase = TouchPhase.Began };
    public static void TouchMove(int id, Vector2 p)
    {
        if (!liveTouches.TryGetValue(id, out var t)) return;
        t.deltaPosition += p - t.position;
        t.position = p;
        if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
        liveTouches[id] = t;
    }
    public static void TouchUp(int id, Vector2 p)
    {
        if (!liveTouches.TryGetValue(id, out var t)) return;
        t.position = p;
        liveTouches[id] = t;
        endedTouches.Add(id);
    }

    public static bool IsTouchLive(int id) => liveTouches.ContainsKey(id) && !endedTouches.Contains(id);

    /// <summary>Publishes what was reported since the last call as this frame's input.</summary>
    public static void Commit()
    {
        Input.down.Clear(); Input.up.Clear();
        foreach (var k in nextHeld) if (!Input.held.Contains(k)) Input.down.Add(k);
        foreach (var k in Input.held) if (!nextHeld.Contains(k)) Input.up.Add(k);
        Input.held.Clear();
        foreach (var k in nextHeld) Input.held.Add(k);

        for (int i = 0; i < 3; i++)
        {
            Input.mouseDown[i] = nextMouse[i] && !Input.mouseHeld[i];
            Input.mouseUp[i] = !nextMouse[i] && Input.mouseHeld[i];
            Input.mouseHeld[i] = nextMouse[i];
        }
        var newPos = nextMousePosition ?? Input.mousePos;
        if (skipMouseDeltaFrames > 0)
        {
            skipMouseDeltaFrames--;
            Input.mouseDeltaValue = Vector2.Zero;
        }
        else Input.mouseDeltaValue = newPos - Input.mousePos;
        Input.mousePos = newPos;
        Input.scroll = pendingScroll;
        pendingScroll = Vector2.Zero;
        Input.typed = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();

        Input.touches.Clear();
        touchIds.Clear();
        foreach (var id in liveTouches.Keys) touchIds.Add(id);
        touchIds.Sort();
        foreach (var id in touchIds)
        {
            var t = liveTouches[id];
            if (endedTouches.Contains(id)) t.phase = TouchPhase.Ended;
            Input.touches.Add(t);
        }
        foreach (var id in endedTouches) liveTouches.Remove(id);
        endedTouches.Clear();
        foreach (var id in touchIds)
        {
            if (!liveTouches.TryGetValue(id, out var t)) continue;
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            liveTouches[id] = t;
        }

        EaseAxis("Horizontal");
        EaseAxis("Vertical");
    }

    static void EaseAxis(string name)
    {
        float target = Input.GetAxisRaw(name);
        Input.smoothedAxes.TryGetValue(name, out var v);
        // Keyboard axes ease in and out over about a third of a second, snapping when reversing.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(v)) v = 0f;
        float speed = 3f * Time.unscaledDeltaTime;
        v = MathUtil.MoveTowards(v, target, speed);
        Input.smoothedAxes[name] = v;
    }
}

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
