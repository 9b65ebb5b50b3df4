/*
 * Tests the panel's Analytics page and its two overlays, the floating frame chart and the system
 * metric. Switches on the page turn the sampler and the overlays on or off, recorded frame times
 * become text when a widget refreshes, and the overlays' settings are kept as JSON in the
 * preferences. Tests that press controls select the tab first, while others set fields on an
 * overlay and call Refresh directly. Tests of stored settings read the preferences file itself or
 * restart the game and look the overlays up again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Hollin.Analytics.Performance;
using Newtonsoft.Json.Linq;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

public class PerformancePageTests : DevPanelFixture
{
    /// <summary>
    /// Searched for on each use, so it finds the new overlay after RestartAndLaunch. Single also
    /// fails if there is none or more than one.
    /// </summary>
    FramesChartFloatingWidget Floating => Menu.overlayWidgets.OfType<FramesChartFloatingWidget>().Single();
    SystemMetricWidget Metric => Menu.overlayWidgets.OfType<SystemMetricWidget>().Single();

    /// <summary>
    /// Saves first, so that the file holds the current values. Each stored value is itself a string
    /// of JSON, hence the second parse; a key that is missing fails the test.
    /// </summary>
    static JObject Stored(string key)
    {
        Engine.Prefs.Save();
        var prefs = JObject.Parse(File.ReadAllText(Engine.Prefs.FilePath));
        return JObject.Parse((string)prefs[key]!);
    }

    /// <summary>
    /// Lower case is the overlay's own size, upper case that of its parent. The corner positions
    /// are worked out from these, so the tests hold at any canvas size.
    /// </summary>
    static (float w, float h, float W, float H) Sizes(OverlayWidget o)
    {
        var own = o.RectTransform!.rect;
        var parent = o.RectTransform.parentRect!.rect;
        return (own.width, own.height, parent.width, parent.height);
    }

    [Fact]
    public void A_fresh_install_stores_both_overlays_placed_in_their_corners_with_the_sampler_off()
    {
        var frames = Stored("FramesChartWidget");
        var metric = Stored("SystemMetricWidget");
        var (w, h, W, H) = Sizes(Floating);
        var (mw, mh, _, _) = Sizes(Metric);

        // IsFirstSave is already false, as the launch itself has stored the defaults.
        Assert.Equal((false, false, false, 1f), ((bool)frames["IsFirstSave"]!, (bool)frames["IsActive"]!, (bool)frames["IsDrag"]!, (float)frames["SizeFactor"]!));
        // Positions count from the parent's centre. An overlay 200 wide in a parent 1000 wide has
        // x = 100 - 500 = -400 at the left edge, and the metric overlay, with the signs turned,
        // would have 400 at the right. Both sit at the bottom.
        Assert.Equal(w / 2 - W / 2, (float)frames["Position"]!["x"]!, 2);
        Assert.Equal(h / 2 - H / 2, (float)frames["Position"]!["y"]!, 2);
        Assert.Equal((false, true, 1f, 0.1f), ((bool)metric["IsFirstSave"]!, (bool)metric["IsActive"]!, (float)metric["SizeFactor"]!, (float)metric["UpdateRate"]!));
        Assert.Equal(W / 2 - mw / 2, (float)metric["Position"]!["x"]!, 2);
        Assert.Equal(mh / 2 - H / 2, (float)metric["Position"]!["y"]!, 2);

        Assert.False(PerformanceAnalytics.Instance!.gameObject.activeSelf);
        Assert.False(Floating.gameObject.activeSelf);
        // The metric overlay is stored as active, yet stays hidden while the sampler is off.
        Assert.False(Metric.gameObject.activeSelf);
        Assert.False(WidgetIn<TumblerWidget>("Analytics", "Floating:").Value);
        // The chart stands in the panel as long as it isn't floating, and the size slider of the
        // floating one is hidden.
        Assert.True(WidgetIn<FramesChartWidget>("Analytics", "Frames Info").gameObject.activeSelf);
        Assert.False(WidgetIn<SliderWidget>("Analytics", "Size").gameObject.activeSelf);
    }

    [Fact]
    public void Switching_the_sampler_on_shows_the_metric_overlay_which_stays_after_the_panel_closes()
    {
        SelectTab("Analytics");
        Press(WidgetIn<TumblerWidget>("Analytics", "Enable Performance Analytics").button!);
        Runtime.Frames(3);

        Assert.True(PerformanceAnalytics.Instance!.gameObject.activeSelf);
        // activeInHierarchy also needs every parent to be active, so the same check after the
        // panel closes shows that the overlay doesn't hang under anything the panel hides.
        Assert.True(Metric.gameObject.activeInHierarchy);
        // The test runtime steps 60 frames a second, which gives the exact figure.
        Assert.Equal("<color=#80FF00>60.00</color> FPS", Metric.textFps!.text);
        Assert.StartsWith("RAM <color=#", Metric.memoryText!.text);
        Press(Menu.closeButton!);
        Assert.True(Metric.gameObject.activeInHierarchy);
        Assert.False(Floating.gameObject.activeSelf);
    }

    [Fact]
    public void Floating_the_frame_rate_hides_it_in_the_panel_and_is_remembered_after_a_restart()
    {
        SelectTab("Analytics");
        Press(WidgetIn<TumblerWidget>("Analytics", "Enable Performance Analytics").button!);
        Press(WidgetIn<TumblerWidget>("Analytics", "Floating:").button!);

        // Floating swaps the two charts: the overlay appears, the one in the panel goes, and the
        // drag, size and reset controls come up.
        Assert.True(Floating.gameObject.activeSelf);
        Assert.False(WidgetIn<FramesChartWidget>("Analytics", "Frames Info").gameObject.activeSelf);
        Assert.True(WidgetIn<TumblerWidget>("Analytics", "Drag status:").gameObject.activeSelf);
        Assert.True(WidgetIn<SliderWidget>("Analytics", "Size").gameObject.activeSelf);
        Assert.True(WidgetIn<ButtonWidget>("Analytics", "Reset Position").gameObject.activeSelf);

        // Dragging moves nothing until it is allowed; then each step moves by the pointer over the canvas scale.
        var handle = Floating.handleImage!.rectTransform;
        var before = handle.anchoredPosition;
        Drag(Floating, new Vector2(120, -60));
        Assert.Equal(before, handle.anchoredPosition);
        Press(WidgetIn<TumblerWidget>("Analytics", "Drag status:").button!);
        Drag(Floating, new Vector2(120, -60));
        // Pointer steps are in screen pixels and anchored positions in canvas units. At a scale of
        // 2 a step of 120 would move the handle by 60.
        float scale = Menu.selfCanvas!.scaleFactor;
        Assert.Equal(before.X + 120 / scale, handle.anchoredPosition.X, 1);
        // The pointer's Y grows downwards and the anchored Y upwards, so a step of -60 raises the
        // handle.
        Assert.Equal(before.Y + 60 / scale, handle.anchoredPosition.Y, 1);
        var moved = handle.anchoredPosition;

        RestartAndLaunch();

        Assert.True(WidgetIn<TumblerWidget>("Analytics", "Floating:").Value);
        Assert.True(WidgetIn<TumblerWidget>("Analytics", "Drag status:").Value);
        Assert.Equal(moved.X, Floating.handleImage!.rectTransform.anchoredPosition.X, 1);
        Assert.Equal(moved.Y, Floating.handleImage.rectTransform.anchoredPosition.Y, 1);
        // The sampler starts off again, so the floating overlay waits for it.
        Assert.False(Floating.gameObject.activeSelf);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 2048 is still red, 2049 to 3048 is yellow, and
    /// 3049 is the first green.
    /// </summary>
    [Theory]
    [InlineData(2048, "FF0000")]
    [InlineData(2049, "FFEB04")]
    [InlineData(3048, "FFEB04")]
    [InlineData(3049, "00FF00")]
    public void The_memory_figure_is_coloured_by_how_much_the_device_has(int megabytes, string colour)
    {
        SystemInfo.systemMemorySize = megabytes;
        // The text is read with no refresh in between, so Initialize must take the memory size and
        // write the line itself.
        Metric.Initialize(1);
        Assert.Equal($"RAM <color=#{colour}>{megabytes}</color> mb", Metric.memoryText!.text);
    }

    [Fact]
    public void A_mean_frame_time_of_20_ms_reads_50_frames_a_second_everywhere()
    {
        // Twenty equal samples have a mean of 20 ms, and 1000 / 20 = 50. They are recorded and
        // read through separate Provider() calls, which therefore have to reach the same samples.
        for (int i = 0; i < 20; i++) Provider().Record(20f);
        var inPanel = WidgetIn<FramesChartWidget>("Analytics", "Frames Info");
        inPanel.frameDataProvider = Provider();
        inPanel.Refresh();
        Metric.frameDataProvider = Provider();
        // Makes the next refresh due at once, whatever the update rate is.
        Metric.nextUpdate = 0;
        Metric.Refresh();

        Assert.Equal("FPS: 50.00", inPanel.textFps!.text);
        Assert.Equal("<color=#80FF00>50.00</color> FPS", Metric.textFps!.text);
    }

    [Fact]
    public void The_update_rate_refreshes_the_overlay_no_more_often_than_set_and_a_negative_rate_means_every_step()
    {
        Metric.SetUpdateRate(-1);
        // A negative rate is held at 0, which leaves no wait between refreshes.
        Assert.Equal(0f, Metric.updateFrequency);
        Metric.SetUpdateRate(0.5f);
        Metric.frameDataProvider = Provider();
        Metric.nextUpdate = 0;
        Metric.Refresh();
        // A text no refresh would write, so its survival shows that Refresh returned early. After
        // one frame, 1/60 s, the 0.5 s are not over; after 31 frames, about 0.517 s, they are.
        Metric.textFps!.text = "stale";
        Runtime.Frame();
        Metric.Refresh();
        Assert.Equal("stale", Metric.textFps.text);
        Runtime.Frames(30);
        Metric.Refresh();
        Assert.NotEqual("stale", Metric.textFps.text);
    }

    [Fact]
    public void The_statistics_refresh_at_most_four_times_a_second_and_only_while_shown()
    {
        SelectTab("Analytics");
        Press(WidgetIn<TumblerWidget>("Analytics", "Enable Performance Analytics").button!);
        var field = WidgetIn<TextFieldWidget>("Analytics", "Statistics");
        Assert.Contains("Static Batches Count", field.Text);
        Assert.StartsWith("<color=#BCBCBC>Static Batches Count: </color>", field.Text);

        int refreshes = 0;
        for (int i = 0; i < 60; i++)
        {
            // Marks the field before each frame; if the mark is gone afterwards, that frame
            // refreshed it.
            field.Text = "mark";
            Runtime.Frame();
            if (field.Text != "mark") refreshes++;
        }
        // One second at 60 frames: a quarter of a second at least between two writes.
        Assert.InRange(refreshes, 3, 4);

        // The header press folds the group, after which a whole second of frames must leave the
        // text alone.
        Press(WidgetIn<GroupWidget>("Analytics", "Statistics").headerButton!);
        field.Text = "hidden";
        Runtime.Frames(60);
        Assert.Equal("hidden", field.Text);
    }

    [Fact]
    public void Copy_to_Clipboard_copies_every_block_under_its_name_and_writes_the_platform_line()
    {
        SelectTab("Analytics");
        Press(WidgetIn<GroupWidget>("Analytics", "System Info").headerButton!);
        Press(WidgetIn<GroupWidget>("Analytics", "Performance").headerButton!);
        Press(WidgetIn<GroupWidget>("Analytics", "Statistics").headerButton!);
        var page = Menu.behaviours!.OfType<AnalyticsBehaviour>().Single();
        var service = new StandardSystemInformationService();
        // Each category gives its name in capitals, a line break, its text and an empty line, the
        // last one included. The text is built before the press, so its figures must not change
        // until the copy is made.
        var expected = string.Concat(service.GetCategories().Select(c => c.ToUpperInvariant() + "\n" + service.GetDefaultSetString(c, "#BCBCBC", '\u2713', '\u00D7') + "\n\n"));

        Press(WidgetIn<ButtonWidget>("Analytics", "Copy to Clipboard").button!);

        Assert.Equal(expected, Application.clipboard);
        Assert.Equal(expected, page.CopyText);
        // The platform log holds one JSON object to a line, and the copy just made is the last.
        var line = JObject.Parse(File.ReadAllLines(PlatformLog.FilePath).Last());
        Assert.Equal(("clipboard", "copy"), ((string)line["service"]!, (string)line["call"]!));
        foreach (var name in new[] { "SYSTEM", "DISPLAY", "GRAPHICS - DEVICE" }) Assert.Contains(name + "\n", (string)line["text"]!);
        Assert.Equal(WidgetIn<TextFieldWidget>("Analytics", "Display").Text, service.GetDefaultSetString("Display", "#BCBCBC", '\u2713', '\u00D7'));
    }

    [Fact]
    public void Stored_values_outside_their_sliders_read_as_the_nearest_allowed_and_a_lost_position_goes_back_to_its_corner()
    {
        // $type names the nested data class and its assembly, so renaming either means changing
        // this text too. The size of 9 lies above the slider's 2.5, and the NaN in x alone makes
        // the position count as lost.
        Engine.Prefs.SetString("FramesChartWidget", "{\"$type\":\"Tespa.DevPanel.FramesChartFloatingWidget+FramesChartSaveData+Data, Game\",\"IsFirstSave\":false,\"IsActive\":true,\"SizeFactor\":9.0,\"Position\":{\"x\":\"NaN\",\"y\":0,\"z\":0}}");
        // Both numbers are out of range: the size 0 comes back as 0.1 and the update rate 50 as 1.
        Engine.Prefs.SetString("SystemMetricWidget", "{\"$type\":\"Tespa.DevPanel.SystemMetricWidget+SystemMetricSaveData+Data, Game\",\"IsFirstSave\":false,\"IsActive\":true,\"SizeFactor\":0.0,\"UpdateRate\":50.0}");
        Engine.Prefs.Save();
        // Capturing starts before the restart, because the warnings are written while the stored
        // values are loaded.
        var log = CaptureLog();

        RestartAndLaunch();

        Assert.Equal(2.5f, (float)Stored("FramesChartWidget")["SizeFactor"]!);
        Assert.Equal(0.1f, (float)Stored("SystemMetricWidget")["SizeFactor"]!);
        Assert.Equal(1f, (float)Stored("SystemMetricWidget")["UpdateRate"]!);
        var (w, _, W, _) = Sizes(Floating);
        Assert.Equal(w / 2 - W / 2, (float)Stored("FramesChartWidget")["Position"]!["x"]!, 2);
        // One warning for each corrected value: size and position of the chart, size and rate of
        // the metric. Fields merely left out of the stored text add none.
        Assert.Equal(4, log.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Stored ")));
    }
}
