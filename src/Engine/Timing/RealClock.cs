/*
 * Runs a stopwatch from construction; NextFrame returns the seconds since its previous call, or
 * since construction on the first one.
 */
namespace Engine;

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
