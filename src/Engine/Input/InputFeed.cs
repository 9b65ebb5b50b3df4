using System.Numerics;

namespace Engine;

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
