namespace Hollin.Analytics.Performance;

/// <summary>Base of the metric groups; every group is enabled and owns its recorders from construction.</summary>
public class Metrics
{
    protected const int KEEP_DATA_SECONDS = 60;

    /// <summary>A running mean in constant space.</summary>
    public class AverageCounter
    {
        long count;

        public float Average { get; private set; }

        public void Increase(float value)
        {
            count++;
            Average += (value - Average) / count;
        }

        public static implicit operator float(AverageCounter counter) => counter.Average;
    }

    public bool IsEnabled { get; private set; }

    public Metrics() => SetEnabled(true);

    public virtual bool IsValid => true;

    public virtual void SetEnabled(bool value) => IsEnabled = value;

    public virtual void Sample() { }

    protected static float NanosecondsToMilliseconds(long value) => (float)(value / 1_000_000.0);
}
