namespace Engine;

/// <summary>Source of real time for the main loop.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double RealSeconds { get; }

    /// <summary>Called once per frame; answers the real seconds that passed since the last frame.</summary>
    double NextFrame();
}
