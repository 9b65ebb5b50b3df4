using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>Samples one of the engine's counters; the value always comes from the counter.</summary>
public class CustomProfilerRecorder : CustomPerformanceRecorder<long>
{
    readonly EngineCounter recorder;

    public CustomProfilerRecorder(string category, string statName, int capacity) : base(capacity, statName)
        => recorder = EngineCounters.Start(category, statName);

    /// <summary>False where nothing in the engine measures this counter; such a recorder stays empty.</summary>
    public bool IsValid => recorder.Valid;

    public override long CurrentValue
    {
        get => recorder.LastValue;
        protected set { }
    }

    public override void SampleValue(long value)
    {
        if (value != 0) EngineLog.LogWarning("You don't need to pass the value to SampleValue() of CustomProfilerRecorder.");
        if (!recorder.Valid) return;
        base.SampleValue(recorder.LastValue);
    }
}
