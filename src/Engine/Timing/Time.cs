namespace Engine;

/// <summary>The engine clock as components read it. Values change only between frames.</summary>
public static class Time
{
    static float scale = 1f;

    /// <summary>Game time in seconds since start-up, scaled.</summary>
    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game time at the current (or last) fixed step.</summary>
    public static float fixedTime { get; internal set; }
    public static float fixedUnscaledTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game clock accepts; longer frames are slowed down.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Cap on fixed steps run in one frame, so a long frame can't spiral.</summary>
    public static int maximumFixedStepsPerFrame { get; set; } = 8;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }
    /// <summary>Real seconds since start-up, including time spent paused.</summary>
    public static float realtimeSinceStartup => (float)Runtime.Clock.RealSeconds;
    public static double realtimeSinceStartupAsDouble => Runtime.Clock.RealSeconds;

    /// <summary>0 stops game time and physics steps.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative") : value;
    }

    internal static void Reset()
    {
        scale = 1f;
        time = deltaTime = unscaledTime = unscaledDeltaTime = fixedTime = fixedUnscaledTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        maximumFixedStepsPerFrame = 8;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}

/// <summary>Source of real time for the main loop.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double RealSeconds { get; }

    /// <summary>Called once per frame; answers the real seconds that passed since the last frame.</summary>
    double NextFrame();
}

/// <summary>Real time from a stopwatch.</summary>
public sealed class RealClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    double last;

    public double RealSeconds => watch.Elapsed.TotalSeconds;

    public double NextFrame()
    {
        double now = RealSeconds;
        double dt = now - last;
        last = now;
        return dt;
    }
}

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

/// <summary>Local and UTC date and time through one engine clock, so a run can start at a chosen moment.</summary>
public static class WallClock
{
    static DateTime startUtc = DateTime.UtcNow;
    static bool pinned;

    /// <summary>Pins the start of the run to a given moment; real time since start-up is added to it.</summary>
    public static void SetStart(DateTime moment)
    {
        startUtc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : DateTime.SpecifyKind(moment, DateTimeKind.Utc);
        pinned = true;
    }

    internal static void Reset() { startUtc = DateTime.UtcNow; pinned = false; }

    public static DateTime UtcNow => pinned ? startUtc.AddSeconds(Runtime.Clock.RealSeconds) : DateTime.UtcNow;

    public static DateTime Now => UtcNow.ToLocalTime();

    public static long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();
}
