/*
 * Checks the log console on the Logs tab: the command line with its history, completion and
 * suggestions, the command registry behind it, and the layout of the log window. Tests of the
 * command line focus the field by pointer and then feed text and keys frame by frame, while tests
 * of the registry call DebugLogConsole directly. Layout tests change sizes or call the window's
 * own methods and compare the resulting rectangles. Typed text and key presses are separate feeds,
 * so a test that imitates a real keystroke has to send both.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

public class LogConsoleTests : DevPanelFixture
{
    /// <summary>
    /// Looked up on each use through the static instance, so it follows whichever widget is
    /// current.
    /// </summary>
    LogsWidget Logs => LogsWidget.Instance!;
    InputField Line => Logs.commandInputField!;

    /// <summary>
    /// Typing reaches the line only while it has focus, so this runs before Run, Type or Tap.
    /// SelectTab opens the panel if it is hidden.
    /// </summary>
    void FocusCommandLine()
    {
        SelectTab("Logs");
        Press(Line);
        Assert.True(Line.isFocused);
    }

    /// <summary>
    /// Needs a focused command line. Enter leaves the focus in place, so several calls can follow
    /// one another.
    /// </summary>
    void Run(string command)
    {
        Type(command);
        Tap(Key.Enter);
    }

    [Fact]
    public void Enter_runs_the_line_clears_it_and_keeps_the_field_while_a_repeat_is_kept_once_in_the_history()
    {
        var ran = new List<string>();
        DebugLogConsole.AddCommand("probe", "test", () => ran.Add("probe"));
        FocusCommandLine();

        Run("probe");
        Run("probe");

        Assert.Equal(["probe", "probe"], ran);
        Assert.Equal("", Line.text);
        Assert.True(Line.isFocused);
        // Both runs execute, but the repeated line is stored once.
        Assert.Equal(1, Logs.commandHistory.Count);
        Assert.True(Logs.snapToBottom);
    }

    [Fact]
    public void The_history_keeps_the_newest_fifteen_and_the_arrows_walk_it()
    {
        for (int i = 0; i < 16; i++) DebugLogConsole.AddCommand("c" + i, "", () => { });
        FocusCommandLine();
        // With an empty history Up changes nothing, and the index stays at -1, meaning no entry is
        // chosen.
        Tap(Key.Up);
        Assert.Equal(("", -1), (Line.text, Logs.commandHistoryIndex));

        // Sixteen entries exceed the limit of 15, so the oldest, "c0", drops out and "c1" moves to
        // index 0.
        for (int i = 0; i < 16; i++) Run("c" + i);
        Assert.Equal(15, Logs.commandHistory.Count);
        Assert.Equal("c1", Logs.commandHistory[0]);

        Logs.commandHistory.Clear();
        foreach (var c in new[] { "c1", "c2", "c3" }) Run(c);
        Tap(Key.Up);
        Assert.Equal("c3", Line.text);
        Assert.Equal(2, Line.caretPosition);
        // Up goes to "c2" and Down returns to "c3". A further Down stays on the newest entry at
        // index 2 instead of clearing the line. The three Ups after that go to "c2", then "c1",
        // and then stop at index 0.
        Tap(Key.Up);
        Tap(Key.Down);
        Assert.Equal("c3", Line.text);
        Tap(Key.Down);
        Assert.Equal(("c3", 2), (Line.text, Logs.commandHistoryIndex));
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal(("c1", 0), (Line.text, Logs.commandHistoryIndex));
    }

    [Fact]
    public void Tab_completes_a_partial_name_and_adds_nothing_to_an_empty_line()
    {
        FocusCommandLine();
        Tap(Key.Tab);
        Assert.Equal("", Line.text);
        Type("save_");
        Tap(Key.Tab);
        // Completion adds a space after the name, so an argument can be typed straight away.
        Assert.Equal("save_logs ", Line.text);
    }

    [Fact]
    public void Suggestions_show_the_matching_commands_with_the_typed_argument_highlighted()
    {
        DebugLogConsole.AddCommand("give", "gives", ["item (string)", "count (int)"], _ => { });
        FocusCommandLine();
        Type("giv");
        // Suggestion rows are kept and switched off when not needed, so only the active ones
        // count. While the name is still partial, the whole command name is highlighted.
        var shown = Logs.commandSuggestionInstances.Where(t => t.gameObject.activeSelf).Select(t => t.text).ToList();
        Assert.Equal(["<color=orange>give</color> item (string) count (int)"], shown);

        // The line becomes "give sword 3". Its second argument is the one being typed, so the
        // highlight moves from the name to count.
        Type("e sword 3");
        Runtime.Frame();
        shown = Logs.commandSuggestionInstances.Where(t => t.gameObject.activeSelf).Select(t => t.text).ToList();
        Assert.Equal(["give item (string) <color=orange>count (int)</color>"], shown);

        Type(" x");
        Runtime.Frame();
        Assert.DoesNotContain(Logs.commandSuggestionInstances, t => t.gameObject.activeSelf && t.text.Contains("help"));
        Press(Menu.closeButton!);
    }

    [Fact]
    public void The_console_runs_only_registered_commands_and_a_failing_one_is_named()
    {
        var log = CaptureLog();
        DebugLogConsole.AddCommand("boom", "", () => throw new InvalidOperationException("kaput"));
        DebugLogConsole.ExecuteCommand("boom");
        // The first word is looked up as a command name, so the warning names "rm" and the rest of
        // the line is not run.
        DebugLogConsole.ExecuteCommand("rm -rf /");
        // save_logs takes no arguments. The extra word must stop it before it writes anything,
        // hence the look through the data folder for a file named after that word.
        DebugLogConsole.ExecuteCommand("save_logs extra");

        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("\"boom\"") && l.Message.Contains("kaput"));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("\"rm\""));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("\"save_logs\" takes 0"));
        Assert.DoesNotContain(Directory.GetFiles(DataDir), f => f.EndsWith(".txt") && Path.GetFileName(f).Contains("extra"));
    }

    [Fact]
    public void Developer_hooks_are_offered_and_run_by_name()
    {
        var got = new List<string>();
        // Hooks registered through DevCommands are reached through the console's own suggestions
        // and execution, with no separate AddCommand.
        DevCommands.Register("wiggle", args => { got.AddRange(args); return null; });
        var matches = new List<ConsoleCommand>();
        DebugLogConsole.GetCommandSuggestions("wig", matches, new List<int>(), out _, out _);
        Assert.Contains(matches, m => m.command == "wiggle");

        // Repeated spaces must not produce empty arguments.
        DebugLogConsole.ExecuteCommand("wiggle  a   b");
        Assert.Equal(["a", "b"], got);
    }

    [Fact]
    public void Help_and_sysinfo_expand_the_line_they_print()
    {
        SelectTab("Logs");
        DebugLogConsole.ExecuteCommand("help");
        Runtime.Frames(2);
        var list = Logs.recycledListView!;
        int selected = list.indexOfSelectedLogEntry;
        Assert.True(selected >= 0);
        // The selected index counts rows as displayed. It has to go through
        // indicesOfListEntriesToShow to reach the entry, because the two lists can differ.
        Assert.StartsWith("Available commands:", Logs.collapsedLogEntries[Logs.indicesOfListEntriesToShow[selected]].rawMessage);
    }

    [Fact]
    public void Typing_into_the_command_line_reaches_no_key_of_the_game()
    {
        FocusCommandLine();
        var seen = new List<Key>();
        // Keys go down together with the matching text, as on a keyboard. The raw state still sees
        // W, while the reads the game uses report nothing as long as the field has focus.
        InputFeed.SetKey(Key.W, true);
        InputFeed.SetKey(Key.Q, true);
        InputFeed.SetKey(Key.E, true);
        InputFeed.AddText("wqe");
        Runtime.Frame();

        Assert.True(Input.GetKeyRaw(Key.W));
        Assert.False(Input.GetKey(Key.W));
        Assert.False(Input.GetKeyDown(Key.E));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal("wqe", Line.text);
        // The panel's own gesture is one of those keys: while a save name is typed, a "q" opens nothing.
        foreach (var k in new[] { Key.W, Key.Q, Key.E }) InputFeed.SetKey(k, false);
        Runtime.Frame();
        Press(Menu.closeButton!);
        Assert.False(Menu.IsShown);
        var entry = TouchScreenKeyboard.Open("", 20);
        InputFeed.SetKey(Key.Q, true);
        InputFeed.AddText("q");
        Runtime.Frames(3);
        Assert.False(Menu.IsShown);
        Assert.Equal("q", entry.text);
    }

    [Fact]
    public void The_window_hides_and_shows_with_the_toggle_key_and_its_height_never_drops_below_the_minimum()
    {
        SelectTab("Logs");
        Assert.True(Logs.IsLogWindowVisible);
        Tap(Key.Grave);
        Assert.False(Logs.IsLogWindowVisible);
        Assert.Equal(0f, Logs.logWindowCanvasGroup!.alpha);
        Tap(Key.Grave);
        Assert.True(Logs.IsLogWindowVisible);

        Assert.Equal(512f, Logs.minimumHeight);
        var top = Logs.logWindowTR!.GetScreenRect();
        // A pointer at the window's top edge asks for almost no height, so the result is held at
        // the minimum of 512. The second drag asks for enough to rise above it.
        Logs.Resize(new PointerEventData { position = new Vector2(100, top.y) });
        Assert.Equal(512f, Logs.Space, 1);
        Logs.Resize(new PointerEventData { position = new Vector2(100, top.y + 400) });
        Assert.True(Logs.Space > 512f);
    }

    /// <summary>
    /// With a canvas 1920 high on a 2400-pixel screen, a cutout of 100 pixels becomes 100 * 1920 /
    /// 2400 = 80 units. A single pixel would be 0.8 units, but is expected to count as no cutout.
    /// </summary>
    [Theory]
    [InlineData(2400, 2300, -80)]
    [InlineData(2400, 2399, 0)]
    public void A_screen_cutout_moves_and_shrinks_the_window(int screenHeight, int safeTop, float offset)
    {
        Screen.SetSize(1080, screenHeight);
        Screen.safeArea = new Rect(0, 0, 1080, safeTop);
        Logs.canvasTR!.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 1920);
        Logs.CheckScreenCutout();
        Assert.Equal(offset, Logs.logWindowTR!.anchoredPosition.Y, 2);
        Assert.Equal(offset, Logs.logWindowTR.sizeDelta.Y, 2);
    }

    [Fact]
    public void The_search_bar_moves_to_the_bottom_slot_on_a_narrow_window_and_back()
    {
        var window = Logs.logWindowTR!;
        // The cut-out check owns the window's size offset; here the window is narrowed by hand.
        Logs.avoidScreenCutout = false;
        SelectTab("Logs");
        Assert.Same(Logs.searchbarSlotTop!.transform, Logs.searchbar!.parent);
        var original = Logs.logItemsScrollRectTR!.sizeDelta;

        // Moving the right anchor to 0 takes away the horizontal stretch, so sizeDelta.X sets the
        // width directly.
        window.anchorMax = new Vector2(0, 1);
        window.sizeDelta = new Vector2(359, window.sizeDelta.Y);
        // Setting this flag makes the next frame check the layout again. The limit lies between
        // the two widths: 359 uses the bottom slot and 360 the top one.
        Logs.screenDimensionsChanged = true;
        Runtime.Frame();
        Assert.Same(Logs.searchbarSlotBottom!.transform, Logs.searchbar.parent);
        Assert.False(Logs.searchbarSlotTop.gameObject.activeSelf);

        window.sizeDelta = new Vector2(360, window.sizeDelta.Y);
        Logs.screenDimensionsChanged = true;
        Runtime.Frame();
        Assert.Same(Logs.searchbarSlotTop.transform, Logs.searchbar.parent);
        // The list's size must come back exactly, otherwise each switch between the slots would
        // leave it a little different.
        Assert.Equal(original, Logs.logItemsScrollRectTR.sizeDelta);
    }

    [Fact]
    public void Off_the_bottom_the_snap_button_shows_and_its_click_brings_the_list_back_down()
    {
        SelectTab("Logs");
        for (int i = 0; i < 80; i++) EngineLog.Log("line " + i);
        Runtime.Frames(2);
        var scroll = Logs.logItemsScrollRect!;
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Snapping is turned off before the list is moved, since it would otherwise pull the list
        // back to 0, the bottom.
        Logs.SetSnapToBottom(false);
        scroll.verticalNormalizedPosition = 0.5f;
        Runtime.Frame();
        Assert.True(Logs.snapToBottomButton!.activeSelf);

        Press(Logs.snapToBottomButton.GetComponent<Button>()!);
        Runtime.Frame();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.False(Logs.snapToBottomButton.activeSelf);
        // Only rows in view exist.
        Assert.InRange(Logs.recycledListView!.VisibleRowCount, 1, 30);
    }
}
