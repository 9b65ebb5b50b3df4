using Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>A fresh headless engine per test with a temporary data folder; derive test classes from it.</summary>
public abstract class GameFixture : IDisposable
{
    protected readonly string DataDir;
    readonly List<Action<LogEntry>> logHandlers = new();

    protected GameFixture(double frameSeconds = 1.0 / 60.0)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Start(frameSeconds);
    }

    void Start(double frameSeconds = 1.0 / 60.0)
    {
        Runtime.Initialize(new EngineOptions
        {
            Headless = true,
            FixedFrameSeconds = frameSeconds,
            DataDir = DataDir,
            RunLoadHooks = false,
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
        Start();
    }

    protected List<LogEntry> CaptureLog()
    {
        var list = new List<LogEntry>();
        Action<LogEntry> h = e => { lock (list) list.Add(e); };
        EngineLog.MessageLogged += h;
        logHandlers.Add(h);
        return list;
    }

    public virtual void Dispose()
    {
        foreach (var h in logHandlers) EngineLog.MessageLogged -= h;
        Runtime.Shutdown();
        EngineLog.ConsoleOutput = true;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
