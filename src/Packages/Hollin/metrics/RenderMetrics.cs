/*
 * Holds five recorders over the engine's render counters, made and dropped together by SetEnabled
 * and fed by Sample. The first SetEnabled(true) comes from the base constructor, so a new object
 * is ready to sample. PerformanceAnalytics samples it from Update, and
 * StandardSystemInformationService reads the current values.
 */
namespace Hollin.Analytics.Performance;

public class RenderMetrics : Metrics
{
    public CustomProfilerRecorder? SetPassCalls { get; private set; }
    public CustomProfilerRecorder? DrawCalls { get; private set; }
    public CustomProfilerRecorder? Vertices { get; private set; }
    public CustomProfilerRecorder? Batches { get; private set; }
    public CustomProfilerRecorder? ShadowCaster { get; private set; }

    public override void SetEnabled(bool value)
    {
        if (value)
        {
            SetPassCalls = new CustomProfilerRecorder(EngineCounters.Render, "SetPass Calls Count", KEEP_DATA_SECONDS);
            DrawCalls = new CustomProfilerRecorder(EngineCounters.Render, "Draw Calls Count", KEEP_DATA_SECONDS);
            Vertices = new CustomProfilerRecorder(EngineCounters.Render, "Vertices Count", KEEP_DATA_SECONDS);
            // Fed by the static batch counter; GetStatisticsSet shows it under that same title.
            Batches = new CustomProfilerRecorder(EngineCounters.Render, "Static Batches Count", KEEP_DATA_SECONDS);
            ShadowCaster = new CustomProfilerRecorder(EngineCounters.Render, "Shadow Casters Count", KEEP_DATA_SECONDS);
        }
        else
        {
            SetPassCalls = DrawCalls = Vertices = Batches = ShadowCaster = null;
        }
        // IsEnabled turns true only once the five recorders exist, which Sample relies on.
        base.SetEnabled(value);
    }

    public override void Sample()
    {
        if (!IsEnabled) return;
        SetPassCalls!.SampleValue(0);
        DrawCalls!.SampleValue(0);
        Vertices!.SampleValue(0);
        Batches!.SampleValue(0);
        ShadowCaster!.SampleValue(0);
    }
}
