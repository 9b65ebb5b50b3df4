namespace Engine;

/// <summary>Something that reports input each frame: the window, a replayed script, a test driver.</summary>
public interface IInputDevice
{
    /// <summary>Called once per frame before the frame's input is published; report through <see cref="InputFeed"/>.</summary>
    void Poll();
}
