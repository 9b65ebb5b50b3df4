/*
 * Checks the developer panel's number displays: the chart, the numeric metric and the memory
 * block. Some tests build a widget by hand in the "Auto Tests" section and call its draw methods
 * directly. The last two work through the real Analytics tab: they switch performance analytics
 * on, unfold groups by pointer and step frames to see how often text or picture is renewed.
 */
using System.Numerics;
using Engine;
using Hollin.Analytics.Performance;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

public class ChartAndMemoryTests : DevPanelFixture
{
    /// <summary>
    /// With no parent group given, the chart lands in the section BeginGroup opened. EndGroup keeps
    /// later widgets out of it.
    /// </summary>
    ChartWidget NewChart()
    {
        Menu.BeginGroup("Auto Tests");
        var chart = ChartWidget.Create(Menu, "c", (GroupWidget?)null)!;
        Menu.EndGroup();
        return chart;
    }

    // The page opens with two groups expanded; folded, the memory group is in view.
    void ShowMemoryGroup()
    {
        // Presses aim at a header's place on screen, so the Analytics tab must be selected first.
        // A press toggles its group, so a second call would fold Memory again and fail the
        // assertion.
        Press(WidgetIn<GroupWidget>("Analytics", "Performance").headerButton!);
        Press(WidgetIn<GroupWidget>("Analytics", "Statistics").headerButton!);
        Press(WidgetIn<GroupWidget>("Analytics", "Memory").headerButton!);
        Assert.False(WidgetIn<GroupWidget>("Analytics", "Memory").IsCollapsed);
    }

    /// <summary>
    /// Input, expected scaled values, then the min, mid and max labels. A flat series has its top
    /// lifted by one, so 5, 5, 5 spans 5 to 6 and scales to (5 - 5) / 1 = 0. NaN and infinity count
    /// as 0: 1, NaN, 3 spans 0 to 3, which puts 1 at 1/3.
    /// </summary>
    public static TheoryData<float[], float[], string, string, string> Series => new()
    {
        { [2, 4, 6], [0, 0.5f, 1], "2", "4", "6" },
        { [5, 5, 5], [0, 0, 0], "5", "5.5", "6" },
        { [1, float.NaN, 3], [1 / 3f, 0, 1], "0", "1.5", "3" },
        { [1, float.PositiveInfinity, 3], [1 / 3f, 0, 1], "0", "1.5", "3" },
        { [1500, 2500], [0, 1], "1,500", "2,000", "2,500" },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void A_float_series_is_scaled_into_the_unit_range_in_place_with_its_labels(float[] data, float[] scaled, string min, string mid, string max)
    {
        var chart = NewChart();
        chart.DrawPoints(data);

        // Reads the very array that was passed in, so scaling a copy would fail here.
        for (int i = 0; i < data.Length; i++) Assert.Equal(scaled[i], data[i], 5);
        Assert.Equal((min, mid, max), (chart.minValue!.text, chart.midValue!.text, chart.maxValue!.text));
    }

    [Fact]
    public void Int_and_long_series_are_copied_an_empty_one_changes_nothing_and_the_material_gets_its_parameters()
    {
        var chart = NewChart();
        int[] ints = [10, 20];
        chart.DrawPoints(ints);
        Assert.Equal([10, 20], ints);
        Assert.Equal("10", chart.minValue!.text);
        var material = chart.material!;
        Assert.Equal([0f, 1f], material.GetFloatArray("_Points")!);
        // Two points give a step of 0.5: 1 over the point count, not over the single gap between
        // them.
        Assert.Equal((2, 0.5f, 0), (material.GetInt("_PointsCount"), material.GetFloat("_Step"), material.GetInt("_Mode")));
        Assert.Equal((0.02f, 0.005f, 0.3f), (material.GetFloat("_PointRadius"), material.GetFloat("_LineWidth"), material.GetFloat("_Smoothness")));
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), material.GetColor("_PointColor"));
        Assert.Equal(new Color(1, 0, 0, 1), material.GetColor("_LineColor"));
        var size = chart.rawImage!.rectTransform.rect.size;
        Assert.Equal(new Vector4(size.X, size.Y, 0, 0), material.GetVector("_SizeDelta"));
        // Headless the picture stays clear, and the image shows it.
        Assert.Same(chart.texture, chart.rawImage.texture);
        Assert.Equal(512, chart.texture!.width);
        Assert.Equal(0f, chart.texture.GetPixel(256, 256).a);

