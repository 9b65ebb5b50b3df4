using System.Globalization;
using Engine;
using Engine.UI;
using Hollin.Analytics.Performance;

namespace Tespa.DevPanel;

/// <summary>The frame rate inside the panel, refreshed once a second; it keeps its last figure while the sampler is off.</summary>
public class FramesChartWidget : Widget
{
    public const string FpsFormat = "FPS: {0:0.00}";

    public Text? textFps;
    public float UpdateFrequency = 1f;
    [NonSerializedField] public float nextUpdate;
    [NonSerializedField] public IFrameDataProvider? frameDataProvider;

    protected override void Start() => frameDataProvider = PerformanceAnalytics.Instance?.GetFrameDataProvider();

    protected override void Update()
    {
        if (Time.realtimeSinceStartup <= nextUpdate) return;
        Refresh();
    }

    public void Refresh()
    {
        if (textFps is not null) textFps.text = FrameRateText(frameDataProvider);
        nextUpdate = Time.realtimeSinceStartup + UpdateFrequency;
    }

    internal static string FrameRateText(IFrameDataProvider? provider) =>
        string.Format(CultureInfo.InvariantCulture, FpsFormat, FrameRate(provider));

    /// <summary>1 / the provider's mean frame time; 0 before it has measured a frame.</summary>
    internal static float FrameRate(IFrameDataProvider? provider)
    {
        float t = provider?.AverageFrameTime ?? 0f;
        return t > 0f ? 1f / t : 0f;
    }

    public static FramesChartWidget? Create(DevMenu devMenu, string? label, GroupWidget? group)
    {
        var w = devMenu.AddWidget<FramesChartWidget>(label);
        if (w is null) return null;
        group?.AddNestedWidget(w);
        return w;
    }
}
