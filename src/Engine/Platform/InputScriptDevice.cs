namespace Engine;

/// <summary>Replays an <see cref="InputScript"/> through <see cref="InputFeed"/>, frame by frame, as a device would report it.</summary>
public sealed class InputScriptDevice(InputScript script) : IInputDevice
{
    int next;

    public bool Finished => next >= script.Events.Count;

    public void Poll()
    {
        var events = script.Events;
        int frame = Time.frameCount;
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
                // As the window reports it: vertical wheel travel in notches, away from the user positive.
                case InputScriptEventKind.MouseWheel: InputFeed.AddScroll(new System.Numerics.Vector2(0f, e.Wheel)); break;
            }
        }
    }
}
