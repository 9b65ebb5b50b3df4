/*
 * Tests the widgets that the developer panel offers to pages: sliders, switches, dropdowns,
 * groups, colour and text inputs. Each test builds its widgets in the section "Auto Tests", mostly
 * through Make, then changes them by property or, after opening the panel and selecting that tab,
 * by pressing them. Callbacks add to lists or counters, so the tests see which value was reported,
 * how often and in what order. A recurring rule is that a widget shows its starting value without
 * reporting it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

public class WidgetKitTests : DevPanelFixture
{
    Section Test => SectionNamed("Auto Tests");

    /// <summary>
    /// A widget lands in the group that is open when it is created, so create has to run between
    /// BeginGroup and EndGroup. The frame lets the new widget settle before the test reads it. A
    /// null from create isn't caught here and shows only when the test uses the result.
    /// </summary>
    T Make<T>(Func<T?> create) where T : Widget
    {
        Menu.BeginGroup("Auto Tests");
        var w = create()!;
        Menu.EndGroup();
        Runtime.Frame();
        return w;
    }

    [Fact]
    public void A_widgets_id_names_its_section_class_and_place_starting_at_minus_one()
    {
        var first = Make(() => SliderWidget.Create(Menu, "a"));
        var second = Make(() => SliderWidget.Create(Menu, "b"));

        Assert.Equal("Auto Tests_Tespa.DevPanel.SliderWidget_-1", first.ID);
        // Make opens the group anew for each widget, yet both land in the same section and the
        // numbering goes on from -1 to 0.
        Assert.Equal("Auto Tests_Tespa.DevPanel.SliderWidget_0", second.ID);
        Assert.Equal(nameof(SliderWidget), first.gameObject.name);
        Assert.Equal(DevMenuSettings.Instance.TextColor, first.LabelColor);
    }

    [Fact]
    public void Creating_a_widget_never_calls_its_callback()
    {
        // One counter serves all the widgets. Many get a starting value, such as 7, true or
        // "text", because setting that is where a callback could slip out; the two frames at the
        // end would show a late one.
        int calls = 0;
        Make(() => SliderWidget.Create(Menu, "s", 0, 10, 7, _ => calls++));
        Make(() => SliderIntWidget.Create(Menu, "i", 0, 10, 7, _ => calls++));
        Make(() => TumblerWidget.Create(Menu, "t", true, _ => calls++));
        Make(() => SwitchWidget.Create(Menu, "w", (_, _) => calls++, null, "A", "B"));
        Make(() => InputWidget.Create(Menu, "in", "hint", "text", _ => calls++));
        Make(() => TextFieldWidget.Create(Menu, "tf", "hint", "text", _ => calls++));
        Make(() => ColorWidget.Create(Menu, "c", _ => calls++));
        Make(() => DropdownWidget.Create(Menu, "d", _ => calls++, null, ["x", "y"]));
        Make(() => ButtonWidget.Create(Menu, "b", "go", () => calls++));
        Runtime.Frames(2);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Sliders_show_their_value_and_clamp_quietly()
    {
        var moved = new List<float>();
        var slider = Make(() => SliderWidget.Create(Menu, "s", 0, 10, 10, moved.Add));
        // 12 is held at the maximum of 10 without a callback. The value is shown with two
        // decimals, the limits without any.
        slider.SetValueWithoutNotify(12);
        Assert.Equal(("10.00", 10f), (slider.sliderValue!.text, slider.Value));
        Assert.Empty(moved);
        Assert.Equal(("0", "10"), (slider.minValue!.text, slider.maxValue!.text));
        slider.Value = 2.5f;
        Assert.Equal("2.50", slider.sliderValue.text);
        Assert.Equal([2.5f], moved);

        var ints = new List<int>();
        var whole = Make(() => SliderIntWidget.Create(Menu, "i", 0, 100, 100, ints.Add));
        // Set on the inner slider, as a drag would do: 7.9 is cut to 7, not rounded to 8, and the
        // callback gets the whole number.
        whole.slider!.value = 7.9f;
        Assert.Equal([7], ints);
        Assert.Equal("7", whole.sliderValue!.text);
        // Clamped to 0 and shown, but not reported, so the list still holds only the 7.
        whole.SetValueWithoutNotify(-3);
        Assert.Equal("0", whole.sliderValue.text);
        Assert.Equal([7], ints);
    }

    [Fact]
    public void The_option_switch_wraps_at_both_ends_and_is_empty_without_options()
    {
        var seen = new List<(int, string?)>();
        var w = Make(() => SwitchWidget.Create(Menu, "w", (i, o) => seen.Add((i, o)), null, "A", "B", "C"));
        var empty = Make(() => SwitchWidget.Create(Menu, "e"));
        OpenPanel();
        SelectTab("Auto Tests");
        // Setting the index from code reports as well, which is the first (0, "A") in the list.
        // Left from 0 then wraps to 2, and right from 2 wraps to 0.
        w.SelectedIndex = 0;
        Press(w.leftButton!);
        Assert.Equal((2, "C"), (w.SelectedIndex, w.selectedText!.text));
        Press(w.rightButton!);
        Assert.Equal((0, "A"), (w.SelectedIndex, w.selectedText.text));
        Assert.Equal([(0, "A"), (2, "C"), (0, "A")], seen);

        // Without options the index stays at -1 and the text empty; a press must neither throw nor
        // move it.
        Press(empty.leftButton!);
        Assert.Equal((-1, ""), (empty.SelectedIndex, empty.selectedText!.text));
        Assert.Null(empty.SelectedValue);
    }

    [Fact]
    public void The_dropdown_reports_open_pick_and_close_over_the_frames_its_list_exists()
    {
        var events = new List<string>();
        // The callback given to Create reports as "selected", apart from the OnValueChanged event,
        // so the list shows the order of the two.
        var w = Make(() => DropdownWidget.Create(Menu, "d", i => events.Add("selected " + i), null, ["a", "b", "c"]));
        w.OnValueChanged += i => events.Add("value " + i);
        w.OnOpened += () => events.Add("opened");
        w.OnClosed += () => events.Add("closed");
        OpenPanel();
        SelectTab("Auto Tests");

        Press(w.dropdown!);
        Assert.True(w.IsListShown);
        Assert.Equal(["opened"], events);
        var content = w.dropdown!.listObject!.GetComponent<ScrollRect>()!.content!;
        // Child 0 is the inactive item template, so option i is child i + 1, and child 3 below is
        // "c" with index 2.
        Assert.False(content.GetChild(0).gameObject.activeSelf);
        Press(content.GetChild(3).gameObject.GetComponent<Toggle>()!);
        // The value changes at the press itself. The pick and the close are reported only in the
        // next frame, when the list goes away.
        Assert.Equal(["opened", "value 2"], events);
        Runtime.Frame();

        // The widget's own closing handler, joined first, reports the pick while the close is raised.
        Assert.Equal(["opened", "value 2", "selected 2", "closed"], events);
        Assert.False(w.IsListShown);
        Assert.Equal("c", w.SelectedValue);

        // Closed without a pick (the blocker): nothing is reported as selected.
        events.Clear();
        Press(w.dropdown);
        Press(Menu.transform.Find("Blocker")!.gameObject.GetComponent<Button>()!);
        Runtime.Frame();
        Assert.Equal(["opened", "closed"], events);
    }

    [Fact]
    public void An_opened_long_dropdown_scrolls_its_selected_item_into_the_middle()
    {
        var options = Enumerable.Range(0, 30).Select(i => "option " + i).ToList();
        var w = Make(() => DropdownWidget.Create(Menu, "d", null, null, options));
        // Option 20 is child 21 of the content, after the template.
        w.SelectWithoutNotify(20);
        OpenPanel();
        SelectTab("Auto Tests");

        Press(w.dropdown!);

        var list = w.dropdown!.listObject!.GetComponent<RectTransform>()!;
        var content = list.gameObject.GetComponent<ScrollRect>()!.content!;
        var item = content.GetChild(21).gameObject.GetComponent<RectTransform>()!;
        float h = list.rect.height;
        float c = item.GetBoundsIn(content).center.Y;
        // The item's centre c is negative, as it lies below the content's top. With c = -820, a
        // list 200 high and content 1200 high, the offset is 820 - 100 = 720, within 0 to 1000.
        // The clamp keeps the list from scrolling past either end.
        Assert.Equal(Math.Clamp(-c - h / 2f, 0f, content.rect.height - h), content.anchoredPosition.Y, 2);
        // Without this, a list that never scrolled could pass if the expected offset were clamped
        // to 0.
        Assert.True(content.anchoredPosition.Y > 0f);
    }

    [Fact]
    public void A_group_made_with_nested_widgets_starts_collapsed_and_holds_them_in_order()
    {
        Menu.BeginGroup("Auto Tests");
        var a = ButtonWidget.Create(Menu, "a", "A")!;
        var b = TumblerWidget.Create(Menu, "b")!;
        // The two widgets are made first, in the open section, and the group then takes them into
        // its own container in the order given.
        var g = GroupWidget.Create(Menu, "g", true, null, a, b)!;
        Menu.EndGroup();
        Runtime.Frame();

        Assert.True(g.IsCollapsed);
        Assert.False(g.groupObject!.activeSelf);
        Assert.Equal([a, b], g.nestedWidgets);
        Assert.Same(g.container, a.transform.parent);
        Assert.Equal(1, b.transform.GetSiblingIndex());
        // Being moved under the group doesn't take a widget out of its section's list.
        Assert.Contains(a, Test.Widgets);
        Assert.Equal("GroupHeader", g.transform.GetChild(0).gameObject.name);

        OpenPanel();
        SelectTab("Auto Tests");
        // A header can only be pressed in an open panel on its own tab, and activeInHierarchy
        // below needs the same.
        Press(g.headerButton!);
        Assert.False(g.IsCollapsed);
        Assert.True(a.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_tumbler_made_on_shows_on_and_a_click_turns_it_off()
    {
        var seen = new List<bool>();
        var t = Make(() => TumblerWidget.Create(Menu, "t", true, seen.Add));
        Assert.True(t.indicatorOn!.gameObject.activeSelf);
        Assert.False(t.indicatorOff!.gameObject.activeSelf);
        OpenPanel();
        SelectTab("Auto Tests");

        Press(t.button!);

        // The only report is the click's; starting in the on state added none.
        Assert.Equal([false], seen);
        Assert.True(t.indicatorOff.gameObject.activeSelf);
    }

    [Fact]
    public void The_colour_widget_starts_opaque_white_with_its_alpha_slider()
    {
        var colours = new List<Color>();
        var c = Make(() => ColorWidget.Create(Menu, "c", colours.Add));

        Assert.Equal(new Color(1, 1, 1, 1), c.CurrentColor);
        Assert.Equal("Alpha", c.alphaSlider!.Label);
        Assert.Equal((0f, 1f, 1f), (c.alphaSlider.MinValue, c.alphaSlider.MaxValue, c.alphaSlider.Value));
        c.alphaSlider.Value = 0.25f;
        Assert.Equal(0.25f, c.CurrentColor.a, 4);
        // The widget starts white, at full brightness, so hue 0 with saturation 1 gives pure red.
        // The alpha of 0.25 set before must survive the change of colour.
        c.colorPicker!.hueSlider!.value = 0f;
        c.colorPicker.saturationSlider!.value = 1f;
        // Each slider may report on its own, so only the last colour is compared.
        Assert.Equal(new Color(1, 0, 0, 0.25f), colours[^1]);
    }

    [Fact]
    public void A_text_input_reports_only_when_editing_ends()
    {
        var ends = new List<string>();
        var w = Make(() => InputWidget.Create(Menu, "in", "hint", null, ends.Add));
        Assert.Equal("hint", w.PlaceholderText);
        OpenPanel();
        SelectTab("Auto Tests");

        // The press gives the field the focus, without which the typed keys wouldn't reach it.
        // Enter ends the editing and brings the one report.
        Press(w.inputField!);
        Type("abc");
        Assert.Empty(ends);
        Tap(Key.Enter);

        Assert.Equal(["abc"], ends);
    }
}
