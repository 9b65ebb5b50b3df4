using System.Numerics;
using Engine;
using Engine.UI;
using Hollin;
using Hollin.Analytics.Performance;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

/// <summary>
/// A headless engine with the real developer panel built from its template and launched, as the game's start-up
/// does it, at 1280 x 720. Helpers press, hold and type the way a person does: through the pointer and the keys.
/// </summary>
public abstract class DevPanelFixture : GameFixture
{
    protected DevMenu Menu = null!;

    protected DevPanelFixture(bool launch = true)
    {
        TestPages.Reset();
        Screen.SetSize(1280, 720);
        if (launch) Launch();
    }

    public override void Dispose()
    {
        TestPages.Reset();
        base.Dispose();
    }

    protected void Launch()
    {
        SelfInstancingMono.CreateInstances();
        Menu = DevMenuStart.PlaceAndLaunch()!;
        Runtime.Frames(2);
    }

    /// <summary>Restarts on the same data folder and launches a fresh panel, as the next run of the game would.</summary>
    protected void RestartAndLaunch()
    {
        Restart(() => TestPages.Reset());
        Screen.SetSize(1280, 720);
        Launch();
    }

    protected Section SectionNamed(string name) => Menu.sectionsMap[name];

    /// <summary>The widget of a section (nested ones too) whose label, or caption for a button, reads <paramref name="text"/>.</summary>
    protected T WidgetIn<T>(string section, string text) where T : Widget =>
        SectionNamed(section).Widgets.OfType<T>().First(w => w.Label == text || w is ButtonWidget b && b.Caption == text);

    protected void OpenPanel()
    {
        InputFeed.SetKey(Key.Q, true);
        Runtime.Frame();
        InputFeed.SetKey(Key.Q, false);
        Runtime.Frame();
    }

    protected void SelectTab(string section)
    {
        if (!Menu.IsShown) OpenPanel();
        Press(Menu.tabControl!.tabsButtons[Menu.tabControl.sections.FindIndex(s => s.Name == section)]);
    }

    protected static Vector2 CentreOf(Component c) => c.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>Moves the mouse onto the control, presses and releases it, a frame each.</summary>
    protected static void Press(Component c)
    {
        Canvas.ForceUpdateCanvases();
        var at = CentreOf(c);
        InputFeed.SetMousePosition(at);
        Runtime.Frame();
        InputFeed.SetMouseButton(0, true);
        Runtime.Frame();
        InputFeed.SetMouseButton(0, false);
        Runtime.Frame();
    }

    /// <summary>Presses at a control, moves by <paramref name="delta"/> window pixels in steps, releases.</summary>
    protected static void Drag(Component c, Vector2 delta, int steps = 4)
    {
        Canvas.ForceUpdateCanvases();
        var at = CentreOf(c);
        InputFeed.SetMousePosition(at);
        Runtime.Frame();
        InputFeed.SetMouseButton(0, true);
        Runtime.Frame();
        for (int i = 1; i <= steps; i++)
        {
            InputFeed.SetMousePosition(at + delta * i / steps);
            Runtime.Frame();
        }
        InputFeed.SetMouseButton(0, false);
        Runtime.Frame();
    }

    protected static void Type(string text)
    {
        InputFeed.AddText(text);
        Runtime.Frame();
    }

    protected static void Tap(Key key)
    {
        InputFeed.SetKey(key, true);
        Runtime.Frame();
        InputFeed.SetKey(key, false);
        Runtime.Frame();
    }

    protected static FrameDataProvider Provider() => (FrameDataProvider)PerformanceAnalytics.Instance!.GetFrameDataProvider();
}

/// <summary>Pages of the test assembly: the panel's scan finds them in every test; they act only when armed.</summary>
public static class TestPages
{
    public static bool ThrowInSetWidgets;
    public static bool NeedsInjection;
    public static readonly List<string> Built = new();

    public static void Reset()
    {
        ThrowInSetWidgets = false;
        NeedsInjection = false;
        Built.Clear();
    }
}

public class ThrowingTestPage : DevMenuBehaviour
{
    public override void SetWidgets()
    {
        TestPages.Built.Add(nameof(ThrowingTestPage));
        if (TestPages.ThrowInSetWidgets) throw new InvalidOperationException("page broke");
    }
}

public class InjectedTestPage : DevMenuBehaviour
{
    [Inject] public Random? source;

    public override void SetWidgets() => TestPages.Built.Add(nameof(InjectedTestPage) + (source is null ? "" : " injected"));
}
