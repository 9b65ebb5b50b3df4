using System.Diagnostics;
using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>
/// Times the frame-update phase (every component's per-frame update and the routines resumed after it)
/// on the CPU. GPU time is not measured by our renderer, so it is never supported.
/// </summary>
public sealed class BehaviourUpdateRecorder : EngineSystem
{
    public const string SampleName = "BehaviourUpdate";

    readonly Stopwatch watch = new();
    long lastElapsedTicks;

    // First in each phase: the watch stops right after the updates and routines, before other systems run.
    public override int Order => int.MinValue;

    public bool Enabled { get; set; }

    public bool Valid => true;

    public static bool SupportsGpuRecorders => false;

    public long CpuElapsedNanoseconds => lastElapsedTicks * 1_000_000_000L / Stopwatch.Frequency;

    public long GpuElapsedNanoseconds => 0;

    public static BehaviourUpdateRecorder Get() => Runtime.GetOrAddSystem<BehaviourUpdateRecorder>();

    public override void PreUpdate()
    {
        if (Enabled) watch.Restart();
    }

    public override void PostUpdate()
    {
        if (!Enabled || !watch.IsRunning) return;
        watch.Stop();
        lastElapsedTicks = watch.ElapsedTicks;
    }
}
