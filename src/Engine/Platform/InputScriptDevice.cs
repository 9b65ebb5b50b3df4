/*
 * Plays a parsed script into InputFeed as its frames come up. Each Poll first releases the button
 * held by an earlier click, then moves a cursor over the events now due, passing clicks to Click
 * and dev lines to DevCommands. The cursor relies on events sorted by frame, which
 * InputScript.Parse ensures.
 */
using Engine.UI;

namespace Engine;

/// <summary>Replays an <see cref="InputScript"/> through <see cref="InputFeed"/>, frame by frame, as a device would report it.</summary>
public sealed class InputScriptDevice(InputScript script) : IInputDevice
{
    /// <summary>
    /// Index of the first event not yet played; it only grows, so no event plays twice.
    /// </summary>
    int next;
    bool releaseClick;

    /// <summary>
    /// A script ending in a click stays unfinished until the following Poll has released the
    /// button.
    /// </summary>
    public bool Finished => next >= script.Events.Count && !releaseClick;

    public void Poll()
    {
        var events = script.Events;
        int frame = Time.frameCount;
        // A click's release comes a frame after its press, so the press is seen as one.
        if (releaseClick)
        {
            // Released before this frame's events, so clicks on frames 5 and 6 give release, then
            // press, in frame 6.
            releaseClick = false;
            InputFeed.SetMouseButton(0, false);
        }
        // With <= rather than ==, an event of frame 0 still plays when the first Poll sees frame
        // 1.
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case InputScriptEventKind.KeyDown: InputFeed.SetKey(e.Key, true); break;
                case InputScriptEventKind.KeyUp: InputFeed.SetKey(e.Key, false); break;
                case InputScriptEventKind.MouseMove: InputFeed.SetMousePosition(e.Position); break;
                case InputScriptEventKind.MouseDown: InputFeed.SetMouseButton(e.Button, true); break;
                case InputScriptEventKind.MouseUp: InputFeed.SetMouseButton(e.Button, false); break;
                case InputScriptEventKind.TouchDown: InputFeed.TouchDown(e.FingerId, e.Position); break;
                case InputScriptEventKind.TouchMove: InputFeed.TouchMove(e.FingerId, e.Position); break;
                case InputScriptEventKind.TouchUp: InputFeed.TouchUp(e.FingerId, e.Position); break;
                case InputScriptEventKind.Click: Click(e); break;
                // As the window reports it: vertical wheel travel in notches, away from the user positive.
                case InputScriptEventKind.MouseWheel: InputFeed.AddScroll(new System.Numerics.Vector2(0f, e.Wheel)); break;
                case InputScriptEventKind.Text: InputFeed.AddText(e.Text); break;
                case InputScriptEventKind.Dev:
                    DevCommands.Run(e.Name!, e.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries), e.Line);
                    break;
            }
        }
    }

    void Click(InputScriptEvent e)
    {
        // An element's own name wins over shown text; rect comes from whichever lookup ran last.
        var target = UiDump.FindVisible(e.Name!, out var rect) ?? UiDump.FindClickableByText(e.Name!, out rect);
        if (target is null)
        {
            EngineLog.LogError($"Input script: frame {Time.frameCount} (line {e.Line}): no visible UI element named or showing '{e.Name}' to click");
            return;
        }
        InputFeed.SetMousePosition(rect.center);
        InputFeed.SetMouseButton(0, true);
        releaseClick = true;
    }
}
