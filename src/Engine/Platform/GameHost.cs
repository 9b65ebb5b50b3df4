
namespace Engine;

/// <summary>
/// Runs the game from a command line: engine start-up, the window (unless headless), the build list from its
/// first scene (or --scene), the frame loop, the after-run dumps and the quit. Answers the process exit code.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadCommandLine = 2, ExitBlankScreenshot = 3;

    /// <param name="options">the game's settings (its product name, content folder, load hooks); the command line sets the rest.</param>
    public static int Run(IReadOnlyList<string> args, IReadOnlyList<SceneDefinition> buildList, TextWriter? errors = null, EngineOptions? options = null)
    {
        errors ??= Console.Error;
        options ??= new EngineOptions();
        string product = options.ProductName;
        LaunchOptions o;
        InputScript? script = null;
        Action?[] afterRun;
        try
        {
            o = LaunchOptions.Parse(args);
            if (o.Help) { Console.Out.WriteLine(LaunchOptions.UsageFor(product)); return ExitOk; }
            if (o.Scene is not null && !buildList.Any(s => s.Name == o.Scene))
                throw new LaunchOptionsException($"--scene: no scene named '{o.Scene}' in the build list ({string.Join(", ", buildList.Select(s => s.Name))})");
            if (buildList.Count == 0) throw new LaunchOptionsException("the build list is empty");
            if (o.InputPath is not null) script = InputScript.Load(o.InputPath);
            afterRun = CheckPaths(o);
        }
        catch (Exception e) when (e is LaunchOptionsException or InputScriptException)
        {
            errors.WriteLine($"{product}: " + e.Message);
            errors.WriteLine("Run with --help for the options.");
            return ExitBadCommandLine;
        }

        // The solver warms up on its own thread while the engine starts and the first scene is built.
        PhysicsWarmUp.Start();

        // The data folder is taken before anything is written into it.
        string dataDir = AppPaths.ResolveDataDir(o.DataDir, options);
        var outcome = DataFolderLock.TryAcquire(dataDir, out var folderLock, out var detail);
        string? refusal = outcome switch
        {
            DataFolderLock.Outcome.InUse => $"{product} is already running with the data folder {dataDir}",
            DataFolderLock.Outcome.NotWritable => $"{product}: {(o.DataDir is null ? "the data folder" : "--data-dir:")} {dataDir} can't be written ({detail})",
            _ => OutputPaths.Unwritable(dataDir) is { } why ? $"{product}: {(o.DataDir is null ? "the data folder" : "--data-dir:")} {dataDir} can't be written ({why})" : null,
        };
        if (refusal is not null)
        {
            folderLock?.Dispose();
            errors.WriteLine(refusal);
            return ExitBadCommandLine;
        }

        using (folderLock)
        {
            try
            {
                // Headless runs are repeatable by default; a window follows real time unless told otherwise.
                double? fixedFrame = o.FixedDeltaTime ?? (o.Headless ? 1.0 / 60.0 : null);
                Runtime.Initialize(new EngineOptions
                {
                    Headless = o.Headless,
                    FixedFrameSeconds = fixedFrame,
                    DataDir = dataDir,
                    Now = o.Now,
                    ContentDir = options.ContentDir,
                    LogToFile = options.LogToFile,
                    HookAssemblies = options.HookAssemblies,
                    RunLoadHooks = options.RunLoadHooks,
                    // A run on a fixed clock repeats itself, random picks included.
                    RandomSeed = options.RandomSeed ?? (fixedFrame is null ? null : RepeatableSeed),
                    ProductName = product,
                    DataFolderName = options.DataFolderName,
                    WindowTitle = options.WindowTitle,
                    SourceTreeMarker = options.SourceTreeMarker,
                    Flags = o.Flags,
                });
                PlatformLog.BeginRun();
                if (outcome == DataFolderLock.Outcome.Unlocked)
                    EngineLog.LogWarning($"The data folder {dataDir} couldn't be locked ({detail}); a second copy of the game on it would not be stopped");
                if (o.PhysicsThreads is { } threads) Physics.threadCount = threads;
                AppPaths.ReportContent();
                SceneManager.SetBuildList(buildList);
                Runtime.AddSystem(new RenderSystem());
                Runtime.AddSystem(new GuiSystem());
                if (!o.Headless)
                {
                    Window.Open(liveInput: script is null);
                    if (o.ScreenshotPath is not null) { Window.ScreenshotPath = o.ScreenshotPath; Window.ScreenshotFrame = o.Frames ?? 0; }
                }
                if (script is not null) InputDevices.Instance.AddDevice(new InputScriptDevice(script));

                if (o.Scene is not null)
                {
                    Runtime.StartFirstScene(o.Scene);
                    buildList.First(s => s.Name == o.Scene).StartedDirectly?.Invoke(SceneManager.GetActiveScene());
                }
                else Runtime.StartFirstScene(0);
                Runtime.Run(o.Frames);

                for (int i = 0; i < o.Dumps.Count; i++)
                {
                    if (afterRun[i] is { } answer) answer();
                    else AfterRunDumps.Run(o.Dumps[i].Option, o.Dumps[i].Path);
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                errors.WriteLine($"{product}: " + e.Message);
                Runtime.Shutdown();
                return ExitFailed;
            }
            Runtime.Shutdown();
        }

        if (o.ScreenshotPath is not null)
        {
            if (!File.Exists(o.ScreenshotPath)) { errors.WriteLine($"{product}: no screenshot was written to {o.ScreenshotPath}"); return ExitFailed; }
            if (o.CheckScreenshot && IsBlank(o.ScreenshotPath, out var why)) { errors.WriteLine($"{product}: the screenshot is blank: {why}"); return ExitBlankScreenshot; }
        }
        return ExitOk;
    }

    /// <summary>The random seed of runs on a fixed clock that were given none.</summary>
    public const int RepeatableSeed = 1;

    // Every path the run will write, checked before the first frame. Input files are read here, so a bad one stops
    // the run before it starts; what they ask runs after the last frame.
    static Action?[] CheckPaths(LaunchOptions o)
    {
        var problem = o.DataDir is not null ? OutputPaths.CheckFolder("--data-dir", o.DataDir) : null;
        if (problem is null && o.ScreenshotPath is not null) problem = OutputPaths.CheckFile("--screenshot", o.ScreenshotPath);
        foreach (var (option, path) in o.Dumps)
            if (!AfterRunDumps.IsInput(option)) problem ??= OutputPaths.CheckFile(option, path);
        if (problem is not null) throw new LaunchOptionsException(problem);
        var afterRun = new Action?[o.Dumps.Count];
        for (int i = 0; i < o.Dumps.Count; i++)
            if (AfterRunDumps.IsInput(o.Dumps[i].Option)) afterRun[i] = AfterRunDumps.Read(o.Dumps[i].Option, o.Dumps[i].Path);
        return afterRun;
    }

    /// <summary>
    /// A picture is blank when almost every pixel has one colour: a black or cleared window, or a frame drawn
    /// before anything was in view. A real room has many colours across large areas.
    /// </summary>
    public static bool IsBlank(string pngPath, out string reason)
    {
        var tex = new Texture2D(1, 1);
        if (!tex.LoadImage(File.ReadAllBytes(pngPath))) { reason = "not a readable PNG"; return true; }
        var counts = new Dictionary<int, int>();
        var raw = tex.RawRgba;
        int pixels = tex.width * tex.height;
        for (int i = 0; i < raw.Length; i += 4)
        {
            // Coarse buckets so dithering or antialiasing of one flat colour counts as that colour.
            int key = (raw[i] >> 3) << 10 | (raw[i + 1] >> 3) << 5 | (raw[i + 2] >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int top = counts.Values.Max();
        double share = (double)top / pixels;
        reason = $"{counts.Count} colours, the commonest covers {share:P1} of {tex.width}x{tex.height}";
        return counts.Count < 8 || share > 0.95;
    }
}
