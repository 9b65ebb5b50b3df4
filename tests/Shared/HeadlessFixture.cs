using Engine;

namespace TestSupport;

/// <summary>
/// A fresh headless engine per test: manual clock (60 frames a second unless told), a temporary data folder,
/// no load hooks, a fixed random seed. Shared by every test project.
/// </summary>
public abstract class HeadlessFixture : IDisposable
{
    protected readonly string DataDir;
    readonly double frameSeconds;
    readonly List<Action<LogEntry>> logHandlers = new();

    protected HeadlessFixture(string folder, double frameSeconds)
    {
        DataDir = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        this.frameSeconds = frameSeconds;
        Start();
    }

    void Start()
    {
        Runtime.Initialize(new EngineOptions
        {
            ProductName = TestSupport.TestProduct.Name,
            SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker,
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

    /// <summary>Lines written to the engine log from now on.</summary>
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
