using System.Diagnostics;
using Engine;

namespace _Game.Scripts.SaveSystem;

/// <summary>
/// How many parts a scene load places in one frame. On the manual clock a fixed count, so a run repeats frame for
/// frame; on the real clock about <see cref="MillisecondsPerFrame"/> of the frame, so the window keeps drawing whatever
/// a part costs. Either way at least one part, so every load ends.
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

    public static PartRestoreBudget ByCount(int parts) => new(Math.Max(1, parts), double.PositiveInfinity);

    public static PartRestoreBudget ByTime(double milliseconds) => new(int.MaxValue, milliseconds);

    /// <summary>True on the manual clock, where a run must repeat frame for frame rather than follow the wall clock.</summary>
    public static bool RepeatsByFrame => Runtime.Clock is ManualClock;

    /// <summary>
    /// The budget of the frame starting now. On the real clock a placed part costs the next frame too (its start,
    /// its body), which the time of the placing alone does not show: the count is also held to what the last frame's
    /// extra time per part allows, <paramref name="lastFrameExtraMs"/> being how much longer than an idle frame the
    /// last one took while it placed <paramref name="placedLastFrame"/> parts.
    /// </summary>
    public static PartRestoreBudget ForThisFrame(int placedLastFrame = 0, double lastFrameExtraMs = 0)
    {
        if (RepeatsByFrame) return ByCount(PartsPerFrame);
        return new(CountAfter(placedLastFrame, lastFrameExtraMs), MillisecondsPerFrame);
    }

    /// <summary>The most parts a frame may place after one that placed <paramref name="placed"/> and ran that much over an idle frame; it at most doubles from frame to frame.</summary>
    public static int CountAfter(int placed, double extraMs)
    {
        if (placed <= 0) return int.MaxValue;
        int grown = placed > int.MaxValue / 2 ? int.MaxValue : Math.Max(2 * placed, 16);
        if (!(extraMs > 0)) return grown;
        double perPart = extraMs / placed;
        return (int)Math.Clamp(MillisecondsPerFrame / perPart, 1, grown);
    }

    /// <summary>Whether the frame may place one more part, having placed <paramref name="placed"/> so far.</summary>
    public bool AllowsAnother(int placed)
    {
        if (placed == 0) return true;
        if (placed >= count) return false;
        return double.IsPositiveInfinity(milliseconds) || Stopwatch.GetElapsedTime(started).TotalMilliseconds < milliseconds;
    }
}
