using Engine;

namespace Keldra.Core;

/// <summary>Raises a designer-chosen event asset when the app pauses or loses focus.</summary>
public class AppPauseDetector : Behaviour
{
    [Serialized] internal AbstractGameEvent? m_PauseEvent;

    public bool IsPaused { get; private set; }

    protected override void OnApplicationFocus(bool focused)
    {
        IsPaused = !focused;
        if (!focused) m_PauseEvent?.Raise();
    }

    protected override void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        if (paused) m_PauseEvent?.Raise();
    }
}
