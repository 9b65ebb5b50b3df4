using System.Numerics;

namespace Engine;

/// <summary>
/// Fingers made from the mouse: the held left button is finger 0; with LeftControl, finger 1 mirrored about the
/// window centre; with LeftControl + LeftShift, fingers 1 to 3 (about the centre, across the vertical midline,
/// across the horizontal midline). Reports downs, moves and ups through <see cref="InputFeed"/>.
/// </summary>
public sealed class TouchEmulation
{
    public const int MaxFingers = 4;
    readonly bool[] down = new bool[MaxFingers];
    readonly Vector2[] at = new Vector2[MaxFingers];

    public void Report(bool pressed, bool control, bool shift, Vector2 mouse, Vector2 windowSize)
    {
        int fingers = !pressed ? 0 : !control ? 1 : shift ? 4 : 2;
        for (int id = 0; id < MaxFingers; id++)
        {
            bool want = id < fingers;
            var p = FingerPosition(id, mouse, windowSize);
            if (want)
            {
                // A finger that stays put reports nothing, so it reads as stationary.
                if (!down[id]) InputFeed.TouchDown(id, p);
                else if (p != at[id]) InputFeed.TouchMove(id, p);
            }
            else if (down[id]) InputFeed.TouchUp(id, p);
            down[id] = want;
            at[id] = p;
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
