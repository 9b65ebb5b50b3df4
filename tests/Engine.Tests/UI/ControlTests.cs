/*
 * Drives the UI controls with simulated mouse, touch and keyboard input and checks their values,
 * visuals and events. Where a Make method exists, it builds a control under the fixture's Canvas
 * and wires its parts; the test then adds listeners that append to a list, runs a frame, feeds
 * input and compares the list, which shows both the order of events and that quiet setters raise
 * none. The canvas centre is at screen (400, 300). Pointer y grows downwards while
 * anchoredPosition.Y grows upwards, so a drag to a smaller y moves scrolled content to a larger Y.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests : UiFixture
{
    Slider MakeSlider()
    {
        // A 200-wide bar centred on the screen: x 300..500 at y 300.
        var slider = Widget<Slider>("Slider", Canvas.transform, new Vector2(200, 20));
        slider.gameObject.AddComponent<Image>();
        var fillArea = Box("Fill Area", slider.transform, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        // Anchored to the whole fill area, so the slider can show its value by moving anchorMax.X:
        // 1 means a full bar.
        slider.fillRect = Box("Fill", fillArea.transform, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        slider.fillRect.gameObject.AddComponent<Image>();
        return slider;
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_reports_changes()
    {
        var slider = MakeSlider();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        Runtime.Frame();
        // 50 of the 200 units along the bar: (350 - 300) / 200 = 0.25.
        MouseTo(new Vector2(350, 300));
        MouseDown();
        Assert.Equal(0.25f, slider.value, 3);
        MouseTo(new Vector2(600, 300));   // past the end clamps
        MouseUp();
        Assert.Equal(1f, slider.value, 3);
        // Two entries prove that releasing the mouse, with the value already 1, raises no further
        // event. Rounding hides float error from the pointer arithmetic.
        Assert.Equal(new[] { 0.25f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, slider.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void Slider_clamps_rounds_and_can_be_set_without_notice()
    {
        var slider = MakeSlider();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // Whole numbers turn 3.6 into 4, and the range turns 42 into 10. The listener receives the
        // corrected value, not the one assigned.
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        slider.value = 42;
        Assert.Equal(10f, slider.value);
        // Quiet, so 2 is missing from the list below; on the range 0 to 10 it is 0.2 normalized.
        slider.SetValueWithoutNotify(2);
        Assert.Equal(2f, slider.value);
        Assert.Equal(0.2f, slider.normalizedValue, 3);
        slider.value = 2;   // unchanged: no event
        Assert.Equal(new[] { 4f, 10f }, seen);
    }

    /// <summary>
    /// targetGraphic is the box itself, while graphic is the check mark that is enabled and
    /// disabled with isOn. pos is an offset from the canvas centre.
    /// </summary>
    Toggle MakeToggle(string name, Vector2 pos, ToggleGroup? group = null)
    {
        var t = Widget<Toggle>(name, Canvas.transform, new Vector2(40, 40), pos);
        t.targetGraphic = t.gameObject.AddComponent<Image>();
        t.graphic = Widget<Image>("Checkmark", t.transform, new Vector2(20, 20));
        t.group = group;
        return t;
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        var t = MakeToggle("Sound", Vector2.Zero);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Runtime.Frame();
        Assert.False(t.graphic!.enabled);
        ClickAt(new Vector2(400, 300));
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        ClickAt(new Vector2(400, 300));
        Assert.False(t.isOn);
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_the_one_turned_off()
    {
        var group = Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = MakeToggle("A", new Vector2(-100, 0), group);
        var b = MakeToggle("B", new Vector2(100, 0), group);
        var offs = new List<string>();
        // Records only the switch to off, so one entry means that the group turned A off once and
        // told its listeners.
        a.onValueChanged.AddListener(v => { if (!v) offs.Add("A"); });
        a.isOn = true;
        Runtime.Frame();
        ClickAt(CentreOf(b));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.Equal(new[] { "A" }, offs);
        ClickAt(CentreOf(b));   // the last one on stays on
        Assert.True(b.isOn);
        // With switching off allowed, the same click that was refused above now clears the group.
        group.allowSwitchOff = true;
        ClickAt(CentreOf(b));
        Assert.False(group.AnyTogglesOn());
    }

    Dropdown MakeDropdown()
    {
        var d = Widget<Dropdown>("Quality", Canvas.transform, new Vector2(160, 30), new Vector2(0, 100));
        d.targetGraphic = d.gameObject.AddComponent<Image>();
        var label = Widget<Text>("Label", d.transform, new Vector2(140, 30));
        label.color = Color.black;
        d.captionText = label;
        d.AddOptions(new List<string> { "Low", "Medium", "High" });
        return d;
    }

    [Fact]
    public void Dropdown_opens_a_list_child_and_picking_an_item_sets_the_value()
    {
        var d = MakeDropdown();
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        Runtime.Frame();
        Assert.Equal("Low", d.captionText!.text);
        ClickAt(CentreOf(d));
        Assert.True(d.IsExpanded);
        var content = d.transform.Find("Dropdown List/Viewport/Content");
        Assert.NotNull(content);
        // Three options plus one inactive child at index 0, so option i sits at child i + 1: child
        // 3 is "High", value 2.
        Assert.Equal(4, content!.childCount);
        Assert.False(content.GetChild(0).gameObject.activeSelf);
        var high = content.GetChild(3);
        Runtime.Frame();
        ClickAt(CentreOf(high));
        Assert.Equal(2, d.value);
        Assert.Equal("High", d.captionText.text);
        Assert.Equal(new[] { 2 }, seen);
        // The value and caption change at once, but the list is looked for after one more frame,
        // when it must be gone from the children.
        Runtime.Frame();
        Assert.False(d.IsExpanded);
        Assert.Null(d.transform.Find("Dropdown List"));
    }

    [Fact]
    public void Dropdown_closes_without_change_when_clicked_outside()
    {
        var d = MakeDropdown();
        var behind = Widget<Button>("Behind", Canvas.transform, new Vector2(100, 100), new Vector2(-250, -200));
        behind.gameObject.AddComponent<Image>();
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        Runtime.Frame();
        ClickAt(CentreOf(d));
        Assert.True(d.IsExpanded);
        Runtime.Frame();
        ClickAt(CentreOf(behind));
        Runtime.Frame();
        Assert.False(d.IsExpanded);
        Assert.Equal(0, behindClicks);   // the blocker took the click
        Assert.Equal(0, d.value);
        // An index past the end is brought back to the last option, 2.
        d.SetValueWithoutNotify(7);
        Assert.Equal(2, d.value);
    }

    /// <summary>
    /// Wires a field with separate texts for the content and the placeholder; the placeholder is
    /// switched off once the field holds text.
    /// </summary>
    InputField MakeField()
    {
        var f = Widget<InputField>("Name", Canvas.transform, new Vector2(200, 30));
        f.targetGraphic = f.gameObject.AddComponent<Image>();
        f.textComponent = Widget<Text>("Text", f.transform, new Vector2(190, 30));
        var ph = Widget<Text>("Placeholder", f.transform, new Vector2(190, 30));
        ph.text = "Enter name...";
        f.placeholder = ph;
        return f;
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_validates_limits_and_ends_on_enter()
    {
        var f = MakeField();
        f.characterLimit = 5;
        // Decides about a typed character: returning another character replaces it, returning '\0'
        // drops it.
        f.onValidateInput = (_, _, c) => char.IsLetter(c) ? char.ToUpperInvariant(c) : '\0';
        var changes = new List<string>();
        var ends = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ends.Add);
        Runtime.Frame();
        InputFeed.AddText("x");
        Runtime.Frame();
        Assert.Equal("", f.text);   // not focused yet
        ClickAt(CentreOf(f));
        Assert.True(f.isFocused);
        // The digit and the dash are refused, a to e are raised to capitals and fill the limit of
        // 5, and f and g find no room.
        InputFeed.AddText("a1b-cdefg");
        Runtime.Frame();
        Assert.Equal("ABCDE", f.text);
        Assert.Equal("ABCDE", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);
        Assert.Equal(5, f.caretPosition);
        // Pressed for one frame and released in the next, which deletes a single character.
        InputFeed.SetKey(Key.Backspace, true); Runtime.Frame();
        InputFeed.SetKey(Key.Backspace, false); Runtime.Frame();
        Assert.Equal("ABCD", f.text);
        InputFeed.SetKey(Key.Enter, true); Runtime.Frame();
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "ABCD" }, ends);
        // One event per accepted character, although they came in one frame, then one for the
        // deletion; refused characters raise none.
        Assert.Equal(new[] { "A", "AB", "ABC", "ABCD", "ABCDE", "ABCD" }, changes);
    }

    [Fact]
    public void Input_field_ends_editing_when_clicked_elsewhere_and_sets_text_quietly()
    {
        var f = MakeField();
        var ends = new List<string>();
        var changes = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        f.onValueChanged.AddListener(changes.Add);
        f.SetTextWithoutNotify("Ivan");
        Assert.Equal("Ivan", f.textComponent!.text);
        Runtime.Frame();
        ClickAt(CentreOf(f));
        // Goes in after the existing text. The two letters are outside ASCII and still count as
        // one change each.
        InputFeed.AddText("ов");
        Runtime.Frame();
        ClickAt(new Vector2(20, 20));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Ivanов" }, ends);
        Assert.Equal(new[] { "Ivanо", "Ivanов" }, changes);
    }

    [Fact]
    public void Button_tint_fades_on_real_time_and_disabled_buttons_ignore_clicks()
    {
        var b = Widget<Button>("Play", Canvas.transform, new Vector2(100, 40));
        var img = b.gameObject.AddComponent<Image>();
        b.targetGraphic = img;
        b.colors = new ColorBlock
        {
            normalColor = Color.white, highlightedColor = new Color(0.5f, 0.5f, 0.5f), pressedColor = Color.black,
            selectedColor = Color.white, disabledColor = new Color(1, 0, 0), colorMultiplier = 1, fadeDuration = 0.2f,
        };
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Scaled time stands still from here on, so a tint that moves at all must be running on
        // unscaled time.
        Time.timeScale = 0f;
        Runtime.Frame();
        MouseTo(new Vector2(400, 300));
        Runtime.Frames(3);   // 3 of 12 frames of the fade at 60 per second
        // A linear fade from 1 to 0.5 would be at 0.875 here; the wide range only demands that the
        // fade has begun and not finished.
        Assert.InRange(img.tintColor.r, 0.55f, 0.95f);
        Runtime.Frames(12);
        Assert.Equal(0.5f, img.tintColor.r, 3);

        b.interactable = false;
        Runtime.Frames(15);
        Assert.Equal(new Color(1, 0, 0), img.tintColor);
        // The mouse has stayed over the button since the first move, so press and release alone
        // would make a click.
        MouseDown(); MouseUp();
        Assert.Equal(0, clicks);
        b.interactable = true;
        // The group sits on the canvas, above the button, and blocks it even though its own
        // interactable is true again; Press() called from code is held back too.
        var group = Canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        MouseDown(); MouseUp();
        Assert.Equal(0, clicks);
        b.Press();
        Assert.Equal(0, clicks);
        group.interactable = true;
        MouseDown(); MouseUp();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Records the states passed to the DoStateTransition hook, after the base class has acted on
    /// them.
    /// </summary>
    sealed class GlowButton : Button
    {
        public readonly List<SelectionState> states = new();
        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            base.DoStateTransition(state, instant);
            states.Add(state);
        }
    }

    [Fact]
    public void State_transition_hook_sees_highlight_press_and_release()
    {
        var b = Widget<GlowButton>("Glow", Canvas.transform, new Vector2(100, 40));
        b.gameObject.AddComponent<Image>();
        Runtime.Frame();
        MouseTo(new Vector2(400, 300));
        MouseDown();
        MouseUp();
        // Release leaves the button selected, and Selected outranks Highlighted; moving away
        // therefore changes nothing and adds no fifth entry.
        MouseTo(new Vector2(10, 10));
        Assert.Equal(new[] { Selectable.SelectionState.Normal, Selectable.SelectionState.Highlighted, Selectable.SelectionState.Pressed, Selectable.SelectionState.Selected }, b.states);
    }

    (ScrollRect scroll, RectTransform content) MakeList(ScrollRect.MovementType movement)
    {
        // A 200x200 view at x 300..500, y 200..400; the content is 1000 tall, its top at the view's top.
        var scroll = Widget<ScrollRect>("List", Canvas.transform, new Vector2(200, 200));
        scroll.gameObject.AddComponent<Image>();
        scroll.gameObject.AddComponent<RectMask>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        // Content stops where the drag leaves it, which keeps the expected positions exact; the
        // flick test turns inertia back on.
        scroll.inertia = false;
        // Stretched across the view's width and hung from its top edge. With the pivot at the top
        // too, anchoredPosition.Y is the distance scrolled, from 0 at the top to 1000 - 200 = 800
        // at the bottom.
        var content = Box("Content", scroll.transform, new Vector2(0, 1000), null, new Vector2(0, 1), Vector2.One);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_drags_content_clamps_at_the_ends_and_reports_position()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Clamped);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        Runtime.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        MouseTo(new Vector2(400, 380));
        MouseDown();
        MouseTo(new Vector2(400, 300));
        MouseTo(new Vector2(400, 220));   // drag up 160: content moves up
        MouseUp();
        Assert.Equal(160, content.anchoredPosition.Y, 1);
        Assert.Equal(1 - 160f / 800f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(seen);

        // Dragging down past the top stays at the top.
        MouseTo(new Vector2(400, 220));
        MouseDown();
        MouseTo(new Vector2(400, 260));
        // 175 down against only 160 scrolled, so 15 units must be swallowed by the clamp.
        MouseTo(new Vector2(400, 395));
        MouseUp();
        Assert.Equal(0, content.anchoredPosition.Y, 1);

        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(800, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Scroll_view_wheel_moves_content_and_elastic_edge_springs_back()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Elastic);
        Runtime.Frame();
        MouseTo(new Vector2(400, 300));
        InputFeed.AddScroll(new Vector2(0, -2));   // wheel down shows what is below
        Runtime.Frame();
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 1);
        // Five steps up against two down lands three steps above the top, which Elastic allows for
        // a while and Clamped would not.
        InputFeed.AddScroll(new Vector2(0, 5));
        Runtime.Frame();
        Assert.True(content.anchoredPosition.Y < 0);
        Runtime.Frames(120);
        Assert.Equal(0, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void Scroll_view_keeps_gliding_after_a_flick_slows_down_and_stops_on_request()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Clamped);
        scroll.inertia = true;
        Runtime.Frame();
        MouseTo(new Vector2(400, 390));
        MouseDown();
        // Six moves of 20 units, a drag of 120 in all, build up the speed that the release hands
        // to the content.
        for (int i = 1; i <= 6; i++) MouseTo(new Vector2(400, 390 - 20 * i));
        MouseUp();
        float released = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100, $"velocity {scroll.velocity.Y}");
        Runtime.Frames(10);
        float glided = content.anchoredPosition.Y;
        Assert.True(glided > released + 10, $"{released} -> {glided}");
        float v1 = scroll.velocity.Y;
        Runtime.Frames(10);
        Assert.True(scroll.velocity.Y < v1);
        scroll.StopMovement();
        float stopped = content.anchoredPosition.Y;
        Runtime.Frames(5);
        Assert.Equal(stopped, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_from_a_button_in_a_list_scrolls_the_list_instead_of_clicking()
    {
        var (_, content) = MakeList(ScrollRect.MovementType.Clamped);
        var item = Widget<Button>("Item", content.transform, new Vector2(180, 60), new Vector2(0, 440));   // near the top of the content
        item.gameObject.AddComponent<Image>();
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        Runtime.Frame();
        var start = CentreOf(item);
        MouseTo(start);
        MouseDown();
        MouseTo(start - new Vector2(0, 30));
        MouseTo(start - new Vector2(0, 60));
        // The button travelled with the content, so the pointer is still over it at release; the
        // missing click is due to the drag, not to leaving the button.
        MouseUp();
        Assert.Equal(0, clicks);
        Assert.Equal(60, content.anchoredPosition.Y, 1);
        // The centre is worked out again because the list has scrolled by 60.
        ClickAt(CentreOf(item));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Joystick_reads_the_drag_as_direction_and_resets_on_release()
    {
        var stick = Widget<Joystick>("Stick", Canvas.transform, new Vector2(200, 200));
        stick.gameObject.AddComponent<Image>();
        stick.handle = Box("Handle", stick.transform, new Vector2(60, 60));
        Runtime.Frame();
        InputFeed.TouchDown(1, new Vector2(400, 300));
        Runtime.Frame();
        Assert.True(stick.isPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // 50 units of the 100 from the centre to the edge: 0.5.
        InputFeed.TouchMove(1, new Vector2(450, 300));
        Runtime.Frame();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        InputFeed.TouchMove(1, new Vector2(400, 100));   // far above: clamped to length 1
        Runtime.Frame();
        Assert.Equal(1f, stick.Vertical, 3);
        // The handle stops at the rim, direction times the half width of 100, however far the
        // finger goes.
        Assert.Equal(new Vector2(0, 100), stick.handle.anchoredPosition);
        InputFeed.TouchUp(1, new Vector2(400, 100));
        Runtime.Frame();
        Assert.False(stick.isPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
    }
}
