using System.Diagnostics;
using Engine;

namespace _Game.Scripts.SaveSystem;

/// <summary>
/// How many parts a scene load places in one frame. On the manual clock a fixed count, so a run repeats frame for
/// frame; on the real clock a slice of wall time, so the window keeps drawing whatever a part costs. Either way at
/// least one part, so every load ends.
/// </summary>
public readonly struct PartRestoreBudget
{
    public const int PartsPerFrame = 100;
    public const double MillisecondsPerFrame = 10;

    readonly int count;
    readonly long started;
    readonly double milliseconds;

    PartRestoreBudget(int count, double milliseconds)
    {
        this.count = count;
        this.milliseconds = milliseconds;
        started = Stopwatch.GetTimestamp();
    }

    public static PartRestoreBudget ByCount(int parts) => new(Math.Max(1, parts), 0);

    public static PartRestoreBudget ByTime(double milliseconds) => new(0, milliseconds);

    /// <summary>True on the manual clock, where a run must repeat frame for frame rather than follow the wall clock.</summary>
    public static bool RepeatsByFrame => Runtime.Clock is ManualClock;

    /// <summary>The budget of the frame starting now, for the clock the engine runs on.</summary>
    public static PartRestoreBudget ForThisFrame() => RepeatsByFrame ? ByCount(PartsPerFrame) : ByTime(MillisecondsPerFrame);

    /// <summary>Whether the frame may place one more part, having placed <paramref name="placed"/> so far.</summary>
    public bool AllowsAnother(int placed)
    {
        if (placed == 0) return true;
        if (count > 0) return placed < count;
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds < milliseconds;
    }
}
