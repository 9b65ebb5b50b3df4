/*
 * Tests the developer panel's log view from the arrival of a line to its display, count, search,
 * saving and the exception marker. Lines come in through the logging calls or straight through
 * ReceivedLog, wait in queuedLogEntries, and become entries when a frame runs or ProcessQueuedLogs
 * is called, so most tests run a frame before they look. The constructor pins the wall clock
 * first, because the time in front of each line and the name of the saved file come from it. The
 * view also lists lines written during startup, so tests filter by text, compare with an earlier
 * count or clear first.
 */
using Engine;
using Engine.UI;
using Hollin;
using Tespa.DevPanel;

namespace Game.Tests.DevTools;

public class LogsViewTests : DevPanelFixture
{
    /// <summary>
    /// Read from the singleton on each use, so it follows the instance when a test destroys the
    /// view and builds another.
    /// </summary>
    LogsWidget Logs => LogsWidget.Instance!;

    public LogsViewTests()
    {
        // Gives the prefix "[12:30:00]" and the file name "01-03-2026--12-30-00.txt". Day and
        // month differ, so a swap of the two in the name would show.
        WallClock.SetStart(new DateTime(2026, 3, 1, 12, 30, 0, DateTimeKind.Local));
        Runtime.Frame();
    }

    /// <summary>
    /// The view's list holds positions in collapsedLogEntries, not entries, so each is looked up
    /// here. The array is a snapshot: call this again after a filter, a search or new lines.
    /// </summary>
    DebugLogEntry[] Shown() => Logs.indicesOfListEntriesToShow.Select(i => Logs.collapsedLogEntries[i]).ToArray();

    /// <summary>
    /// Message and stack trace share 10000 characters, and a negative stackLength stands for a null
    /// trace. 6000 and 6000 are cut to 5000 each; with 1000 and 9500 the message stays whole and
    /// leaves 9000 to the trace; 12000 without a trace keeps the full 10000.
    /// </summary>
    [Theory]
    [InlineData(6000, 6000, 5000, 5000)]
    [InlineData(1000, 9500, 1000, 9000)]
    [InlineData(12000, -1, 10000, -1)]
    [InlineData(100, 200, 100, 200)]
    public void Over_long_logs_are_cut_to_the_limit_with_the_marker(int messageLength, int stackLength, int keptMessage, int keptStack)
    {
        // No frame runs after this call, so the entry is still the last one in the queue when it
        // is read.
        Logs.ReceivedLog(new string('m', messageLength), stackLength < 0 ? null : new string('s', stackLength), LogLevel.Error);
        var queued = Logs.queuedLogEntries.Last();

        Assert.Equal(keptMessage, queued.logString.Length);
        Assert.Equal(keptStack, queued.stackTrace?.Length ?? -1);
        // The exact lengths above include the marker, so it takes the place of text and is not
        // added on top. In the trace it is followed by a line break.
        if (keptMessage < messageLength) Assert.EndsWith("<truncated>", queued.logString);
        if (stackLength >= 0 && keptStack < stackLength) Assert.EndsWith("<truncated>\n", queued.stackTrace);
    }

