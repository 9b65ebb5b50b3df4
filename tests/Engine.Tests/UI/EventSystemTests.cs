/*
 * Drives mouse and touch input through the UI and checks which objects are hit and which handlers
 * fire, in what order. Tests build widgets under the fixture's canvas, usually run a frame so that
 * these are laid out, then feed input and run the frames that turn it into events. Objects made by
 * Target carry recorders that share the log field, so order across objects can be compared; other
 * tests collect listener calls in local lists or counters. Positions count from the screen centre
 * (400, 300), so an offset of (-200, 0) puts a widget's centre at (200, 300).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests : UiFixture
{
    readonly List<string> log = new();

    /// <summary>
    /// Returns the image, which CentreOf needs for aiming; what the recorder hears is read from the
    /// shared log. Passing pointer: true adds pointer ids to the entries, for tests where it
    /// matters which finger or mouse sent them.
    /// </summary>
    Image Target(string name, Transform parent, Vector2 size, Vector2 pos, bool pointer = false)
    {
        var img = Widget<Image>(name, parent, size, pos);
        var rec = img.gameObject.AddComponent<EventRecorder>();
        rec.log = log;
        rec.withPointer = pointer;
        return img;
    }

    /// <summary>
    /// Gives the names in the order RaycastAll left them, topmost first. Nothing is sorted here, so
    /// the order a test asserts is the event system's own.
    /// </summary>
    List<string> HitNames(Vector2 p)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(p, results);
        return results.Select(r => r.gameObject.name).ToList();
    }

    /// <summary>
    /// Canvas order decides first: Popup's own canvas at 10, then the fixture's canvas, then Low at
    /// -5. Within one canvas the later sibling is on top, so Front comes before Back.
    /// </summary>
    [Fact]
    public void Raycast_lists_topmost_first_by_sorting_order_then_drawing_order()
    {
        // Screen centre is (400, 300).
        var back = Widget<Image>("Back", Canvas.transform, new Vector2(200, 200));
        var front = Widget<Image>("Front", Canvas.transform, new Vector2(100, 100));
        var otherGo = new GameObject("Low");
        var low = otherGo.AddComponent<Canvas>();
        otherGo.AddComponent<GraphicRaycaster>();
        low.sortingOrder = -5;
        Widget<Image>("UnderAll", otherGo.transform, new Vector2(300, 300));
        var popup = Widget<Image>("Popup", back.transform, new Vector2(50, 50));
        var popupCanvas = popup.gameObject.AddComponent<Canvas>();
        // Popup is a child of Back and would otherwise take its place in Back's drawing order,
        // under Front; overriding the sorting lifts it out.
        popupCanvas.overrideSorting = true;
        popupCanvas.sortingOrder = 10;
        Runtime.Frame();
        Assert.Equal(new[] { "Popup", "Front", "Back", "UnderAll" }, HitNames(new Vector2(400, 300)));
        // x 320 is inside Back (300..500) and UnderAll (250..550) but left of Front (350..450) and
        // Popup (375..425).
        Assert.Equal(new[] { "Back", "UnderAll" }, HitNames(new Vector2(320, 300)));
        _ = front;
    }

    [Fact]
    public void Raycast_skips_non_targets_groups_that_do_not_block_inactive_objects_and_clipped_parts()
    {
        var panel = Widget<Image>("Panel", Canvas.transform, new Vector2(200, 200));
        // This flag covers the panel's own image and not its children, so InGroup can still be
        // hit; the group added next acts on the whole subtree.
        panel.raycastTarget = false;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var inGroup = Widget<Image>("InGroup", panel.transform, new Vector2(50, 50));
        var hidden = Widget<Image>("Hidden", Canvas.transform, new Vector2(50, 50));
        hidden.gameObject.SetActive(false);
        // The viewport spans x 650..750 while Wide, 300 across, runs from 550 to 850, which leaves
        // x 600 on a masked part of the image.
        var viewport = Box("Viewport", Canvas.transform, new Vector2(100, 100), new Vector2(300, 0));
        viewport.gameObject.AddComponent<RectMask>();
        Widget<Image>("Wide", viewport.transform, new Vector2(300, 20));
        Runtime.Frame();
        Assert.Equal(new[] { "InGroup" }, HitNames(new Vector2(400, 300)));
        Assert.Equal(new[] { "Wide" }, HitNames(new Vector2(700, 300)));
        Assert.Empty(HitNames(new Vector2(600, 300)));   // outside the mask though inside the image

        // InGroup keeps its own raycastTarget; the group on its parent is what takes it out of the
        // hits.
        group.blocksRaycasts = false;
        Runtime.Frame();
        Assert.Empty(HitNames(new Vector2(400, 300)));
        Assert.False(EventSystem.IsPointerOverUI());
        _ = inGroup;
    }

    /// <summary>
    /// Releasing the button leaves the mouse hovering, so exit comes with the later move to (10,
    /// 10). A touch differs: its pointer leaves on release.
    /// </summary>
    [Fact]
    public void Mouse_press_and_release_clicks_the_element_under_it()
    {
        var a = Target("A", Canvas.transform, new Vector2(100, 100), new Vector2(-200, 0));
        Runtime.Frame();
        ClickAt(CentreOf(a));
        Assert.Equal(new[] { "enter:A", "down:A", "up:A", "click:A" }, log);
        MouseTo(new Vector2(10, 10));
        Assert.Equal("exit:A", log[^1]);
    }

    /// <summary>
    /// A spans x 150..250. The 4 pixel move logs nothing; at 30 pixels, still inside A, begin and
    /// the first drag come together. Over B the hover changes hands, but drag, up and end stay with
    /// the pressed A, and B gets neither down nor up.
    /// </summary>
    [Fact]
    public void Mouse_drag_sends_begin_drag_and_end_to_the_pressed_element_and_no_click()
    {
        var a = Target("A", Canvas.transform, new Vector2(100, 100), new Vector2(-200, 0));
        var b = Target("B", Canvas.transform, new Vector2(100, 100), new Vector2(200, 0));
        Runtime.Frame();
        MouseTo(CentreOf(a));
        MouseDown();
        MouseTo(CentreOf(a) + new Vector2(4, 0));        // under the drag threshold
        MouseTo(CentreOf(a) + new Vector2(30, 0));
        MouseTo(CentreOf(b));
        MouseUp();
        Assert.Equal(new[] { "enter:A", "down:A", "begin:A", "drag:A", "exit:A", "enter:B", "drag:A", "up:A", "end:A" }, log);
    }

    [Fact]
    public void Press_on_one_element_and_release_on_another_clicks_neither()
    {
        // Plain buttons take no drag, so the press stays a press while the pointer moves away.
        var a = Widget<Image>("A", Canvas.transform, new Vector2(100, 100), new Vector2(-200, 0));
        var b = Widget<Image>("B", Canvas.transform, new Vector2(100, 100), new Vector2(200, 0));
        var clicks = new List<string>();
        var btn = a.gameObject.AddComponent<Button>();
        btn.onClick.AddListener(() => clicks.Add("A"));
        var btnB = b.gameObject.AddComponent<Button>();
        btnB.onClick.AddListener(() => clicks.Add("B"));
        Runtime.Frame();
        MouseTo(CentreOf(a));
        MouseDown();
        MouseTo(CentreOf(b));
        MouseUp();
        Assert.Empty(clicks);
        // A complete click on B shows that its listener works, so the empty list above is due to
        // the split press and not to a dead button.
        ClickAt(CentreOf(b));
        Assert.Equal(new[] { "B" }, clicks);
    }

    /// <summary>
    /// Both fingers change within the same frames, and the entries come grouped by finger rather
    /// than by kind of event. The log is cleared after each stage so that the next assertion sees
    /// that stage alone.
    /// </summary>
    [Fact]
    public void Two_touches_at_once_each_press_drag_and_release_their_own_element()
    {
        var a = Target("A", Canvas.transform, new Vector2(100, 100), new Vector2(-200, 0), pointer: true);
        var b = Target("B", Canvas.transform, new Vector2(100, 100), new Vector2(200, 0), pointer: true);
        Runtime.Frame();
        var pa = CentreOf(a); var pb = CentreOf(b);
        InputFeed.TouchDown(3, pa);
        InputFeed.TouchDown(7, pb);
        Runtime.Frame();
        Assert.Equal(new[] { "enter:A:3", "down:A:3", "enter:B:7", "down:B:7" }, log);
        log.Clear();

        // 20 pixels are enough to start a drag but stay inside the 100 pixel squares, so no exit
        // is logged.
        InputFeed.TouchMove(3, pa + new Vector2(0, 20));
        InputFeed.TouchMove(7, pb + new Vector2(0, -20));
        Runtime.Frame();
        Assert.Equal(new[] { "begin:A:3", "drag:A:3", "begin:B:7", "drag:B:7" }, log);
        log.Clear();

        // Finger 3 is still down here: lifting finger 7 must end B's drag without adding an entry
        // for A.
        InputFeed.TouchUp(7, pb);
        Runtime.Frame();
        Assert.Equal(new[] { "up:B:7", "end:B:7", "exit:B:7" }, log);
        log.Clear();
        InputFeed.TouchUp(3, pa + new Vector2(0, 20));
        Runtime.Frame();
        Assert.Equal(new[] { "up:A:3", "end:A:3", "exit:A:3" }, log);
    }

    /// <summary>
    /// The finger counts as a pointer over the UI while it is down. On release it is gone, so exit
    /// follows the click and the query for id 0 turns false.
    /// </summary>
    [Fact]
    public void Touch_tap_clicks_and_reports_pointer_over_ui()
    {
        var a = Target("A", Canvas.transform, new Vector2(100, 100), Vector2.Zero, pointer: true);
        Runtime.Frame();
        InputFeed.TouchDown(0, new Vector2(400, 300));
        Runtime.Frame();
        Assert.True(Events.IsPointerOverGameObject(0));
        Assert.True(EventSystem.IsPointerOverUI());
        InputFeed.TouchUp(0, new Vector2(400, 300));
        Runtime.Frame();
        Assert.Equal(new[] { "enter:A:0", "down:A:0", "up:A:0", "click:A:0", "exit:A:0" }, log);
        Assert.False(Events.IsPointerOverGameObject(0));
        _ = a;
    }

    [Fact]
    public void Wheel_scrolls_the_element_under_the_mouse()
    {
        var a = Target("A", Canvas.transform, new Vector2(100, 100), Vector2.Zero);
        Runtime.Frame();
        MouseTo(new Vector2(400, 300));
        // The wheel step is fed once the pointer is already on A, and takes a further frame to be
        // delivered.
        InputFeed.AddScroll(new Vector2(0, 1));
        Runtime.Frame();
        Assert.Equal("scroll:A", log[^1]);
        _ = a;
    }

    [Fact]
    public void Event_trigger_added_at_run_time_gets_down_up_and_exit()
    {
        var img = Widget<Image>("Pad", Canvas.transform, new Vector2(100, 100));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add($"down {e.position}"));
        trigger.Add(EventTriggerType.PointerUp, _ => seen.Add("up"));
        trigger.Add(EventTriggerType.PointerExit, _ => seen.Add("exit"));
        Runtime.Frame();
        ClickAt(new Vector2(400, 300));
        // Exit needs this move away, because the mouse still hovers after the click. The expected
        // "down" text below is Vector2's own string form of the press position.
        MouseTo(new Vector2(0, 0));
        Assert.Equal(new[] { "down <400, 300>", "up", "exit" }, seen);
    }

    /// <summary>
    /// The path names the objects from the canvas down. The click takes effect inside the call: no
    /// frame runs between it and the assertions.
    /// </summary>
    [Fact]
    public void Click_by_path_presses_the_button_and_fails_for_missing_or_disabled_ones()
    {
        var panel = Box("Panel", Canvas.transform, new Vector2(300, 300));
        var button = Widget<Button>("OK", panel.transform, new Vector2(80, 30));
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.True(UiAutomation.Click("Canvas/Panel/OK"));
        Assert.Equal(1, clicks);
        Assert.False(UiAutomation.Click("Canvas/Panel/Cancel"));
        button.interactable = false;
        // The result for the disabled button is not read; the final count of 1 is what shows that
        // it did not click.
        UiAutomation.Click("Canvas/Panel/OK");
        panel.gameObject.SetActive(false);
        Assert.False(UiAutomation.Click("Canvas/Panel/OK"));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Mouse entries carry pointer id -1. Finger 0 goes down at the same point and in the same
    /// frame as the mouse button, and no entry with id 0 may appear, so A gets one press and one
    /// click.
    /// </summary>
    [Fact]
    public void Finger_reported_under_the_held_mouse_is_not_a_second_press()
    {
        var a = Target("A", Canvas.transform, new Vector2(100, 100), Vector2.Zero, pointer: true);
        Runtime.Frame();
        var p = new Vector2(400, 300);
        InputFeed.SetMousePosition(p);
        InputFeed.SetMouseButton(0, true);
        InputFeed.TouchDown(0, p);
        Runtime.Frame();
        InputFeed.SetMouseButton(0, false);
        InputFeed.TouchUp(0, p);
        Runtime.Frame();
        Assert.Equal(new[] { "enter:A:-1", "down:A:-1", "up:A:-1", "click:A:-1" }, log);
        _ = a;
    }
}
