/*
 * Checks three small helpers: the factory that copies a tutorial button under a parent, the
 * component that logs the life of its object, and the editor button's click event. Bad input to
 * the factory shows up as a null result and an error in the log, not as an exception, so that test
 * counts log entries and scene objects.
 */
using _Game.Scripts.Utility;
using Engine;
using Tullin.TutorialSystem;

namespace Game.Tests.Core.Utils;

public class DebugHelpersTests : GameFixture
{
    [Fact]
    public void Tutorial_button_is_created_under_its_parent()
    {
        var template = new GameObject("Button");
        var parent = new GameObject("Panel");

        var copy = TutorialHelperPanel.CreateInstanceFromPrefab(template, parent.transform);

        Assert.NotNull(copy);
        Assert.NotSame(template, copy);
        Assert.Same(parent.transform, copy!.transform.parent);
    }

    [Fact]
    public void Tutorial_button_with_a_missing_parent_creates_nothing_and_logs_an_error()
    {
        var log = CaptureLog();
        var template = new GameObject("Button");
        // Counted after the template exists, so that it is not mistaken for a new copy.
        int before = SceneManager.AllObjects().Count();

        Assert.Null(TutorialHelperPanel.CreateInstanceFromPrefab(template, null));
        Assert.Null(TutorialHelperPanel.CreateInstanceFromPrefab<GameObject>(null, new GameObject("P").transform));

        // The one extra object is the parent "P" made for the second call. A copy made by either
        // call would push the count higher.
        Assert.Equal(before + 1, SceneManager.AllObjects().Count());
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Disabler_debugger_logs_enable_disable_and_destroy_with_its_object()
    {
        var log = CaptureLog();
        var go = new GameObject("Crate");
        // The object is already active, so the "enabled" line is expected from adding the
        // component.
        go.AddComponent<ObjectDisablerDebugger>();
        go.SetActive(false);
        // Destroys at once, so the last message is in the log without running a frame.
        EngineObject.DestroyImmediate(go);

        // Filtering by context keeps out lines about other objects. ReferenceEquals compares the
        // bare reference, which still works once the object is destroyed.
        var lines = log.Where(e => e.Level == LogLevel.Log && ReferenceEquals(e.Context, go)).Select(e => e.Message).ToArray();
        Assert.Equal(new[]
        {
            "Game Object by name Crate is enabled",
            "Game Object by name Crate is disabled",
            "Game Object by name Crate is destroyed",
        }, lines);
    }

    [Fact]
    public void Editor_button_click_raises_its_event()
    {
        var b = new GameObject("b").AddComponent<EditorButton>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.Click();
        Assert.Equal(1, clicks);
    }
}
