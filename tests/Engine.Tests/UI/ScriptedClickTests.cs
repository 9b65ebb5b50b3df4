/*
 * Drives the UI from a parsed input script instead of a real mouse or keyboard. A script line
 * starts with the number of the frame it applies to, so each test adds the script device first and
 * then runs enough frames to reach the last line.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScriptedClickTests : UiFixture
{
    [Fact]
    public void A_click_by_name_presses_the_first_visible_element_of_that_name()
    {
        var hidden = ButtonAt("Go", new Vector2(-200, 0));
        // This button shares the name and was created first, so a search that ignored visibility
        // could pick it.
        hidden.gameObject.SetActive(false);
        var shown = ButtonAt("Go", new Vector2(200, 0));
        var other = ButtonAt("Other", Vector2.Zero);
        var clicks = new List<string>();
        hidden.onClick.AddListener(() => clicks.Add("hidden"));
        shown.onClick.AddListener(() => clicks.Add("shown"));
        other.onClick.AddListener(() => clicks.Add("other"));
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse("2 click Go")));

        for (int i = 0; i < 4; i++) Runtime.Frame();

        // A single entry means one press only; afterwards the pointer rests on the button's centre
        // with the mouse button released.
        Assert.Equal(new[] { "shown" }, clicks);
        Assert.Equal(CentreOf(shown), Input.mousePosition);
        Assert.False(Input.GetMouseButton(0));
    }

    Button ButtonAt(string name, Vector2 position)
        => Widget<Image>(name, Canvas.transform, new Vector2(80, 30), position).gameObject.AddComponent<Button>();

    [Fact]
    public void A_click_on_a_missing_name_logs_an_error_and_the_run_goes_on()
    {
        var log = CaptureLog();
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse("2 click Nowhere\n3 key down W")));

        for (int i = 0; i < 3; i++) Runtime.Frame();

        // The failed click costs exactly one error, and the line for frame 3 still runs and leaves
        // W held.
        var error = Assert.Single(log, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Input script", error.Message);
        Assert.Contains("frame 2", error.Message);
        Assert.Contains("Nowhere", error.Message);
        Assert.True(Input.GetKey(Key.W));
    }
}
