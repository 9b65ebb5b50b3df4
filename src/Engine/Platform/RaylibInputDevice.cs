using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Keyboard, mouse and typed text from the raylib window; the mouse also makes touches (see <see cref="TouchEmulation"/>:
/// the left button is finger 0, LeftControl adds a mirrored second finger, LeftControl + LeftShift makes four).
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    readonly TouchEmulation touch = new();
    readonly char[] text = new char[64];
    bool polled;

    public void Poll()
    {
        foreach (var k in keys) InputFeed.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        InputFeed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputFeed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputFeed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // Where the pointer first shows up is no motion of the mouse.
        if (!polled) InputFeed.SkipMouseDelta();
        polled = true;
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

        touch.Report(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsKeyDown(KeyboardKey.LeftControl),
            Raylib.IsKeyDown(KeyboardKey.LeftShift), mouse, new Vector2(Screen.width, Screen.height));
    }
}
