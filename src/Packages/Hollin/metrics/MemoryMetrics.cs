/*
 * Holds six recorders over the engine's memory counters. The base constructor calls the virtual
 * SetEnabled(true), so they are there before a caller sees the object, and PerformanceAnalytics
 * then calls Sample from its Update. Disabling drops the recorders, and enabling again starts new
 * ones.
 */
namespace Hollin.Analytics.Performance;

public class MemoryMetrics : Metrics
{
    public CustomProfilerRecorder? GcReservedMemory { get; private set; }
    public CustomProfilerRecorder? GcUsedMemory { get; private set; }
    public CustomProfilerRecorder? TotalReservedMemory { get; private set; }
    public CustomProfilerRecorder? TotalUsedMemory { get; private set; }
    public CustomProfilerRecorder? TextureCount { get; private set; }
    public CustomProfilerRecorder? TextureMemory { get; private set; }

    public override void SetEnabled(bool value)
    {
        // Enabling a group that is already enabled also replaces the recorders, so a reference
        // kept by a caller goes on pointing at an old one that Sample no longer feeds.
        if (value)
        {
            GcReservedMemory = new CustomProfilerRecorder(EngineCounters.Memory, "GC Reserved Memory", KEEP_DATA_SECONDS);
            GcUsedMemory = new CustomProfilerRecorder(EngineCounters.Memory, "GC Used Memory", KEEP_DATA_SECONDS);
            TotalReservedMemory = new CustomProfilerRecorder(EngineCounters.Memory, "Total Reserved Memory", KEEP_DATA_SECONDS);
            TotalUsedMemory = new CustomProfilerRecorder(EngineCounters.Memory, "Total Used Memory", KEEP_DATA_SECONDS);
            TextureCount = new CustomProfilerRecorder(EngineCounters.Memory, "Texture Count", KEEP_DATA_SECONDS);
            TextureMemory = new CustomProfilerRecorder(EngineCounters.Memory, "Texture Memory", KEEP_DATA_SECONDS);
        }
        else
        {
            // The chained assignment clears the whole set, so the six are all present or all null,
            // and Sample needs only the IsEnabled test.
            GcReservedMemory = GcUsedMemory = TotalReservedMemory = TotalUsedMemory = TextureCount = TextureMemory = null;
        }
        base.SetEnabled(value);
    }

    public override void Sample()
    {
        // A disabled group has dropped its recorders.
        if (!IsEnabled) return;
        GcReservedMemory!.SampleValue(0);
        GcUsedMemory!.SampleValue(0);
        TotalReservedMemory!.SampleValue(0);
        TotalUsedMemory!.SampleValue(0);
        TextureCount!.SampleValue(0);
        TextureMemory!.SampleValue(0);
    }
}
