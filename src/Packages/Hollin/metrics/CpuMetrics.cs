/*
 * Keeps a history of the frame-update phase's CPU time in milliseconds: SetEnabled creates the
 * history and obtains the BehaviourUpdateRecorder, and Sample appends that recorder's latest
 * measurement.
 */
namespace Hollin.Analytics.Performance;

public class CpuMetrics : Metrics
{
    BehaviourUpdateRecorder? behaviourUpdateRecorder;

    public CustomPerformanceRecorder<float>? CpuTime { get; private set; }

    public override bool IsValid => IsEnabled && behaviourUpdateRecorder is { Valid: true };

    public override void SetEnabled(bool value)
    {
        if (value)
        {
            // Enabling again replaces the history with an empty one.
            CpuTime = new CustomPerformanceRecorder<float>(KEEP_DATA_SECONDS, "CPU Time");
            behaviourUpdateRecorder = BehaviourUpdateRecorder.Get();
            behaviourUpdateRecorder.Enabled = true;
        }
        else
        {
            CpuTime = null;
            behaviourUpdateRecorder = null;
        }
        base.SetEnabled(value);
    }

    public override void Sample()
    {
        if (!IsValid) return;
        // Neither is null here: IsValid requires the recorder, and SetEnabled assigns CpuTime
        // together with it.
        CpuTime!.SampleValue(NanosecondsToMilliseconds(behaviourUpdateRecorder!.CpuElapsedNanoseconds));
    }
}
