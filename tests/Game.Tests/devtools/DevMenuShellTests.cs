/*
 * Checks the shell of the developer panel: launch, tabs, sections, the opening gesture, page
 * building with and without injection, and a few controls of the Common tab. Most tests start from
 * the panel the fixture has already launched and drive it by keys and pointer or by direct calls,
 * then compare its state and the captured log. Two tests need a different launch, so they shut the
 * engine down, restart it, arm their settings and repeat the launch steps themselves. Log messages
 * are compared by exact text in several places, so rewording one breaks tests here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Hollin;
using Newtonsoft.Json.Linq;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

public class DevMenuShellTests : DevPanelFixture
{
    /// <summary>
    /// The position in this list is also the tab index used below: 1 is Analytics and 2 is Logs.
    /// Button objects are named from the same strings without spaces, as in "DevTab_AutoTests".
    /// </summary>
    static readonly string[] TabOrder = ["Common", "Analytics", "Logs", "Auto Tests", "GameProgression", "DailyTask", "Player Profile"];

    [Fact]
    public void The_launched_template_is_hidden_has_seven_tabs_in_order_and_names_the_selected_section()
    {
        Assert.False(Menu.IsShown);
        Assert.Equal("DevMenu", Menu.gameObject.name);
        Assert.Equal(TabOrder, Menu.tabControl!.sections.Select(s => s.Name));
        Assert.Equal(TabOrder.Select(n => "DevTab_" + n.Replace(" ", "")), Menu.tabControl.tabsButtons.Select(b => b.gameObject.name));
        Assert.All(Menu.tabControl.tabsButtons, b => Assert.NotNull(b.image!.sprite));
        Assert.Equal(31000, Menu.selfCanvas!.sortingOrder);
        Assert.Equal(DevMenuSettings.Instance.BackgroundColor, Menu.background!.color);

        OpenPanel();
        SelectTab("Logs");

        Assert.Equal("Logs", Menu.tabControl.headerText!.text);
        Assert.True(SectionNamed("Logs").Container!.gameObject.activeSelf);
        Assert.False(SectionNamed("Common").Container!.gameObject.activeSelf);
        // The selected tab's button is switched off, so it cannot be pressed a second time.
        Assert.False(Menu.tabControl.tabsButtons[2].interactable);
        Assert.True(Menu.tabControl.tabsButtons[2].selectedObject!.activeSelf);
        // The panel lives on across scene loads.
        SceneManager.SetBuildList([new SceneDefinition("Next", _ => { })]);
        SceneManager.LoadScene(0);
        Runtime.Frame();
        Assert.True(EngineObject.IsAlive(Menu));
    }

    [Fact]
    public void An_empty_panel_object_launches_into_nothing()
    {
        // A bare component has none of the template's parts. Launch must end quietly, leaving the
        // section map empty and the page list null.
        var empty = new GameObject("Empty").AddComponent<DevMenu>();
        empty.Launch();
        Runtime.Frames(2);

        Assert.Empty(empty.sectionsMap);
        Assert.Null(empty.behaviours);
    }

    /// <summary>
    /// The wanted keys must be held together, and an empty list counts as held. Touches need at
    /// least four fingers, so 3 fails while 4 and 5 pass. Either way of opening works alone, and
    /// each has its own switch.
    /// </summary>
    public static TheoryData<bool, Key[], Key[], int, bool, bool> Gestures => new()
    {
        // keys on, keys wanted, keys held, touches, touches on -> shown
        { true, [Key.Q, Key.E], [Key.Q], 0, true, false },
        { true, [Key.Q, Key.E], [Key.Q, Key.E], 0, true, true },
        { true, [], [], 0, true, true },
        { false, [Key.Q], [Key.Q], 0, true, false },
        { true, [Key.Q], [], 3, true, false },
        { true, [Key.Q], [], 4, true, true },
        { true, [Key.Q], [], 5, true, true },
        { true, [Key.Q], [], 4, false, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_gesture_opens_the_panel_and_raises_shown_every_frame_it_is_held(bool useKeys, Key[] wanted, Key[] held, int touches, bool useTouches, bool shown)
    {
        // The panel is already running when these are changed, so the gesture has to read the
        // settings live rather than keep what it saw at launch.
        var settings = DevMenuSettings.Instance;
        settings.useLegacyInputKeys = useKeys;
        settings.pressedLegacyInputKeys = wanted.ToList();
        settings.useTouches = useTouches;
        var heard = new List<bool>();
        DevMenu.OnStateChanged += heard.Add;

        foreach (var k in held) InputFeed.SetKey(k, true);
        for (int i = 0; i < touches; i++) InputFeed.TouchDown(i, new Vector2(900 + i * 40, 300));
        Runtime.Frames(3);

        Assert.Equal(shown, Menu.IsShown);
        // Three frames of holding give three events, not one, so listeners must cope with repeated
        // true values.
        Assert.Equal(shown ? [true, true, true] : Array.Empty<bool>(), heard);
    }

    [Fact]
    public void The_close_button_hides_the_panel_once_while_the_overlays_stay()
    {
        OpenPanel();
        var heard = new List<bool>();
        DevMenu.OnStateChanged += heard.Add;
        // activeInHierarchy also looks at the parents, so the checks on the overlays would fail if
        // they hung below the part that closing hides.
        var overlayRoot = Menu.overlayVisualRoot!;

        Press(Menu.closeButton!);

        Assert.False(Menu.IsShown);
        Assert.Equal([false], heard);
        Assert.True(overlayRoot.activeInHierarchy);
        Assert.True(Menu.overlayWidgets.OfType<ExceptionNotificationWidget>().Single().gameObject.activeInHierarchy);
    }

    [Fact]
    public void Groups_and_widgets_without_a_section_go_where_the_rules_say_with_their_messages()
    {
        var log = CaptureLog();
        Menu.BeginGroup("Common");
        // The unknown name logs a message and opens nothing, so Common stays the open section and
        // takes "kept". The first EndGroup then closes Common and the second finds nothing to
        // close, which gives the second message.
        Menu.BeginGroup("Nowhere");
        var inCommon = Menu.AddWidget<ButtonWidget>("kept");
        Menu.EndGroup();
        Menu.EndGroup();
        // With no section open, the widget falls back to Common and logs two messages, the last
        // one a warning.
        var placed = Menu.AddWidget<ButtonWidget>("x");

        Assert.Same(SectionNamed("Common"), inCommon!.RootSection);
        Assert.Same(SectionNamed("Common"), placed!.RootSection);
        Assert.Equal(
        [
            "Section with name <b>Nowhere</b> does not exists!",
            "Attempt to end group without BeginGroup!",
            "Attempt to create ButtonWidget without section!",
            "New widget was placed in the \"Common\" section.",
        ], log.Select(l => l.Message));
        Assert.Equal(LogLevel.Warning, log[^1].Level);

        log.Clear();
        // Without a Common section the fallback has nowhere to go: adding returns null,
        // TryAddWidget returns false, and only the first of the two messages appears.
        Menu.sectionsMap.Clear();
        Assert.Null(Menu.AddWidget<ButtonWidget>("y"));
        Assert.False(Menu.TryAddWidget<ButtonWidget>(out var none, "z"));
        Assert.Null(none);
        Assert.Equal(["Attempt to create ButtonWidget without section!", "Attempt to create ButtonWidget without section!"], log.Select(l => l.Message));
    }

    [Fact]
    public void A_second_section_of_one_name_keeps_the_first_and_its_container_is_set_once()
    {
        var log = CaptureLog();
        var first = SectionNamed("Common");
        var copy = new Section("Common");

        Menu.AddSection(copy);
        // The container was set when the tabs were built, so this second attempt must be refused
        // and logged.
        first.SetSectionContainer(Menu.tabControl!.tabRectPrototype!);

        Assert.Same(first, SectionNamed("Common"));
        Assert.NotSame(Menu.tabControl.tabRectPrototype, first.Container);
        Assert.Equal(["View with name <b>Common</b> already exists!", "Section Common already contains Container!"], log.Select(l => l.Message));
    }

    [Fact]
    public void Tab_building_stops_at_a_prototype_without_a_tab_button_and_selecting_past_the_tabs_does_nothing()
    {
        var tabs = Menu.tabControl!;
        var log = CaptureLog();
        int before = tabs.tabsButtons.Length;
        Assert.Equal(7, before);
        tabs.Select(1);
        // Seven tabs have the indices 0 to 6, so 7 is the first one out of range and Analytics
        // stays selected.
        tabs.Select(7);
        Assert.Equal("Analytics", tabs.headerText!.text);

        // A prototype whose object carries no tab button stops the building at the first tab.
        var bad = new GameObject("Bad");
        bad.AddComponent<RectTransform>();
        var button = bad.AddComponent<TabButton>();
        // The reference is assigned while the component still exists and the component is
        // destroyed afterwards, which leaves a prototype object with no tab button to find.
        tabs.tabButtonPrototype = button;
        EngineObject.DestroyImmediate(button);
        tabs.InitializeTabs();

        Assert.Empty(tabs.tabsButtons);
        Assert.Single(log, l => l.Level == LogLevel.Error && l.Message == "Button prototype does not contains Button component!");
        // With the button list now empty even index 0 is past the end, so the header keeps its old
        // text.
        tabs.Select(0);
        Assert.Equal("Analytics", tabs.headerText.text);
    }

    [Fact]
    public void Pages_are_built_once_in_the_type_scan_order()
    {
        var scan = typeof(DevMenuBehaviour).GetImplementations();
        // Pages are created one for each scanned type and in the scan's order, so a change to the
        // order of GetImplementations also changes the order in which pages add their widgets.
        Assert.Equal(scan, Menu.behaviours!.Select(b => b.GetType()));
        Assert.Equal([typeof(AnalyticsBehaviour), typeof(CommonBehaviour), typeof(LogsBehaviour)], scan.Take(3));
        Assert.All(Menu.behaviours!, b => Assert.Same(Menu, b.DevMenu));

        SceneManager.SetBuildList([new SceneDefinition("Next", _ => { })]);
        SceneManager.LoadScene(0);
        Runtime.Frame();
        // SetWidgets records the page's name each time it runs. One entry after a scene load means
        // the load did not build the pages again.
        Assert.Single(TestPages.Built, nameof(ThrowingTestPage));
    }

    [Fact]
    public void A_page_that_throws_while_building_ends_the_launch()
    {
        Runtime.Shutdown();
        Restart(() => TestPages.Reset());
        Screen.SetSize(1280, 720);
        // Must come after the restart, whose callback resets this flag, and before the launch,
        // which runs the pages.
        TestPages.ThrowInSetWidgets = true;
        var log = CaptureLog();

        SelfInstancingMono.CreateInstances();
        Menu = DevMenuStart.PlaceAndLaunch()!;
        Runtime.Frames(2);

        Assert.Contains(log, l => l.Level == LogLevel.Exception && l.Message.Contains("page broke"));
        // The launch stopped inside the pages: the panel was not yet hidden nor kept across loads.
        Assert.True(Menu.menuVisualRoot!.activeSelf);
        // A page joins the list only once its SetWidgets has returned. Logs comes earlier in the
        // scan, so it was built and stays.
        Assert.DoesNotContain(Menu.behaviours!, b => b is ThrowingTestPage);
        Assert.Contains(Menu.behaviours!, b => b is LogsBehaviour);
    }

    [Fact]
    public void Injection_on_without_a_context_builds_no_page_until_a_scene_brings_one_and_a_failing_injection_still_builds_the_page()
    {
        Runtime.Shutdown();
        Restart(() => TestPages.Reset());
        Screen.SetSize(1280, 720);
        // Set before the launch, because the launch decides whether pages may be built without a
        // scene context.
        DevMenuSettings.Instance.useInjection = true;
        var log = CaptureLog();

        SelfInstancingMono.CreateInstances();
        Menu = DevMenuStart.PlaceAndLaunch()!;
        Runtime.Frames(2);
        Assert.Null(Menu.behaviours);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message == DevMenu.SceneContextNotFound);

        log.Clear();
        SceneManager.SetBuildList([new SceneDefinition("WithContext", _ => new GameObject("Context").AddComponent<SceneContext>())]);
        SceneManager.LoadScene(0);
        Runtime.Frame();

        Assert.NotNull(Menu.behaviours);
        // The recorded name carries the suffix " injected" when the source is set. Matching the
        // bare name shows that the page was built although its injection had failed.
        Assert.Contains(nameof(InjectedTestPage), TestPages.Built);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("Nothing is bound for Random"));

        // The next load re-injects; a page's failure there is a warning and the pages stay.
        log.Clear();
        var context = EngineObject.FindFirstObjectByType<SceneContext>()!;
        // This binding belongs to the current context. The load below creates a new context with
        // nothing bound, so injection fails again and the source stays null.
        context.Container.Bind(new Random(1));
        SceneManager.LoadScene(0);
        Runtime.Frame();
        var page = Menu.behaviours!.OfType<InjectedTestPage>().Single();
        Assert.Null(page.source);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("Nothing is bound for Random"));
    }

    /// <summary>
    /// Pointer Y counts downwards from the top of the 720-pixel window, and the anchor is 1 - Y /
    /// 720, clamped to 0 to 0.95. So 360 gives 0.5, a pointer far below gives 0, and one far above
    /// gives 0.95, which keeps a twentieth of the height.
    /// </summary>
    [Theory]
    [InlineData(1e6f, 0f)]
    [InlineData(-1e6f, 0.95f)]
    [InlineData(360f, 0.5f)]
    public void The_resize_handle_sets_the_panels_lower_edge_within_its_limits(float pointerY, float anchor)
    {
        OpenPanel();
        var handle = Menu.menuVisualRoot!.GetComponentInChildren<AnchorResizeHandle>()!;
        var panel = Menu.menuVisualRoot.GetComponent<RectTransform>()!;

        // Called directly rather than through the mouse, so positions far outside the window can
        // be tried.
        handle.OnDrag(new PointerEventData { position = new Vector2(100, pointerY) });

        Assert.Equal(anchor, panel.anchorMin.Y, 4);
        Assert.Equal(0f, panel.anchorMin.X);
    }

    [Fact]
    public void A_dropdown_list_and_its_blocker_sort_above_the_panel()
    {
        Menu.BeginGroup("Common");
        var dropdown = DropdownWidget.Create(Menu, "Choice", null, null, ["a", "b", "c"])!;
        Menu.EndGroup();
        OpenPanel();

        Press(dropdown.dropdown!);

        var list = dropdown.dropdown!.listObject!;
        // The panel's canvas sorts at 31000. At one more, the list and its blocker are not hidden
        // behind it.
        Assert.Equal(31001, list.GetComponent<Canvas>()!.sortingOrder);
        var blocker = Menu.transform.Find("Blocker")!;
        Assert.Equal(31001, blocker.gameObject.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void Clear_All_PlayerPrefs_empties_the_preferences_file()
    {
        Prefs.SetInt("IsTutorialDone", 1);
        Prefs.SetString("Something", "kept?");
        // Saved first, so the file on disk has content to lose. The check after the press reads
        // the file as well as the values in memory.
        Prefs.Save();
        Assert.Contains("IsTutorialDone", File.ReadAllText(Prefs.FilePath));

        SelectTab("Common");
        Press(WidgetIn<ButtonWidget>("Common", "Clear All PlayerPrefs").button!);

        Assert.Empty(JObject.Parse(File.ReadAllText(Prefs.FilePath)).Properties());
        Assert.False(Prefs.HasKey("IsTutorialDone"));
    }

    [Fact]
    public void The_time_scale_slider_starts_at_the_games_time_scale_and_sets_it()
    {
        var slider = WidgetIn<SliderWidget>("Common", "Time Scale:");
        Assert.Equal(1f, slider.Value);
        Assert.Equal((0f, 10f), (slider.MinValue, slider.MaxValue));

        SelectTab("Common");
        Press(WidgetIn<GroupWidget>("Common", "Utils").headerButton!);
        Assert.True(slider.gameObject.activeInHierarchy);
        // A press at the left end of the bar slides the game to a stop.
        var bar = slider.slider!.GetComponent<RectTransform>()!.GetScreenRect();
        InputFeed.SetMousePosition(new Vector2(bar.xMin + 1, bar.center.Y));
        Runtime.Frame();
        InputFeed.SetMouseButton(0, true);
        Runtime.Frame();
        InputFeed.SetMouseButton(0, false);
        Runtime.Frame();

        Assert.True(Time.timeScale < 0.2f, $"time scale {Time.timeScale}");
        Assert.Equal(Time.timeScale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), slider.sliderValue!.text);
    }
}
