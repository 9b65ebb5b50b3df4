/*
 * Keeps a record of GPU milliseconds fed from the behaviour-update recorder; the base constructor
 * calls SetEnabled(true), so both recorders exist as soon as the object does.
 */
namespace Hollin.Analytics.Performance;

/// <summary>GPU time of the per-frame updates; invalid where the device has no GPU timing, as ours does not.</summary>
public class GpuMetrics : Metrics
{
    BehaviourUpdateRecorder? behaviourUpdateRecorder;

    public CustomPerformanceRecorder<float>? GpuTime;

    public override bool IsValid => IsEnabled && BehaviourUpdateRecorder.SupportsGpuRecorders && behaviourUpdateRecorder is { Valid: true };

    public override void SetEnabled(bool value)
    {
        if (value)
        {
            GpuTime = new CustomPerformanceRecorder<float>(KEEP_DATA_SECONDS, "GPU Time");
            behaviourUpdateRecorder = BehaviourUpdateRecorder.Get();
            behaviourUpdateRecorder.Enabled = true;
        }
        else
        {
            GpuTime = null;
            behaviourUpdateRecorder = null;
        }
        base.SetEnabled(value);
    }

    public override void Sample()
    {
        // SetEnabled(false) nulls both recorders and clears IsEnabled, so passing this check is
        // what lets the two null-forgiving accesses below hold.
        if (!IsValid) return;
        GpuTime!.SampleValue(NanosecondsToMilliseconds(behaviourUpdateRecorder!.GpuElapsedNanoseconds));
    }
}
