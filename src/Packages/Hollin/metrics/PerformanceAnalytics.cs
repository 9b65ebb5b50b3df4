/*
 * Drives the metric groups from one scene singleton. Initialize builds the five groups on the
 * registered instance only and starts an end-of-frame routine; Update then samples each group that
 * reports itself valid and raises OnUpdateFinished. The routine runs beside Update and hands the
 * longest frame delta of each second or so to FPSMetrics. Readers use the group properties,
 * GetFrameDataProvider or the text of CollectAllAvailableData.
 */
using System.Collections;
using System.Text;
using Engine;

namespace Hollin.Analytics.Performance;

/// <summary>Samples memory, rendering, CPU and GPU time and frame rate every frame for the whole run.</summary>
public class PerformanceAnalytics : MonoSingleton<PerformanceAnalytics>
{
    IFrameDataProvider? frameDataProvider;

    public static event Action? OnUpdateFinished;

    /// <summary>
    /// A static event would otherwise keep its subscribers, and the objects they belong to, past a
    /// reset.
    /// </summary>
    static PerformanceAnalytics() => Runtime.RegisterReset(() => OnUpdateFinished = null);

    /// <summary>
    /// This and the other groups are null until Initialize has run on the registered instance,
    /// despite the non-null types.
    /// </summary>
    public RenderMetrics RenderMetrics { get; private set; } = null!;
    public MemoryMetrics MemoryMetrics { get; private set; } = null!;
    public GpuMetrics GPUMetrics { get; private set; } = null!;
    public FpsMetrics FPSMetrics { get; private set; } = null!;
    public CpuMetrics CPUMetrics { get; private set; } = null!;

    protected override void Initialize()
    {
        base.Initialize();
        if (!IsRegisteredInstance) return;
        RenderMetrics = new RenderMetrics();
        MemoryMetrics = new MemoryMetrics();
        GPUMetrics = new GpuMetrics();
        FPSMetrics = new FpsMetrics();
        CPUMetrics = new CpuMetrics();
        StartRoutine(MaxDeltaRoutine());
        GetFrameDataProvider();
    }

    protected override void Update()
    {
        // Not initialised: an instance the start-up runner never reached (placed in a later scene).
        if (MemoryMetrics is null) return;
        if (MemoryMetrics.IsValid) MemoryMetrics.Sample();
        if (RenderMetrics.IsValid) RenderMetrics.Sample();
        if (GPUMetrics.IsValid) GPUMetrics.Sample();
        if (CPUMetrics.IsValid) CPUMetrics.Sample();
        if (FPSMetrics.IsValid) FPSMetrics.Sample();
        // Raised after the sampling, so handlers see the values just taken; it is raised even when
        // no group was valid.
        OnUpdateFinished?.Invoke();
    }

    public IFrameDataProvider GetFrameDataProvider()
        => frameDataProvider ??= gameObject.AddComponent<FrameDataProvider>();

    public static void SetActive(bool value) => Instance?.gameObject.SetActive(value);

    IEnumerator MaxDeltaRoutine()
    {
        float maxDeltaTime = 0f;
        float timer = 1f;
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            float d = Time.deltaTime;
            if (maxDeltaTime < d) maxDeltaTime = d;
            timer -= d;
            // With frames of 0.4, 0.5 and 0.3 s the timer falls to 0.6, 0.1 and -0.2, so the third
            // frame closes the window and 0.5 is recorded. The overshoot is not carried over: the
            // timer restarts at 1.
            if (!(timer > 0f))
            {
                FPSMetrics.MaxDeltaTimes?.SampleValue(maxDeltaTime);
                maxDeltaTime = 0f;
                timer = 1f;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public string CollectAllAvailableData()
    {
        var sb = new StringBuilder(500);
        var m = MemoryMetrics;
        var r = RenderMetrics;
        // Call only after Initialize has built the groups. A recorder dropped by a disabled group
        // gives null, for which AppendLine writes an empty line, so the later figures keep their
        // places.
        sb.AppendLine(m.TextureCount?.ToString());
        sb.AppendLine(m.TextureMemory?.ToString());
        sb.AppendLine(m.GcReservedMemory?.ToString());
        sb.AppendLine(m.GcUsedMemory?.ToString());
        sb.AppendLine(m.TotalReservedMemory?.ToString());
        sb.AppendLine(m.TotalUsedMemory?.ToString());
        sb.AppendLine(r.Batches?.ToString());
        sb.AppendLine(r.Vertices?.ToString());
        sb.AppendLine(r.DrawCalls?.ToString());
        sb.AppendLine(r.ShadowCaster?.ToString());
        sb.AppendLine(r.SetPassCalls?.ToString());
        sb.AppendLine(GPUMetrics.GpuTime?.ToString());
        sb.AppendLine(CPUMetrics.CpuTime?.ToString());
        sb.AppendLine(FPSMetrics.Fps?.ToString());
        sb.AppendLine(FPSMetrics.MaxDeltaTimes?.ToString());
        sb.AppendFormat("AverageFPS: {0}", FPSMetrics.AverageFPS).AppendLine();
        sb.AppendFormat("FpsMedianSamples: {0}", FPSMetrics.FpsMedianSamples).AppendLine();
        sb.AppendFormat("FpsMedianTotal: {0}", FPSMetrics.FpsMedianTotal).AppendLine();
        return sb.ToString();
    }
}