        long[] longs = [1, 2, 3];
        chart.DrawPoints(longs);
        Assert.Equal([1L, 2, 3], longs);
        // Comes after a draw that has set labels, since the check is that those of the long series
        // survive.
        chart.DrawPoints(Array.Empty<float>());
        Assert.Equal(("1", "3"), (chart.minValue.text, chart.maxValue!.text));
    }

    [Fact]
    public void Redrawing_without_a_data_source_warns_and_a_source_is_normalised_each_draw()
    {
        var chart = NewChart();
        var log = CaptureLog();
        chart.RedrawUsingDataSource();
        Assert.Single(log, l => l.Level == LogLevel.Warning && l.Message == ChartWidget.NoDataSourceWarning);

        chart.SetDataSource(() => new[] { 3, 9 });
        chart.RedrawUsingDataSource();
        Assert.Equal(("3", "9"), (chart.minValue!.text, chart.maxValue!.text));
    }

    /// <summary>
    /// Floats drop trailing zeros, so 2.5 does not become 2.50. Whole numbers get no thousands
    /// separator, unlike the chart's labels.
    /// </summary>
    [Theory]
    [InlineData(3.14159f, "3.14")]
    [InlineData(2.5f, "2.5")]
    [InlineData(7, "7")]
    [InlineData(1234567L, "1234567")]
    public void A_numeric_metric_formats_floats_to_two_places_and_other_values_as_they_are(object value, string text)
    {
        Menu.BeginGroup("Auto Tests");
        var metric = NumericMetricWidget.Create(Menu, "m", null)!;
        Menu.EndGroup();

        metric.SetValue(value);
        Assert.Equal(text, metric.Text);
        metric.SetDataSource(() => value);
        // Blanked so that the text checked below must come from the redraw, not from SetValue.
        metric.Text = "";
        metric.RedrawUsingDataSource();
        Assert.Equal(text, metric.Text);
    }

    [Fact]
    public void The_memory_block_shows_whole_megabytes_refreshes_once_a_second_while_sampling_and_cleans_up_in_order()
    {
        // Set before the tab opens, so the first refresh already reads these bytes: 1,610,612,736
        // / 1,048,576 = 1536 MB and 805,306,368 / 1,048,576 = 768 MB.
        ProfilerMemoryBlock.reader = () => (1_610_612_736L, 805_306_368L);
        SelectTab("Analytics");
        Press(WidgetIn<TumblerWidget>("Analytics", "Enable Performance Analytics").button!);
        ShowMemoryGroup();
        var block = Menu.GetComponentInChildren<ProfilerMemoryBlock>()!;

        Assert.Equal("Reserved: <color=#FFFFFF>1536</color>MB", block.TotalAllocatedText!.text);
        Assert.Equal("<color=#FFFFFF>768</color>MB", block.CurrentUsedText!.text);
        Assert.Equal((1536f, 768f), (block.Slider!.maxValue, block.Slider.value));

        // 2L << 30 bytes are 2048 MB. The old text must still stand after 30 frames and be
        // replaced by 70.
        ProfilerMemoryBlock.reader = () => (2L << 30, 1L << 30);
        float last = block.lastRefresh;
        Runtime.Frames(30);
        Assert.Equal("Reserved: <color=#FFFFFF>1536</color>MB", block.TotalAllocatedText.text);
        Runtime.Frames(40);
        Assert.Equal("Reserved: <color=#FFFFFF>2048</color>MB", block.TotalAllocatedText.text);
        Assert.True(block.lastRefresh > last + 1f);

        var steps = new List<string>();
        block.CleanupStep += steps.Add;
        Press(block.cleanupButton!);
        Runtime.Frames(3);
        Assert.Equal(["collect", "unload", "collect", "refresh"], steps);
    }

    [Fact]
    public void The_frame_times_chart_draws_the_providers_frames_at_most_four_times_a_second_while_open()
    {
        SelectTab("Analytics");
        Press(WidgetIn<TumblerWidget>("Analytics", "Enable Performance Analytics").button!);
        var chart = WidgetIn<ChartWidget>("Analytics", "Frame times");
        Assert.Null(chart.texture);
        ShowMemoryGroup();
        Runtime.Frames(2);

        Assert.NotNull(chart.texture);
        // A redraw brings a new texture object, so comparing references tells whether one
        // happened.
        var first = chart.texture;
        Runtime.Frame();
        Assert.Same(first, chart.texture);
        Runtime.Frames(20);
        Assert.NotSame(first, chart.texture);
    }
}
