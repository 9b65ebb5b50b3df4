using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Keyboard, mouse and typed text from the raylib window. The left mouse button also acts as touch finger 0.
/// Holding LeftControl adds finger 1 mirrored about the window centre (a pinch); LeftControl + LeftShift adds
/// fingers 1 to 3 (mirrored about the centre, across the vertical midline and across the horizontal midline), four in all.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    readonly bool[] fingerDown = new bool[4];
    readonly Vector2[] fingerAt = new Vector2[4];
    readonly char[] text = new char[64];

    public void Poll()
    {
        foreach (var k in keys) InputFeed.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        InputFeed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputFeed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputFeed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        InputFeed.SetMousePosition(mouse);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.AddScroll(wheel);

        int n = 0;
        for (int c = Raylib.GetCharPressed(); c > 0 && n < text.Length - 1; c = Raylib.GetCharPressed())
        {
            var s = char.ConvertFromUtf32(c);
            foreach (var ch in s) if (n < text.Length) text[n++] = ch;
        }
        if (n > 0) InputFeed.AddText(new string(text, 0, n));

        bool pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift);
        int fingers = !pressed ? 0 : !ctrl ? 1 : shift ? 4 : 2;
        var size = new Vector2(Screen.width, Screen.height);
        for (int id = 0; id < fingerDown.Length; id++)
        {
            bool want = id < fingers;
            var p = FingerPosition(id, mouse, size);
            if (want && !fingerDown[id]) InputFeed.TouchDown(id, p);
            else if (want && p != fingerAt[id]) InputFeed.TouchMove(id, p);
            else if (fingerDown[id]) InputFeed.TouchUp(id, p);
            fingerDown[id] = want;
            fingerAt[id] = p;
        }
    }

    /// <summary>Where emulated finger <paramref name="id"/> is for a mouse position in a window of <paramref name="size"/>.</summary>
    public static Vector2 FingerPosition(int id, Vector2 mouse, Vector2 size) => id switch
    {
        1 => size - mouse,
        2 => new Vector2(size.X - mouse.X, mouse.Y),
        3 => new Vector2(mouse.X, size.Y - mouse.Y),
        _ => mouse,
    };
}
