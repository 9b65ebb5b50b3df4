using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>Frames per second of game time, its running mean and medians, and the longest frame of each second.</summary>
public class FpsMetrics : Metrics
{
    AverageCounter? averageFPS;
    SortedDictionary<int, int>? fpsStat;

    public CustomPerformanceRecorder<int>? Fps { get; private set; }
    public CustomPerformanceRecorder<float>? MaxDeltaTimes { get; private set; }

    public float AverageFPS => averageFPS?.Average ?? 0f;

    public int FpsMedianSamples => Fps is null ? 0 : Fps.ToArray().GetMedian();

    public int FpsMedianTotal
    {
        get
        {
            if (fpsStat is null || fpsStat.Count == 0) return 0;
            int total = 0;
            foreach (var count in fpsStat.Values) total += count;
            float half = total * 0.5f;
            int running = 0;
            foreach (var (fps, count) in fpsStat)
            {
                running += count;
                if (half <= running) return fps;
            }
            return 0;
        }
    }

    public override void SetEnabled(bool value)
    {
        if (value)
        {
            Fps = new CustomPerformanceRecorder<int>(KEEP_DATA_SECONDS, "FPS");
            MaxDeltaTimes = new CustomPerformanceRecorder<float>(KEEP_DATA_SECONDS, "Max Delta Times");
            averageFPS = new AverageCounter();
            fpsStat = new SortedDictionary<int, int>();
        }
        else
        {
            Fps = null;
            MaxDeltaTimes = null;
            averageFPS = null;
            fpsStat = null;
        }
        base.SetEnabled(value);
    }

    public override void Sample() => Sample(Time.deltaTime);

    /// <summary>
    /// One frame of <paramref name="deltaTime"/> seconds of game time. A frame in which game time stood
    /// still (time scale 0) has no frame rate and is not counted.
    /// </summary>
    internal void Sample(float deltaTime)
    {
        if (!IsEnabled || !(deltaTime > 0f)) return;
        int f = (int)(1f / deltaTime);
        Fps!.SampleValue(f);
        averageFPS!.Increase(f);
        fpsStat![f] = fpsStat.TryGetValue(f, out int n) ? n + 1 : 1;
    }
}
