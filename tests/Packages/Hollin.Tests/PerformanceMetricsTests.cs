/*
 * Tests the sampling of frame rate, memory, CPU, GPU and render figures. Recorders and metric
 * groups are fed by hand where possible; the other tests call Start, which creates the package's
 * services, then step frames and read the recorders through PerformanceAnalytics. Frames advance a
 * controlled clock by 1/60 second unless a test changes it, so sample counts can be exact. Full
 * recorders drop their oldest samples, and several tests rely on the 60 that remain.
 */
using Engine;
using Hollin;
using Hollin.Analytics.Performance;

namespace Hollin.Tests;

public class PerformanceMetricsTests : HollinFixture
{
    static PerformanceAnalytics Start()
    {
        SelfInstancingMono.CreateInstances();
        return PerformanceAnalytics.Instance!;
    }

    [Fact]
    public void A_recorder_keeps_the_last_samples_oldest_first()
    {
        var r = new CustomPerformanceRecorder<int>(60, "FPS");
        // With room for 60, the 61st sample pushes out the value 1. Peek then reads the oldest, 2,
        // and CurrentValue the newest, 61.
        for (int i = 1; i <= 61; i++) r.SampleValue(i);

        Assert.Equal(60, r.Count);
        Assert.Equal(2, r.Peek());
        Assert.Equal(61, r.CurrentValue);
    }

    /// <summary>
    /// An empty name drops the colon too, leaving just the bracketed values.
    /// </summary>
    [Theory]
    [InlineData("FPS", new[] { 30, 60 }, "FPS: [30, 60]")]
    [InlineData("FPS", new int[0], "FPS: []")]
    [InlineData("", new[] { 1, 2 }, "[1, 2]")]
    public void A_recorder_reads_as_its_name_and_values(string name, int[] values, string text)
    {
        var r = new CustomPerformanceRecorder<int>(60, name);
        foreach (var v in values) r.SampleValue(v);

        Assert.Equal(text, r.ToString());
    }

    /// <summary>
    /// 1 / 0.03 is 33.3 and becomes 33. 1/64 is a power of two and exact in a float, so it gives 64
    /// with no loss.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 25)]
    [InlineData(0.03f, 33)]
    [InlineData(1f / 64f, 64)]
    [InlineData(1f / 60f, 59)]   // 1 / (float)(1/60) is just below 60
    public void Frame_rate_samples_are_truncated(float delta, int fps)
    {
        var m = new FpsMetrics();
        m.Sample(delta);

        Assert.Equal(fps, m.Fps!.CurrentValue);
    }

    /// <summary>
    /// With an even number of samples the lower middle counts, so 32 and 64 give 32; with no
    /// samples the result is 0. The rates are powers of two, so 1f / f turns back into exactly f.
    /// </summary>
    [Theory]
    [InlineData(new[] { 32, 32, 32, 64 }, 32)]
    [InlineData(new[] { 32, 64 }, 32)]
    [InlineData(new[] { 16, 64, 64 }, 64)]
    [InlineData(new int[0], 0)]
    public void The_total_median_walks_the_frame_rate_counts(int[] frames, int median)
    {
        var m = new FpsMetrics();
        foreach (var f in frames) m.Sample(1f / f);

        Assert.Equal(median, m.FpsMedianTotal);
    }

    [Fact]
    public void The_sample_median_and_average_follow_the_samples()
    {
        var m = new FpsMetrics();
        // The rates are 64, 25, 32 and 16. Sorted, the upper middle is 32, unlike the total
        // median, which takes the lower one; the average is 137 / 4 = 34.25.
        foreach (var d in new[] { 1f / 64f, 0.04f, 1f / 32f, 1f / 16f }) m.Sample(d);

        Assert.Equal(32, m.FpsMedianSamples);
        Assert.Equal(34.25f, m.AverageFPS, 3);
    }

    [Fact]
    public void The_longest_frame_of_each_second_is_recorded_at_the_end_of_the_frame()
    {
        var analytics = Start();
        // Raises the cap on frame length, so that the half-second frame counts in full.
        Time.maximumDeltaTime = 1f;

        foreach (var d in new[] { 0.3, 0.5, 0.25 })
        {
            Clock.FrameSeconds = d;
            Runtime.Frame();
        }

        // The three frames add up to 1.05 seconds, just past one window, so a single maximum is
        // recorded.
        Assert.Equal(new[] { 0.5f }, analytics.FPSMetrics.MaxDeltaTimes!);
    }

