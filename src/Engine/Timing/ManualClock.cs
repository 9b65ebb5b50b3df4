namespace Engine;

/// <summary>A clock that advances a fixed amount each frame, or only when told to; for tests and repeatable runs.</summary>
public sealed class ManualClock(double frameSeconds = 1.0 / 60.0) : IClock
{
    double now;
    double pending;

    public double FrameSeconds { get; set; } = frameSeconds;

    public double RealSeconds => now;

    /// <summary>Adds extra real time to the next frame (a stall, a pause in the background).</summary>
    public void Advance(double seconds) => pending += seconds;

    public double NextFrame()
    {
        double dt = FrameSeconds + pending;
        pending = 0;
        now += dt;
        return dt;
    }
}
