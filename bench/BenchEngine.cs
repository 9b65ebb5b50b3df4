using Engine;

namespace Bench;

/// <summary>Starts and stops the engine the way every benchmark runs it: quiet, no load hooks, a throw-away data folder.</summary>
public static class BenchEngine
{
    public const string ProductName = "Quabo";
    /// <summary>Benchmark builds sit inside the source tree; its content folder lies beside this file.</summary>
    public const string SourceTreeMarker = "Quabo.slnx";

    /// <summary>Starts a run and answers its data folder, for <see cref="Stop"/>.</summary>
    public static string Start(double frameSeconds = 1.0 / 60.0, bool headless = true, Action<EngineOptions>? adjust = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quabo-bench", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            ProductName = ProductName,
            SourceTreeMarker = SourceTreeMarker,
            Headless = headless,
            FixedFrameSeconds = frameSeconds,
            DataDir = dataDir,
            LogToFile = false,
            RunLoadHooks = false,
        };
        adjust?.Invoke(options);
        Runtime.Initialize(options);
        EngineLog.ConsoleOutput = false;
        return dataDir;
    }

    public static void Stop(string dataDir)
    {
        Runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
