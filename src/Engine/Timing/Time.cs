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
