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
        InputFeed.SetMouseButton(0, true); FrameWithGui();
        InputFeed.SetMousePosition(new Vector2(50, 20)); FrameWithGui();
        InputFeed.SetMouseButton(0, false); FrameWithGui();
        Assert.Equal(1, o.clicks);
    }

    [Fact]
    public void Text_field_takes_typing_after_focus_up_to_its_length()
    {
        var o = new GameObject("Overlay").AddComponent<Overlay>();
        InputFeed.AddText("zz"); FrameWithGui();
        Assert.Equal("", o.field);
        InputFeed.SetMousePosition(new Vector2(20, 60));
        InputFeed.SetMouseButton(0, true); FrameWithGui();
        InputFeed.SetMouseButton(0, false);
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
        InputFeed.AddScroll(new Vector2(0, -2)); FrameWithGui();
        Assert.Equal(2 * Gui.skin.scrollStep, o.scroll.Y, 3);
        InputFeed.AddScroll(new Vector2(0, -100)); FrameWithGui();
        Assert.Equal(400, o.scroll.Y, 3);
        InputFeed.AddScroll(new Vector2(0, 100)); FrameWithGui();
        Assert.Equal(0, o.scroll.Y, 3);
    }
}