    [Fact]
    public void Each_frame_samples_every_valid_group_and_raises_the_event()
    {
        var analytics = Start();
        int finished = 0;
        PerformanceAnalytics.OnUpdateFinished += () => finished++;

        Runtime.Frames(5);

        Assert.Equal(5, finished);
        Assert.Equal(5, analytics.FPSMetrics.Fps!.Count);
        Assert.Equal(5, analytics.MemoryMetrics.GcUsedMemory!.Count);
        Assert.True(analytics.MemoryMetrics.GcUsedMemory.CurrentValue > 0);
        Assert.Equal(5, analytics.CPUMetrics.CpuTime!.Count);
        Assert.True(analytics.CPUMetrics.IsValid);
    }

    [Fact]
    public void The_process_figures_are_read_at_most_once_a_second_and_kept_in_between()
    {
        var analytics = Start();
        int reads = 0;
        // Each read returns figures made from its own number, such as 2000 and 20 for the second,
        // so a sample shows which read it came from.
        EngineCounters.processReader = () => { reads++; return (reads * 1000L, reads * 10L); };

        // 150 frames at 60 a second: reads in the first frame and about one and two seconds later.
        Runtime.Frames(150);

        Assert.Equal(3, reads);
        var reserved = analytics.MemoryMetrics.TotalReservedMemory!.ToArray();
        var used = analytics.MemoryMetrics.TotalUsedMemory!.ToArray();
        Assert.Equal(60, reserved.Length);
        // Only frames 91 to 150 are still held. The second read came near frame 61 and the third
        // near frame 121, so the first read's 1000 has already dropped out.
        Assert.Equal(new long[] { 2000, 3000 }, reserved.Distinct());
        Assert.Equal(new long[] { 20, 30 }, used.Distinct());
        // The GC figure is still taken every frame.
        Assert.Equal(60, analytics.MemoryMetrics.GcUsedMemory!.Count);

        // A frame longer than the interval reads again at once.
        Clock.Advance(3);
        Runtime.Frame();
        Assert.Equal(4, reads);
        Assert.Equal(4000, analytics.MemoryMetrics.TotalReservedMemory.CurrentValue);
    }

    [Fact]
    public void The_process_figures_come_from_the_running_process_and_follow_it()
    {
        var analytics = Start();
        Runtime.Frames(2);
        var used = analytics.MemoryMetrics.TotalUsedMemory!;
        long before = used.CurrentValue;
        long reported = System.Diagnostics.Process.GetCurrentProcess().WorkingSet64;
        // The working set can move between the two reads, so the figures need only agree within a
        // factor of two.
        Assert.InRange(before, reported / 2, reported * 2);
        Assert.True(analytics.MemoryMetrics.TotalReservedMemory!.Peek() > 0);
        Assert.True(analytics.MemoryMetrics.GcReservedMemory!.Peek() > 0);

        // 64 MB touched page by page become resident; the next read a second later sees them.
        var block = GC.AllocateUninitializedArray<byte>(64 << 20, pinned: true);
        for (int i = 0; i < block.Length; i += 4096) block[i] = 1;
        // Moves past the one-second read interval; otherwise the next frame would repeat the kept
        // figure.
        Clock.Advance(1.5);
        Runtime.Frame();

        Assert.True(used.CurrentValue - before > 32L << 20, $"working set went from {before} to {used.CurrentValue}");
        // Keeps the block from being collected before the frame above has read the working set.
        GC.KeepAlive(block);
    }

    [Fact]
    public void Counters_nothing_measures_are_reported_invalid_and_stay_empty()
    {
        var analytics = Start();

        Runtime.Frames(3);

        Assert.False(analytics.GPUMetrics.IsValid);
        // The recorder exists but holds no samples: a counter without a source stays empty and
        // doesn't fill up with zeros.
        Assert.Empty(analytics.GPUMetrics.GpuTime!);
        Assert.False(analytics.MemoryMetrics.TextureMemory!.IsValid);
        Assert.Empty(analytics.MemoryMetrics.TextureMemory);
    }

    [Fact]
    public void Render_counters_report_what_the_renderer_drew_and_nothing_is_drawn_headless()
    {
        var analytics = Start();

        Runtime.Frames(3);

        Assert.True(analytics.RenderMetrics.DrawCalls!.IsValid);
        // Three frames give three zeros. A valid counter records that nothing was drawn, which
        // differs from an invalid counter that records nothing.
        Assert.Equal(new long[] { 0, 0, 0 }, analytics.RenderMetrics.DrawCalls);
        Assert.True(analytics.RenderMetrics.ShadowCaster!.IsValid);
        Assert.Equal(new long[] { 0, 0, 0 }, analytics.RenderMetrics.ShadowCaster);
        // The instanced batches stand for the static batches count.
        Assert.True(analytics.RenderMetrics.Batches!.IsValid);
        Assert.Equal(new long[] { 0, 0, 0 }, analytics.RenderMetrics.Batches);
        Assert.Equal(3, analytics.RenderMetrics.Vertices!.Count);
        Assert.Equal(3, analytics.MemoryMetrics.TextureCount!.Count);
    }

