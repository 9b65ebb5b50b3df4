/*
 * Shows reserved and allocated memory in whole megabytes as two texts and a slider. Figures come
 * from the replaceable `reader` delegate and reach the widgets through one refresh method, which
 * runs on enabling, from a throttled update event and at the end of a clean-up. The clean-up is a
 * routine spread over frames, started by the button.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Hollin.Analytics.Performance;

namespace Tespa.DevPanel;

/// <summary>The engine's reserved and allocated memory with a bar, and a clean-up: collect, unload unused assets, collect.</summary>
public class ProfilerMemoryBlock : Behaviour
{
    public const string ReservedFormat = "Reserved: <color=#FFFFFF>{0}</color>MB";
    public const string UsedFormat = "<color=#FFFFFF>{0}</color>MB";

    public Text? CurrentUsedText;
    public Slider? Slider;
    public Text? TotalAllocatedText;
    public Button? cleanupButton;
    [NonSerializedField] public float lastRefresh;

    /// <summary>Reserved and allocated bytes; the process's figures unless a test sets its own.</summary>
    internal static Func<(long reserved, long allocated)> reader = ReadMemory;

    /// <summary>
    /// The reset callback puts ReadMemory back, so a replaced reader does not outlast a reset.
    /// </summary>
    static ProfilerMemoryBlock() => Runtime.RegisterReset(static () => reader = ReadMemory);

    static (long, long) ReadMemory()
    {
        var info = GC.GetGCMemoryInfo();
        // Committed bytes date from the last collection and can trail the current heap, so the
        // larger figure counts as reserved.
        return (Math.Max(info.TotalCommittedBytes, GC.GetTotalMemory(false)), GC.GetTotalMemory(false));
    }

    protected override void Awake()
    {
        PerformanceAnalytics.OnUpdateFinished += OnUpdate;
        cleanupButton?.onClick.AddListener(TriggerCleanup);
    }

    /// <summary>
    /// The subscription spans Awake to OnDestroy, so disabling the component does not stop the
    /// updates.
    /// </summary>
    protected override void OnDestroy() => PerformanceAnalytics.OnUpdateFinished -= OnUpdate;

    protected override void OnEnable() => TriggerRefresh();

    void OnUpdate()
    {
        float now = Time.realtimeSinceStartup;
        // With lastRefresh at 10.0, a call at 11.0 is skipped and one at 11.1 refreshes.
        if (now - lastRefresh <= 1f) return;
        TriggerRefresh();
        lastRefresh = now;
    }

    public void TriggerRefresh()
    {
        var (reservedBytes, allocatedBytes) = reader();
        // Integer division drops the remainder: 1,572,864 bytes show as 1.
        long reserved = reservedBytes / 1024 / 1024, allocated = allocatedBytes / 1024 / 1024;
        if (Slider is not null)
        {
            Slider.maxValue = reserved;
            Slider.value = allocated;
        }
        if (TotalAllocatedText is not null) TotalAllocatedText.text = string.Format(CultureInfo.InvariantCulture, ReservedFormat, reserved);
        if (CurrentUsedText is not null) CurrentUsedText.text = string.Format(CultureInfo.InvariantCulture, UsedFormat, allocated);
    }

    public void TriggerCleanup() => StartRoutine(Cleanup());

    /// <summary>The steps of a clean-up, for whoever wants to follow them.</summary>
    internal event Action<string>? CleanupStep;

    IEnumerator Cleanup()
    {
        GC.Collect();
        CleanupStep?.Invoke("collect");
        var unload = Resources.UnloadUnusedAssets();
        CleanupStep?.Invoke("unload");
        // Waits for the unload, so the second collection can reclaim what it released.
        yield return unload;
        GC.Collect();
        CleanupStep?.Invoke("collect");
        TriggerRefresh();
        CleanupStep?.Invoke("refresh");
    }
}
