using Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>
/// A fresh headless engine per test: manual clock at 60 frames a second, a temporary data folder,
/// no load hooks. Derive test classes from it.
/// </summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly string DataDir;

    protected EngineFixture(double frameSeconds = 1.0 / 60.0)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Runtime.Initialize(new EngineOptions
        {
            Headless = true,
            FixedFrameSeconds = frameSeconds,
            DataDir = DataDir,
            RunLoadHooks = false,
            LogToFile = true,
            RandomSeed = 1234,
        });
        EngineLog.ConsoleOutput = false;
    }

    protected ManualClock Clock => (ManualClock)Runtime.Clock;

    /// <summary>Restarts the engine on the same data folder, as a new run of the game would.</summary>
    protected void Restart(Action? whileStopped = null)
    {
        Runtime.Shutdown();
        whileStopped?.Invoke();
        Runtime.Initialize(new EngineOptions { Headless = true, DataDir = DataDir, RunLoadHooks = false, RandomSeed = 1234 });
        EngineLog.ConsoleOutput = false;
    }

    /// <summary>Lines written to the engine log since the test began.</summary>
    protected List<LogEntry> CaptureLog()
    {
        var list = new List<LogEntry>();
        Action<LogEntry> h = e => { lock (list) list.Add(e); };
        EngineLog.MessageLogged += h;
        logHandlers.Add(h);
        return list;
    }

    readonly List<Action<LogEntry>> logHandlers = new();

    public virtual void Dispose()
    {
        foreach (var h in logHandlers) EngineLog.MessageLogged -= h;
        Runtime.Shutdown();
        EngineLog.ConsoleOutput = true;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
