using System.Diagnostics;
using System.Globalization;
using Engine;
using Hollin;
using Tespa.DevPanel;

namespace Bench;

/// <summary>
/// The developer panel's log view in the play scene, timed side by side in interleaved rounds (medians):
/// 10,000 queued lines (5,000 distinct, each once again) taken in with collapsing on, against the same lines taken
/// off a locked queue into a plain list; the bytes a repeat costs, for lines out of view and for the line of a row
/// in view; and a play frame with the page "Logs" open while two threads write 50 lines each a frame, against the
/// same frame with the panel closed (the view takes the lines in all the same).
/// Measured (Release, 15 rounds, three runs): 2.4-3.1 ms against 0.33-0.39 ms for the 10,000 lines (7-8 : 1); 0 B a
/// repeat, in view or not (before a row in view wrote its count once a frame, 32 B a repeat past 300); the frame
/// 1.4-1.8 ms with Logs open against 1.1-1.65 ms closed (per-round ratios 1.15-1.35 : 1, noisy).
/// The panel is in developer builds only, so this run needs it built in:
/// Run: dotnet run -c Release -p:IncludeDevPanel=true --project bench -- devpanel-logs [rounds]
/// </summary>
internal static class DevPanelLogsRun
{
    const int Queued = 10_000;
    const int LinesPerThread = 50;
    const int FramesPerRound = 60;

    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 15;
        var dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        try
        {
            StartPlayScene();
            // The game's start-up places the panel after the first scene; this answers that copy or places one.
            var menu = DevMenuStart.PlaceAndLaunch() ?? throw new InvalidOperationException("No developer panel in the play scene");
            Runtime.Frames(2);
            var logs = LogsWidget.Instance ?? throw new InvalidOperationException("No log view on the panel");
            OpenLogs(menu);
            Runtime.Frames(10);
            QueuedLines(logs, rounds);
            Repeats(logs);
            Frames(menu, logs, rounds);
        }
        finally
        {
            BenchEngine.Stop(dataDir);
        }
    }

    static void StartPlayScene()
    {
        Screen.SetSize(1280, 720);
        Prefs.SetInt(SaveController.TUTORIAL_KEY, 1);
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true } && SceneManager.GetActiveScene().name == "Play", 2000);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 2000);
        Runtime.Frames(120);
    }

    static void OpenLogs(DevMenu menu)
    {
        menu.SwitchMenuState(true);
        menu.tabControl!.Select(menu.tabControl.sections.FindIndex(s => s.Name == "Logs"));
    }

    static string[] Lines(string stem, int count) =>
        Enumerable.Range(0, count).Select(i => stem + " " + i.ToString(CultureInfo.InvariantCulture) + ": a part moved").ToArray();

    static void QueuedLines(LogsWidget logs, int rounds)
    {
        // One second for every line: a repeat is equal to its first only within the second it came in.
        WallClock.SetStart(WallClock.Now.Date.AddHours(12));
        var distinct = Lines("line", Queued / 2);
        if (!logs.isCollapseOn) logs.CollapseButtonPressed();
        var rawQueue = new Queue<QueuedDebugLogEntry>(Queued);
        var rawList = new List<QueuedDebugLogEntry>(Queued);
        var rawLock = new object();
        var view = new List<double>();
        var raw = new List<double>();
        for (int r = -2; r < rounds; r++)
        {
            for (int side = 0; side < 2; side++)
            {
                bool viewFirst = r % 2 == 0;
                if ((side == 0) == viewFirst)
                {
                    logs.ClearLogs();
                    for (int i = 0; i < Queued; i++) logs.ReceivedLog(distinct[i % distinct.Length], null, LogLevel.Log);
                    var sw = Stopwatch.StartNew();
                    logs.ProcessQueuedLogs();
                    sw.Stop();
                    if (logs.collapsedLogEntries.Count != distinct.Length) throw new InvalidOperationException($"{logs.collapsedLogEntries.Count} distinct lines kept, not {distinct.Length}");
                    if (r >= 0) view.Add(sw.Elapsed.TotalMicroseconds);
                }
                else
                {
                    rawList.Clear();
                    for (int i = 0; i < Queued; i++) rawQueue.Enqueue(new QueuedDebugLogEntry(distinct[i % distinct.Length], null, LogLevel.Log));
                    var sw = Stopwatch.StartNew();
                    int n = rawQueue.Count;
                    for (int i = 0; i < n; i++)
                    {
                        QueuedDebugLogEntry e;
                        lock (rawLock) e = rawQueue.Dequeue();
                        rawList.Add(e);
                    }
                    sw.Stop();
                    if (r >= 0) raw.Add(sw.Elapsed.TotalMicroseconds);
                }
            }
        }
        double v = Median(view), w = Median(raw);
        Console.WriteLine($"10,000 queued lines, half repeats, collapsing on ({rounds} rounds, medians):");
        Console.WriteLine($"  log view {v:F0} µs, plain list {w:F0} µs: {v / w:F1} : 1 (per-round ratios {Median(Ratios(view, raw)):F1} : 1 median)");
        logs.ClearLogs();
    }

    static void Repeats(LogsWidget logs)
    {
        var distinct = Lines("line", Queued / 2);
        // Out of view: repeats of lines whose rows are not laid out.
        long outOfView = 0;
        for (int round = 0; round < 3; round++)
        {
            logs.ClearLogs();
            foreach (var line in distinct) logs.ReceivedLog(line, null, LogLevel.Log);
            logs.ProcessQueuedLogs();
            logs.recycledListView!.Refresh();
            var inView = logs.recycledListView.VisibleRows.Select(row => row.Entry?.rawMessage).ToHashSet();
            var hidden = distinct.Where(line => !inView.Contains(line)).ToArray();
            for (int i = 0; i < Queued; i++) logs.ReceivedLog(hidden[i % hidden.Length], null, LogLevel.Log);
            long before = GC.GetAllocatedBytesForCurrentThread();
            logs.ProcessQueuedLogs();
            outOfView = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // In view: the line of the first row on screen, repeated.
        var shown = logs.recycledListView!.VisibleRows.OrderBy(row => row.Index).FirstOrDefault()?.Entry?.rawMessage
            ?? throw new InvalidOperationException("No row in view");
        long inViewBytes = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 1000; i++) logs.ReceivedLog(shown, null, LogLevel.Log);
            long before = GC.GetAllocatedBytesForCurrentThread();
            logs.ProcessQueuedLogs();
            inViewBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"  allocated a repeat: {outOfView / (double)Queued:F2} B out of view ({outOfView} B for {Queued:N0}), {inViewBytes / 1000.0:F2} B for the line of a row in view ({inViewBytes} B for 1,000)");
        logs.ClearLogs();
        logs.CollapseButtonPressed();
    }

    static void Frames(DevMenu menu, LogsWidget logs, int rounds)
    {
        var writers = new Writer[] { new("left"), new("right") };
        var done = new CountdownEvent(writers.Length);
        foreach (var w in writers) w.Start(done);
        var open = new List<double>();
        var closed = new List<double>();
        try
        {
            for (int r = -2; r < rounds; r++)
            {
                for (int side = 0; side < 2; side++)
                {
                    bool showing = (side == 0) == (r % 2 == 0);
                    if (showing) OpenLogs(menu); else menu.SwitchMenuState(false);
                    // A frame to settle the page's change before timing.
                    RunFrame(writers, done);
                    double total = 0;
                    for (int f = 0; f < FramesPerRound; f++) total += RunFrame(writers, done);
                    if (r >= 0) (showing ? open : closed).Add(total / FramesPerRound);
                }
            }
        }
        finally
        {
            foreach (var w in writers) w.Stop();
        }
        if (logs.uncollapsedLogEntriesIndices.Count < rounds * FramesPerRound * 2 * LinesPerThread * writers.Length)
            throw new InvalidOperationException("The view missed lines");
        double o = Median(open), c = Median(closed);
        Console.WriteLine($"play frame while two threads write {LinesPerThread * writers.Length} lines a frame ({rounds} rounds of {FramesPerRound} frames, medians):");
        Console.WriteLine($"  page Logs open {o:F0} µs, panel closed {c:F0} µs: {o / c:F2} : 1 (per-round ratios {Median(Ratios(open, closed)):F2} : 1 median)");
    }

    /// <summary>Lets both writers go, times the frame they write into and waits for them to finish their lines.</summary>
    static double RunFrame(Writer[] writers, CountdownEvent done)
    {
        done.Reset();
        foreach (var w in writers) w.Go();
        var sw = Stopwatch.StartNew();
        Runtime.Frame();
        sw.Stop();
        done.Wait();
        return sw.Elapsed.TotalMicroseconds;
    }

    sealed class Writer(string name)
    {
        readonly string[] lines = Lines(name, LinesPerThread);
        readonly SemaphoreSlim go = new(0);
        volatile bool stopping;
        Thread? thread;

        public void Start(CountdownEvent done)
        {
            thread = new Thread(() =>
            {
                while (true)
                {
                    go.Wait();
                    if (stopping) return;
                    foreach (var line in lines) EngineLog.Log(line);
                    done.Signal();
                }
            }) { IsBackground = true, Name = "log writer " + name };
            thread.Start();
        }

        public void Go() => go.Release();

        public void Stop()
        {
            stopping = true;
            go.Release();
            thread?.Join();
        }
    }

    static List<double> Ratios(List<double> a, List<double> b) => a.Zip(b, (x, y) => x / y).ToList();

    static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