    [Fact]
    public void At_time_scale_zero_frames_have_no_frame_rate_and_nothing_breaks()
    {
        // 1/64 second is exact in binary, so the expected rate of 64 has no rounding in it.
        Clock.FrameSeconds = 1.0 / 64.0;
        var analytics = Start();
        Runtime.Frames(2);
        Time.timeScale = 0f;

        Runtime.Frames(120);

        // Only the two frames before the stop have a rate, since a delta of zero can't be turned
        // into one. The memory samples carry on through the 120 stopped frames and fill their 60
        // places.
        Assert.Equal(2, analytics.FPSMetrics.Fps!.Count);
        Assert.Equal(64, analytics.FPSMetrics.FpsMedianTotal);
        Assert.Equal(64f, analytics.FPSMetrics.AverageFPS, 3);
        Assert.Empty(analytics.FPSMetrics.MaxDeltaTimes!);
        Assert.Equal(60, analytics.MemoryMetrics.GcUsedMemory!.Count);
        Assert.Contains("FpsMedianTotal: 64", analytics.CollectAllAvailableData());
    }

    [Fact]
    public void Sampling_stops_while_the_service_is_inactive_and_the_max_delta_window_never_comes_back()
    {
        var analytics = Start();
        // Deactivating ends the routine that tracks the longest frame, and activating doesn't
        // start it again. Frame rate sampling does resume, so after 120 frames, or two seconds,
        // its recorder is full while the maximum list is still empty.
        PerformanceAnalytics.SetActive(false);
        Runtime.Frames(3);
        Assert.Empty(analytics.FPSMetrics.Fps!);

        PerformanceAnalytics.SetActive(true);
        Runtime.Frames(120);

        Assert.Equal(60, analytics.FPSMetrics.Fps!.Count);
        Assert.Empty(analytics.FPSMetrics.MaxDeltaTimes!);
    }

    [Fact]
    public void A_value_passed_to_a_counter_recorder_is_ignored_with_a_warning()
    {
        var r = new CustomProfilerRecorder(EngineCounters.Memory, "GC Used Memory", 60);
        var log = CaptureLog();

        r.SampleValue(12345);

        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message == "You don't need to pass the value to SampleValue() of CustomProfilerRecorder.");
        // The counter supplies its own value, so the number passed in must not show up as a
        // sample.
        Assert.NotEqual(12345, r.Peek());
    }

    [Fact]
    public void A_disabled_group_drops_its_recorders_and_samples_nothing()
    {
        var m = new MemoryMetrics();
        m.SetEnabled(false);

        // Disabling has set the recorders to null, so sampling must cope with their absence.
        m.Sample();

        Assert.Null(m.GcUsedMemory);
        Assert.False(m.IsEnabled);
    }

    [Fact]
    public void The_frame_timing_provider_lives_on_the_service_and_measures_real_frames()
    {
        var analytics = Start();
        // Stops game time, so the figures below can only come from unscaled frame time.
        Time.timeScale = 0f;

        Runtime.Frames(3);
        var provider = analytics.GetFrameDataProvider();

        Assert.Same(provider, analytics.GetFrameDataProvider());
        Assert.Equal(3, provider.FrameCount);
        // The two figures have different units: the last frame time is in milliseconds, about
        // 16.67, and the average is in seconds, about 0.0167.
        Assert.Equal(1000f / 60f, provider.LastFrameTime, 2);
        Assert.Equal(1f / 60f, provider.AverageFrameTime, 5);
    }

    [Fact]
    public void The_average_frame_time_is_seconds_over_the_newest_twenty_frames()
    {
        var analytics = Start();
        var provider = (FrameDataProvider)analytics.GetFrameDataProvider();
        // Thirty slow frames, then twenty of 20 ms: the older ones no longer count.
        for (int i = 0; i < 30; i++) provider.Record(100f);
        for (int i = 0; i < 20; i++) provider.Record(20f);

        // The newest twenty frames alone give 20 ms; all fifty would give (3000 + 400) / 50 = 68
        // ms. FrameCount still counts every recorded frame.
        Assert.Equal(0.02f, provider.AverageFrameTime, 5);
        Assert.Equal(50f, 1f / provider.AverageFrameTime, 2);
        Assert.Equal(50, provider.FrameCount);
    }
}