    [Fact]
    public void A_limit_below_24_is_raised_with_a_warning()
    {
        // The running view has to go first, so that the new one can become LogsWidget.Instance, as
        // asserted below.
        EngineObject.DestroyImmediate(Logs.gameObject);
        // New widgets are made from the instance in widgetsMap, so the low limit is set there
        // before AddWidget runs; the check on the limit happens while the view is created.
        var prototype = (LogsWidget)Menu.widgetsMap[typeof(LogsWidget)];
        prototype.maxLogLength = 10;
        var log = CaptureLog();

        Menu.BeginGroup("Auto Tests");
        var view = Menu.AddWidget<LogsWidget>(null)!;
        Menu.EndGroup();

        Assert.Same(view, LogsWidget.Instance);
        Assert.Equal(24, view.maxLogLength);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("maxLogLength 10"));
        view.ReceivedLog(new string('m', 30), new string('s', 30), LogLevel.Log);
        var q = view.queuedLogEntries.Last();
        // 30 and 30 characters are cut to 24 together, which is twice the 12 characters of the
        // trace's marker with its line break.
        Assert.Equal(24, q.logString.Length + q.stackTrace!.Length);
    }

    [Fact]
    public void Equal_lines_of_one_second_collapse_and_every_one_is_counted_and_saved()
    {
        Logs.CollapseButtonPressed();
        for (int i = 0; i < 3; i++) EngineLog.LogWarning("careful");
        Runtime.Frame();
        // Moves to the next second. Entries collapse by the text with its time, so the same
        // message now starts a second entry.
        Clock.Advance(1.0);
        EngineLog.LogWarning("careful");
        Runtime.Frame();

        var shown = Shown().Where(e => e.rawMessage == "careful").ToArray();
        Assert.Equal([3, 1], shown.Select(e => e.count));
        Assert.Equal(["[12:30:00] careful", "[12:30:01] careful"], shown.Select(e => e.logString));
        Assert.Equal("4", Logs.warningEntryCountText!.text);
        // Split gives one part more than there are matches: four saved lines make five parts. The
        // saved text repeats a collapsed line as often as it came.
        Assert.Equal(4, Logs.GetAllLogs().Split("careful").Length - 1);
    }

    [Fact]
    public void A_repeat_of_a_line_in_view_allocates_nothing_and_its_count_shows_by_the_next_frame()
    {
        SelectTab("Logs");
        Logs.CollapseButtonPressed();
        // A first burst grows the view's lists; clearing keeps their room.
        for (int i = 0; i < 1001; i++) Logs.ReceivedLog("again", null, LogLevel.Log);
        Runtime.Frame();
        Logs.ClearLogs();
        // Makes the one entry and its visible row that the later repeats must find; they have to
        // fall in the same second, or they would start a new entry.
        EngineLog.Log("again");
        Runtime.Frames(2);
        var row = Logs.recycledListView!.VisibleRows.Single(r => r.Entry?.rawMessage == "again");

        // Past the few hundred numbers whose texts the runtime keeps ready.
        for (int i = 0; i < 1000; i++) Logs.ReceivedLog("again", null, LogLevel.Log);
        // Queueing is finished by now, so only the processing is measured, and only on this
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Logs.ProcessQueuedLogs();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One first line and 1000 repeats. The count is right at once, while the row's text is
        // read only after further frames.
        Assert.Equal(1001, row.Entry!.count);
        Runtime.Frames(2);
        Assert.Equal("1001", row.logCountText!.text);
    }

    [Fact]
    public void Filters_search_and_clearing_pick_the_rows_and_counters_keep_counting()
    {
        Logs.FilterWarningButtonPressed();
        // Startup may have logged warnings of its own, so the counter is compared with its earlier
        // value. It rises even while the filter hides the line.
        int warningsBefore = Logs.warningEntryCount;
        EngineLog.LogWarning("hidden warning");
        Runtime.Frame();
        Assert.Equal(warningsBefore + 1, Logs.warningEntryCount);
        Assert.DoesNotContain(Shown(), e => e.rawMessage == "hidden warning");
        Logs.FilterWarningButtonPressed();
        Assert.Contains(Shown(), e => e.rawMessage == "hidden warning");

        // The search reads the time in front of the message too.
        Logs.SearchTermChanged(" 12:3 ");
        // Spaces around the term are trimmed. The clock stands at 12:30, so the time in front of
        // the lines matches.
        Assert.Equal("12:3", Logs.searchTerm);
        Assert.All(Shown(), e => Assert.Contains("12:3", e.logString));
        // Assert.All passes on an empty list, so this makes sure that rows were checked at all.
        Assert.NotEmpty(Shown());
        Logs.SearchTermChanged("needle");
        EngineLog.Log("a needle here");
        EngineLog.Log("nothing");
        Runtime.Frame();
        Assert.Equal(["a needle here"], Shown().Select(e => e.rawMessage));
        // An empty term ends the search, and the line that arrived hidden during it appears: a
        // search picks rows but drops no entries.
        Logs.SearchTermChanged("");
        Assert.False(Logs.isInSearchMode);
        Assert.Contains(Shown(), e => e.rawMessage == "nothing");

        Logs.ClearLogs();
        Assert.Empty(Shown());
        Assert.Equal(("0", "0", "0"), (Logs.infoEntryCountText!.text, Logs.warningEntryCountText!.text, Logs.errorEntryCountText!.text));
        Assert.Equal("", Logs.GetAllLogs());
    }

    [Fact]
    public void Lines_from_four_threads_all_arrive_each_thread_in_order()
    {
        Logs.ClearLogs();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 1000; i++) EngineLog.Log($"t{t} {i}");
        })).ToArray();
        foreach (var t in threads) t.Start();
        // With all threads joined, every line is queued before the single frame that processes
        // them.
        foreach (var t in threads) t.Join();
        Runtime.Frame();

        // This list has one index for each line received, in order of arrival, so it keeps the
        // sequence that collapsed entries alone would lose.
        var lines = Logs.uncollapsedLogEntriesIndices.Select(i => Logs.collapsedLogEntries[i].rawMessage).Where(m => m.StartsWith('t')).ToList();
        Assert.Equal(4000, lines.Count);
        // Only the order within a thread is checked; the threads may interleave in any way.
        for (int t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(0, 1000).Select(i => $"t{t} {i}"), lines.Where(l => l.StartsWith($"t{t} ")));
    }

    [Fact]
    public void Saving_writes_a_file_named_from_the_clock_and_an_unwritable_folder_is_reported()
    {
        EngineLog.LogError("the probe's exception line");
        Runtime.Frame();
        var log = CaptureLog();

        DebugLogConsole.ExecuteCommand("save_logs");

        var path = Path.Combine(DataDir, "01-03-2026--12-30-00.txt");
        Assert.True(File.Exists(path));
        Assert.Contains("the probe's exception line\n", File.ReadAllText(path));
        Assert.Contains(log, l => l.Message == "Logs saved to: " + path);

        // A folder in the file's place: the save fails and says so.
        File.Delete(path);
        // The file name changes with the second, so the advance gives a new one. LogFilePath is
        // read in the same second as the save, so the folder stands just where the file would go.
        Clock.Advance(1.0);
        var blocked = LogsWidget.LogFilePath();
        Directory.CreateDirectory(blocked);
        // Drops the report of the first save, so that the last assertion speaks only of the failed
        // one.
        log.Clear();
        DebugLogConsole.ExecuteCommand("save_logs");
        Assert.Single(log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Logs could not be saved to: " + blocked + ": "));
        Assert.DoesNotContain(log, l => l.Message.StartsWith("Logs saved to: "));
    }

    [Fact]
    public void Every_log_route_reaches_the_view()
    {
        EngineLog.Log("engine line");
        EngineLog.LogException(new InvalidOperationException("hook broke"));
        // With a colour the line reaches the view; the call without one, below, leaves nothing
        // there.
        MyDebug.Log("coloured line", Color.red);
        MyDebug.Log("plain line writes nothing");
        TaskScheduler.UnobservedTaskException += (_, _) => { };
        Runtime.Frame();

        var messages = Logs.collapsedLogEntries.Select(e => e.rawMessage).ToList();
        Assert.Contains("engine line", messages);
        Assert.Contains("System.InvalidOperationException: hook broke", messages);
        Assert.Contains(messages, m => m.Contains("coloured line"));
        Assert.DoesNotContain(messages, m => m.Contains("plain line"));
        // Lines written before the panel existed are listed too.
        Assert.Contains(messages, m => m.StartsWith("Self-instancing service"));
    }

    [Fact]
    public void The_marker_lights_for_an_exception_or_a_line_naming_one_and_goes_dark_when_the_panel_opens()
    {
        var marker = Menu.overlayWidgets.OfType<ExceptionNotificationWidget>().Single();
        Assert.False(marker.indicator!.activeSelf);
        EngineLog.LogWarning("all fine");
        Assert.False(marker.indicator.activeSelf);

        EngineLog.LogError("an Exception in the words");
        // Checked without a frame in between: a line logged on this thread lights the marker at
        // once. The exception from another thread, further down, is looked for only after a frame.
        Assert.True(marker.indicator.activeSelf);
        OpenPanel();
        Assert.False(marker.indicator.activeSelf);
        Press(Menu.closeButton!);

        new Thread(() => EngineLog.LogException(new FormatException("elsewhere"))).Start();
        Thread.Sleep(50);
        Runtime.Frame();
        Assert.True(marker.indicator.activeSelf);
    }
}
