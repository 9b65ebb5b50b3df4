/*
 * Tests the immediate-mode Gui, whose controls are called again on each GUI run and report through
 * return values. Two nested behaviours lay out fixed controls in OnGUI and keep clicks, text and
 * scroll offsets in fields that the tests read. Input is fed first and FrameWithGui then runs a
 * frame and the GUI hooks, so a press and its release need separate calls to count as two steps.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class GuiTests : EngineFixture
{
    sealed class Overlay : Behaviour
    {
        public int clicks;
        public string field = "";
        public Vector2 scroll;
        public Rect buttonRect = new(10, 10, 100, 30);

        protected override void OnGUI()
        {
            Gui.Box(new Rect(0, 0, 300, 300));
            if (Gui.Button(buttonRect, "Retry")) clicks++;
            // Text and scroll offset go in as arguments and come back changed; if the result were
            // not stored, the edit would be lost on the next run.
            field = Gui.TextField(new Rect(10, 50, 200, 24), field, 5);
            scroll = Gui.BeginScrollView(new Rect(10, 100, 200, 100), scroll, new Rect(0, 0, 180, 500));
            Gui.Label(new Rect(0, 0, 180, 20), "line");
            Gui.EndScrollView();
        }
    }

    static void FrameWithGui() { Runtime.Frame(); Runtime.RunGuiHooks(); }

    [Fact]
    public void Button_reports_a_click_only_for_a_press_and_release_on_it()
    {
        var o = new GameObject("Overlay").AddComponent<Overlay>();
        InputFeed.SetMousePosition(new Vector2(50, 20));
        FrameWithGui();
        InputFeed.SetMouseButton(0, true); FrameWithGui();
        Assert.Equal(0, o.clicks);
        InputFeed.SetMouseButton(0, false); FrameWithGui();
        Assert.Equal(1, o.clicks);

        // Pressed elsewhere and released over the button: no click.
        InputFeed.SetMousePosition(new Vector2(250, 250)); FrameWithGui();
        // The press lands outside, so the later release over the button must leave the count at 1.
        InputFeed.SetMouseButton(0, true); FrameWithGui();
        InputFeed.SetMousePosition(new Vector2(50, 20)); FrameWithGui();
        InputFeed.SetMouseButton(0, false); FrameWithGui();
        Assert.Equal(1, o.clicks);
    }

    [Fact]
    public void Text_field_takes_typing_after_focus_up_to_its_length()
    {
        var o = new GameObject("Overlay").AddComponent<Overlay>();
        // Typing without focus is dropped, not kept: "zz" does not turn up once the field has been
        // clicked.
        InputFeed.AddText("zz"); FrameWithGui();
        Assert.Equal("", o.field);
        InputFeed.SetMousePosition(new Vector2(20, 60));
        InputFeed.SetMouseButton(0, true); FrameWithGui();
        InputFeed.SetMouseButton(0, false);
        // Seven characters meet a limit of 5, so the last two are cut. They arrive with the
        // release, when the press has already given the field focus.
        InputFeed.AddText("Привет!"); FrameWithGui();
        Assert.Equal("Приве", o.field);
        InputFeed.SetKey(Key.Backspace, true); FrameWithGui();
        Assert.Equal("Прив", o.field);
    }

    [Fact]
    public void Scroll_view_scrolls_with_the_wheel_and_clamps()
    {
        var o = new GameObject("Overlay").AddComponent<Overlay>();
        InputFeed.SetMousePosition(new Vector2(50, 150));
        // A negative wheel step raises the offset, by scrollStep per unit. Content 500 high in a
        // view of 100 leaves 400 to scroll, which is the upper clamp tested below.
        InputFeed.AddScroll(new Vector2(0, -2)); FrameWithGui();
        Assert.Equal(2 * Gui.skin.scrollStep, o.scroll.Y, 3);
        InputFeed.AddScroll(new Vector2(0, -100)); FrameWithGui();
        Assert.Equal(400, o.scroll.Y, 3);
        InputFeed.AddScroll(new Vector2(0, 100)); FrameWithGui();
        Assert.Equal(0, o.scroll.Y, 3);
    }

    sealed class Nested : Behaviour
    {
        public readonly List<string> clicked = new();
        public Vector2 scroll = new(0, 40);

        protected override void OnGUI()
        {
            Gui.Window(7, new Rect(100, 100, 300, 300), _ =>
            {
                // Window content counts from the window's corner, so this button covers x 110..210
                // and y 130..150 on screen.
                if (Gui.Button(new Rect(10, 30, 100, 20), "In window")) clicked.Add("window");
                scroll = Gui.BeginScrollView(new Rect(10, 60, 200, 100), scroll, new Rect(0, 0, 180, 400));
                // Scrolled by 40: this button shows at y 100+60+50-40 = 170 on screen, and parts outside the view do not react.
                if (Gui.Button(new Rect(0, 50, 100, 20), "Row")) clicked.Add("row");
                // Unclipped, this row would show at y 100+60+300-40 = 420, and the view ends at
                // 260. The theory's click at y 425 aims at that spot.
                if (Gui.Button(new Rect(0, 300, 100, 20), "Hidden row")) clicked.Add("hidden");
                Gui.EndScrollView();
            }, "Tools");
        }
    }

    [Theory]
    [InlineData(150f, 135f, "window")]
    [InlineData(150f, 175f, "row")]
    [InlineData(150f, 425f, null)]          // the row laid out at 300 is outside the view: clipped away
    public void Controls_inside_windows_and_scroll_views_use_their_offsets_and_clipping(float x, float y, string? expected)
    {
        var n = new GameObject("Tools").AddComponent<Nested>();
        InputFeed.SetMousePosition(new Vector2(x, y)); FrameWithGui();
        InputFeed.SetMouseButton(0, true); FrameWithGui();
        InputFeed.SetMouseButton(0, false); FrameWithGui();
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, n.clicked);
    }

    /// <summary>
    /// At width 500 "short" stays on one line, so its height is the unit for the rest: three
    /// explicit lines give three times as much, and half the font size gives half.
    /// </summary>
    [Fact]
    public void Calc_height_grows_with_wrapped_lines_and_the_skin_size()
    {
        Gui.skin.fontSize = 20;
        float one = Gui.CalcHeight("short", 500);
        float lines = Gui.CalcHeight("a\nb\nc", 500);
        Assert.Equal(3 * one, lines, 2);
        float wrapped = Gui.CalcHeight(string.Join(' ', Enumerable.Repeat("word", 40)), 200);
        Assert.True(wrapped > 4 * one);
        Gui.skin.fontSize = 10;
        Assert.Equal(one / 2, Gui.CalcHeight("short", 500), 2);
    }
}
