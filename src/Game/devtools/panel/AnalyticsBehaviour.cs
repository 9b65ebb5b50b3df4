/*
 * Builds one page of the developer panel and keeps its live parts fresh. SetWidgets runs the
 * section methods in order, and the two overlay sections restore size, position, drag and active
 * state from save-data objects held in fields, which their callbacks write back to. Afterwards the
 * work comes from widget callbacks and from PerformanceAnalytics.OnUpdateFinished, which drives
 * the statistics text and the frame-time chart. SetPerformanceEnabled turns the sampler on or off
 * and shows an overlay only if its saved flag is also set.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Hollin;
using Hollin.Analytics.Performance;

namespace Tespa.DevPanel;

/// <summary>
/// The built-in page "Analytics": the performance sampler's switch, the frame rate in the panel or floating, the render
/// statistics, the frame-rate and memory overlay, the memory block with a chart of frame times, and the device's
/// information with a copy to the clipboard. Building the page switches the sampler off.
/// </summary>
public class AnalyticsBehaviour : DevMenuBehaviour
{
    /// <summary>
    /// Both overlays share these limits, for their size sliders and for checking stored sizes.
    /// </summary>
    public const float MIN_SIZE_FACTOR = 0.1f;
    public const float MAX_SIZE_FACTOR = 2.5f;
    /// <summary>
    /// In seconds. The statistics text and the frame-time chart use it with separate deadlines, so
    /// neither delays the other.
    /// </summary>
    public const float STATS_UPDATE_RATE = 0.25f;
    public const bool IS_PERFORMANCE_ENABLED_DEFAULT = false;
    const float MinUpdateRate = 0.001f, MaxUpdateRate = 1f;
    const string NameColor = "#BCBCBC";
    const char Tick = '\u2713', Cross = '\u00D7';

    readonly StandardSystemInformationService sysInfoService = new();
    /// <summary>
    /// Realtime before which RefreshStatistics does nothing; zero lets the first visible refresh
    /// through.
    /// </summary>
    float nextUpdate;
    SystemMetricWidget? systemMetricWidget;
    readonly SystemMetricWidget.SystemMetricSaveData systemMetricSaveData = new();
    FramesChartWidget? framesChart;
    FramesChartFloatingWidget? framesChartOverlay;
    readonly FramesChartFloatingWidget.FramesChartSaveData framesChartSaveData = new();

    TextFieldWidget? statisticsField;
    ChartWidget? frameTimesChart;
    float nextChartDraw;
    /// <summary>
    /// Reused between draws and replaced only when the number of frames changes.
    /// </summary>
    float[] frameTimes = Array.Empty<float>();
    string copyText = "";

    public override void SetWidgets()
    {
        DevMenu.BeginGroup("Analytics");
        TumblerWidget.Create(DevMenu, "Enable Performance Analytics", IS_PERFORMANCE_ENABLED_DEFAULT, SetPerformanceEnabled);
        FramesChartDraw();
        StatisticsDraw();
        FpsWidgetDraw();
        SystemInfoDraw();
        // Must follow the two overlay sections, which may have just shown their overlays from the
        // saved flags. Switching off hides them but leaves IsActive alone, so switching on later
        // brings back only those that were active.
        SetPerformanceEnabled(false);
        MemoryDraw();
        SeparatorWidget.Create(DevMenu, null, 400f, false);
        DevMenu.EndGroup();
    }

    /// <summary>
    /// The chart exists twice, inside the panel and as a floating overlay, and SetActiveStatus
    /// shows one or the other. If no overlay can be added, the method stops early and only the
    /// panel's chart remains.
    /// </summary>
    void FramesChartDraw()
    {
        var group = GroupWidget.Create(DevMenu, "Performance", false);
        var floating = TumblerWidget.Create(DevMenu, "Floating:", framesChartSaveData.IsActive, null, group);
        framesChart = FramesChartWidget.Create(DevMenu, "Frames Info", group);
        if (!DevMenu.TryAddOverlayWidget(out framesChartOverlay) || framesChartOverlay is null) return;
        var overlay = framesChartOverlay;
        var (w, h, W, H) = Sizes(overlay);
        var data = framesChartSaveData;

        void SetSize(float v) { overlay.SetScale(v); data.SizeFactor = v; }
        void ResetPosition()
        {
            // Half the size difference on each axis: an overlay of 200 x 100 in a parent of 1000 x
            // 800 goes to (-400, -350).
            data.Position = new Vector3(w / 2f - W / 2f, h / 2f - H / 2f, 0f);
            overlay.handleImage!.rectTransform.anchoredPosition = new Vector2(data.Position.X, data.Position.Y);
        }
        void SetDragStatus(bool v) { overlay.SetDragStatus(v); data.IsDrag = v; }

        // Defaults are written once; later builds of the page find IsFirstSave false and keep the
        // stored values.
        if (data.IsFirstSave)
        {
            SetSize(1f);
            ResetPosition();
            data.IsActive = false;
            data.IsFirstSave = false;
        }
        // Stored values are repaired before the widgets below are created, so the slider starts
        // inside its range and the overlay gets a usable scale and position.
        CheckStored(data.SizeFactor, MIN_SIZE_FACTOR, MAX_SIZE_FACTOR, "FramesChartWidget", "size", v => data.SizeFactor = v);
        if (!IsFinite(data.Position)) { Warn("FramesChartWidget", "position", data.Position); ResetPosition(); }

        var drag = TumblerWidget.Create(DevMenu, "Drag status:", data.IsDrag, SetDragStatus, group);
        // Applies the saved status to the overlay directly instead of counting on the tumbler's
        // creation to do so.
        SetDragStatus(data.IsDrag);
        overlay.handleImage!.rectTransform.anchoredPosition = new Vector2(data.Position.X, data.Position.Y);
        // Stores each dragged position, so the next build of the page puts the overlay back there.
        overlay.OnWidgetDrag += p => data.Position = p;
        var size = SliderWidget.Create(DevMenu, "Size", MIN_SIZE_FACTOR, MAX_SIZE_FACTOR, data.SizeFactor, SetSize, group);
        SetSize(data.SizeFactor);
        var reset = ButtonWidget.Create(DevMenu, null, "Reset Position", ResetPosition, group);

        // Floating swaps the panel's chart for the overlay and shows the controls that only matter
        // to the overlay. The null checks cover widgets that could not be created.
        void SetActiveStatus(bool v)
        {
            overlay.gameObject.SetActive(v);
            data.IsActive = v;
            framesChart?.gameObject.SetActive(!v);
            drag?.gameObject.SetActive(v);
            size?.gameObject.SetActive(v);
            reset?.gameObject.SetActive(v);
        }
        if (floating is not null)
        {
            // The tumbler was created without a callback, before the defaults were settled. Its
            // value is now set silently and the handler attached afterwards, so the single call
            // below does the applying.
            floating.SetValueWithoutNotify(data.IsActive);
            floating.OnValueChanged += SetActiveStatus;
        }
        SetActiveStatus(data.IsActive);
    }

    /// <summary>
    /// The button, the sampler's event and the call here all go through RefreshStatistics, so a
    /// press within the update interval changes nothing.
    /// </summary>
    void StatisticsDraw()
    {
        statisticsField = TextFieldWidget.Create(DevMenu, "Statistics");
        if (statisticsField is not null) MakeInfoField(statisticsField);
        var refresh = ButtonWidget.Create(DevMenu, null, "Refresh", RefreshStatistics);
        var group = GroupWidget.Create(DevMenu, "Statistics", false);
        if (refresh is not null) group?.AddNestedWidget(refresh);
        if (statisticsField is not null) group?.AddNestedWidget(statisticsField);
        RefreshStatistics();
        PerformanceAnalytics.OnUpdateFinished += RefreshStatistics;
    }

    static void MakeInfoField(TextFieldWidget field)
    {
        field.RichText = true;
        field.FontStyle = FontStyle.Monospaced;
        field.TextBestFit = false;
        field.TextSize = 60;
        if (field.inputField is { } input) input.readOnly = true;
    }

    void RefreshStatistics()
    {
        // A hidden field returns before the deadline is touched, so it costs no query and can
        // refresh at the first call after it is shown.
        if (statisticsField is null || !statisticsField.gameObject.activeInHierarchy) return;
        float now = Time.realtimeSinceStartup;
        if (now < nextUpdate) return;
        // Counted from now rather than from the old deadline, so a long gap brings one refresh and
        // no burst. After one at 10.0 a call at 10.2 is skipped and one at 10.25 passes.
        nextUpdate = now + STATS_UPDATE_RATE;
        statisticsField.Text = StandardSystemInformationService.InfoBlockToString(sysInfoService.GetStatisticsSet(), NameColor, Tick, Cross);
    }

    /// <summary>
    /// Follows the pattern of FramesChartDraw with an added update rate, but has no twin in the
    /// panel, so its active status only shows or hides the overlay.
    /// </summary>
    void FpsWidgetDraw()
    {
        if (!DevMenu.TryAddOverlayWidget(out systemMetricWidget) || systemMetricWidget is null) return;
        var overlay = systemMetricWidget;
        var (w, h, W, H) = Sizes(overlay);
        var data = systemMetricSaveData;

        void SetSize(float v) { overlay.SetScale(v); data.SizeFactor = v; }
        void ResetPosition()
        {
            // The x term is the reverse of the frames chart's, so the two overlays reset to
            // opposite sides: 200 x 100 in 1000 x 800 gives (400, -350).
            data.Position = new Vector3(W / 2f - w / 2f, h / 2f - H / 2f, 0f);
            overlay.handleImage!.rectTransform.anchoredPosition = new Vector2(data.Position.X, data.Position.Y);
        }
        void SetUpdateRate(float v) { overlay.SetUpdateRate(v); data.UpdateRate = v; }
        void SetDragStatus(bool v) { overlay.SetDragStatus(v); data.IsDrag = v; }
        void SetActiveStatus(bool v) { overlay.gameObject.SetActive(v); data.IsActive = v; }

        // Unlike the frames chart, the first build leaves IsActive as the save data has it.
        if (data.IsFirstSave)
        {
            SetSize(1f);
            ResetPosition();
            data.IsFirstSave = false;
        }
        CheckStored(data.SizeFactor, MIN_SIZE_FACTOR, MAX_SIZE_FACTOR, "SystemMetricWidget", "size", v => data.SizeFactor = v);
        // Same repair as for the size: a stored rate of 5 becomes 1, and 0 becomes 0.001.
        CheckStored(data.UpdateRate, MinUpdateRate, MaxUpdateRate, "SystemMetricWidget", "update rate", v => data.UpdateRate = v);
        if (!IsFinite(data.Position)) { Warn("SystemMetricWidget", "position", data.Position); ResetPosition(); }

        var rate = SliderWidget.Create(DevMenu, "Update Frequency", MinUpdateRate, MaxUpdateRate, data.UpdateRate, SetUpdateRate);
        SetUpdateRate(data.UpdateRate);
        if (DevMenu.TryAddWidget(out SliderWidget? size, "Size") && size is not null)
        {
            // The range is set before the value, and both before the handler is attached, so
            // SetSize runs once, with the value the slider actually holds.
            size.MinValue = MIN_SIZE_FACTOR;
            size.MaxValue = MAX_SIZE_FACTOR;
            size.Value = data.SizeFactor;
            size.OnValueChanged += SetSize;
            SetSize(size.Value);
        }
        if (DevMenu.TryAddWidget(out TumblerWidget? drag, "Drag status:") && drag is not null)
        {
            drag.SetValueWithoutNotify(data.IsDrag);
            drag.OnValueChanged += SetDragStatus;
            overlay.OnWidgetDrag += p => data.Position = p;
            SetDragStatus(drag.Value);
            overlay.handleImage!.rectTransform.anchoredPosition = new Vector2(data.Position.X, data.Position.Y);
        }
        if (DevMenu.TryAddWidget(out TumblerWidget? active, "Active status:") && active is not null)
        {
            active.SetValueWithoutNotify(data.IsActive);
            active.OnValueChanged += SetActiveStatus;
            SetActiveStatus(data.IsActive);
        }
        var reset = ButtonWidget.Create(DevMenu, null, "Reset Position", ResetPosition);
        var group = GroupWidget.Create(DevMenu, "Overlay FPS", true);
        if (group is null) return;
        // This array decides the order within the group, which differs from the order of creation;
        // widgets that could not be created are skipped.
        foreach (var widget in new Widget?[] { active, drag, size, rate, reset })
            if (widget is not null) group.AddNestedWidget(widget);
    }

    /// <summary>
    /// The category list is read once and fixes the fields; Refresh then asks the service for each
    /// category's block again, filling the fields and the copy text in one pass.
    /// </summary>
    void SystemInfoDraw()
    {
        var categories = sysInfoService.GetCategories();
        var fields = new Dictionary<string, TextFieldWidget>();
        var group = GroupWidget.Create(DevMenu, "System Info", true);
        ButtonWidget.Create(DevMenu, null, "Refresh", Refresh, group);
        ButtonWidget.Create(DevMenu, null, "Copy to Clipboard", ToClipboard, group);
        foreach (var category in categories)
        {
            var field = TextFieldWidget.Create(DevMenu, category, null, null, null, group);
            // A category without a field still reaches the copy text, because Refresh goes through
            // the categories and not the fields.
            if (field is null) continue;
            MakeInfoField(field);
            fields[category] = field;
        }
        // Has to come after the loop, when the fields it fills are registered.
        Refresh();

        void Refresh()
        {
            var sb = new System.Text.StringBuilder();
            foreach (var category in categories)
            {
                var block = sysInfoService.GetDefaultSetString(category, NameColor, Tick, Cross);
                if (fields.TryGetValue(category, out var field)) field.Text = block;
                // Each category becomes its name in capitals, its block and a blank line.
                sb.Append(category.ToUpperInvariant()).Append('\n').Append(block).Append('\n').Append('\n');
            }
            copyText = sb.ToString();
        }
    }

    /// <summary>
    /// Copies what the last Refresh built and queries nothing anew, so the clipboard matches the
    /// fields shown.
    /// </summary>
    void ToClipboard() => copyText.CopyToClipboard();

    /// <summary>The copy text of the last refresh of the system information.</summary>
    public string CopyText => copyText;

    /// <summary>A collapsed group "Memory": the memory block and a chart of the provider's recent frame times.</summary>
    void MemoryDraw()
    {
        var group = GroupWidget.Create(DevMenu, "Memory", true);
        if (group is null) return;
        // Without a template or container only the memory block is left out; the chart is still
        // added.
        if (DevMenu.memoryBlockTemplate is { } template && group.container is { } container)
        {
            var block = Engine.EngineObject.Instantiate(template);
            block.name = nameof(ProfilerMemoryBlock);
            block.GetComponent<RectTransform>()!.SetParent(container, false);
            // Activated last, once it is named and sits in the container.
            block.SetActive(true);
        }
        frameTimesChart = ChartWidget.Create(DevMenu, "Frame times", group);
        if (frameTimesChart is null) return;
        frameTimesChart.SetDataSource(CollectFrameTimes);
        PerformanceAnalytics.OnUpdateFinished += RedrawFrameTimes;
    }

    /// <summary>
    /// Returns the shared buffer, not a copy, so the next call may overwrite it. With no sampler or
    /// provider the count is zero and the array is empty, which is also why the loop may take
    /// provider as non-null.
    /// </summary>
    float[] CollectFrameTimes()
    {
        var provider = PerformanceAnalytics.Instance?.GetFrameDataProvider();
        int n = provider?.FrameCount ?? 0;
        if (frameTimes.Length != n) frameTimes = new float[n];
        for (int i = 0; i < n; i++) frameTimes[i] = provider!.GetFrameTime(i);
        return frameTimes;
    }

    // At most four times a second, and only while the chart can be seen.
    void RedrawFrameTimes()
    {
        if (frameTimesChart is null || !frameTimesChart.gameObject.activeInHierarchy) return;
        float now = Time.realtimeSinceStartup;
        if (now < nextChartDraw) return;
        // Advanced only when a draw really happens, so calls made while the chart is hidden do not
        // postpone the next one.
        nextChartDraw = now + STATS_UPDATE_RATE;
        frameTimesChart.RedrawUsingDataSource();
    }

    /// <summary>
    /// Also the callback of the page's first tumbler. An overlay shows only when both the sampler
    /// and its own saved flag are on; the flags themselves are not changed here.
    /// </summary>
    public void SetPerformanceEnabled(bool v)
    {
        PerformanceAnalytics.SetActive(v);
        framesChartOverlay?.gameObject.SetActive(v && framesChartSaveData.IsActive);
        systemMetricWidget?.gameObject.SetActive(v && systemMetricSaveData.IsActive);
    }

    static (float w, float h, float W, float H) Sizes(OverlayWidget overlay)
    {
        // Brings the layout up to date first, since an overlay added a moment ago may not have its
        // final size yet.
        Canvas.ForceUpdateCanvases();
        var own = overlay.RectTransform!.rect;
        // Without a parent rectangle the overlay's own size stands in, so the size differences are
        // zero and a reset puts it at (0, 0).
        var parent = overlay.RectTransform.parentRect?.rect ?? own;
        return (own.width, own.height, parent.width, parent.height);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Leaves a value within the limits, ends included, alone; otherwise logs it and hands the
    /// nearest limit to the setter. With 0.1..2.5, a stored 3 becomes 2.5 and 0 becomes 0.1.
    /// </summary>
    static void CheckStored(float value, float min, float max, string key, string what, Action<float> set)
    {
        if (value >= min && value <= max) return;
        // NaN fails both comparisons above and would pass through Clamp unchanged, so it is
        // replaced by the minimum explicitly.
        float nearest = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        EngineLog.LogWarning($"Stored {key} {what} {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {nearest.ToString(CultureInfo.InvariantCulture)}");
        set(nearest);
    }

    /// <summary>
    /// Only logs; the caller does the reset itself right afterwards.
    /// </summary>
    static void Warn(string key, string what, Vector3 value) =>
        EngineLog.LogWarning($"Stored {key} {what} {value} is not a place on the screen; the overlay goes back to its corner");
}
