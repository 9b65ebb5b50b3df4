/*
 * Tests the on-screen log overlay: its text size, line wrapping, message list and its copy and
 * close buttons. The size and wrapping tests call GUILogs directly. The button tests build a drawn
 * overlay with Overlay, send a press and a release through Click, and then read the clipboard or
 * check whether the object is still alive.
 */
using System.Numerics;
using Engine;
using Hollin;

namespace Hollin.Tests;

public class GUILogsTests : HollinFixture
{
    /// <summary>
    /// The divisor falls in a straight line from 50 at a width-to-height ratio of 0.5 to 25 at a
    /// ratio of 2, and is held beyond both ends. For 1280 by 720, 720 / 28.7 truncates to 25. The
    /// length limits fit twice the width over the size, less one: 2560 / 25 = 102, so 101.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 26, 54)]    // nearly 0.5: divisor close to 50
    [InlineData(1280, 720, 25, 101)]   // 16:9: divisor 28.7
    [InlineData(500, 1000, 20, 49)]    // 0.5 and taller: height / 50
    [InlineData(2000, 1000, 40, 99)]   // 2:1 and wider: height / 25
    public void Sizes_follow_the_screen_shape(int width, int height, int size, int maxLength)
    {
        var logs = new Engine.GameObject("logs").AddComponent<GUILogs>();

        logs.ComputeSizes(width, height);

        Assert.Equal(size, logs.Size);
        Assert.Equal(maxLength, logs.MaxLength);
    }

    /// <summary>
    /// An inserted break is a space and a line feed. With a limit of 4 the first line takes four
    /// characters, a line after an inserted break takes five (efghi), and one after the message's
    /// own line feed takes three (cde), since that feed is counted.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 4, "abcd \nefghi \nj")]
    [InlineData("abc", 4, "abc")]
    [InlineData("ab\ncdefgh", 4, "ab\ncde \nfgh")]   // a line feed restarts the count from itself
    public void Long_lines_are_broken_without_changing_the_message(string message, int maxLength, string shown)
    {
        Assert.Equal(shown, GUILogs.Wrap(message, maxLength));
    }

    [Fact]
    public void The_overlay_shows_the_very_list_it_was_given()
    {
        var list = new List<string> { "first" };
        var logs = new Engine.GameObject("logs").AddComponent<GUILogs>();
        logs.SetMessages(list);

        // This entry appears only because the overlay holds a reference to the caller's list; a
        // copy would lack it.
        list.Add("second");
        logs.AddMessage("third");

        Assert.Equal(new[] { "first", "second", "third" }, logs.Messages);
    }

    static void FrameWithGui()
    {
        Runtime.Frame();
        Runtime.RunGuiHooks();
    }

    static void Click(Vector2 at)
    {
        InputFeed.SetMousePosition(at);
        // Press and release each get their own frame and GUI pass, so the button sees both states.
        InputFeed.SetMouseButton(0, true);
        FrameWithGui();
        InputFeed.SetMouseButton(0, false);
        FrameWithGui();
    }

    static GUILogs Overlay(params string[] messages)
    {
        var go = new GameObject(SelfInstancingMono.LogsOutputName);
        var logs = go.AddComponent<GUILogs>();
        logs.SetMessages(messages.ToList());
        FrameWithGui();
        return logs;
    }

    [Fact]
    public void The_copy_button_puts_every_message_on_the_clipboard()
    {
        Overlay("one", "two");

        // The copy button covers this point in the left half of the top strip; the close button is
        // clicked at three quarters of the width.
        Click(new Vector2(Screen.width * 0.25f, 5f));

        Assert.Equal("one\n\ntwo\n\n", Application.clipboard);
    }

    [Fact]
    public void The_close_button_removes_the_overlay()
    {
        var logs = Overlay("one");

        Click(new Vector2(Screen.width * 0.75f, 5f));
        // One more frame lets the destruction take effect before the checks.
        Runtime.Frame();

        Assert.False(EngineObject.IsAlive(logs));
        Assert.Null(GameObject.Find(SelfInstancingMono.LogsOutputName));
    }

    [Fact]
    public void An_overlay_without_messages_draws_no_buttons()
    {
        var logs = Overlay();

        Click(new Vector2(Screen.width * 0.75f, 5f));
        Runtime.Frame();

        Assert.True(EngineObject.IsAlive(logs));
    }
}
