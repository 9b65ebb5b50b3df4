using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The engine's log: console and "engine.log" in the data folder. <see cref="MessageLogged"/> may be raised on any thread.
/// Logging never fails the caller: a line the file or the console can't take is dropped, and the file says how many
/// were lost once it can be written again (a full disk must not take the game down).
/// </summary>
public static class EngineLog
{
    static readonly object gate = new();
    static readonly UTF8Encoding utf8 = new(false);
    static Stream? file;
    static string? filePath;
    static long dropped;
    static string? dropReason;

    /// <summary>Lines kept for listeners that join later (a developer console opened mid-run).</summary>
    public const int KeptLines = 2000;

    static readonly object listenersGate = new();
    // Copied on change, so a line is handed out without a lock and a listener may leave from inside its call.
    static Action<LogEntry>[] anyThread = Array.Empty<Action<LogEntry>>();
    static Action<LogEntry>[] mainThread = Array.Empty<Action<LogEntry>>();
    static readonly LogEntry?[] kept = new LogEntry?[KeptLines];
    static int keptNext, keptCount;
    static readonly System.Collections.Concurrent.ConcurrentQueue<LogEntry> forMainThread = new();

    /// <summary>
    /// Raised for every line, on the thread that logged it. A listener that throws is skipped for that line; the
    /// caller that logged never sees its failure.
    /// </summary>
    public static event Action<LogEntry>? MessageLogged
    {
        add { if (value is not null) lock (listenersGate) anyThread = [.. anyThread, value]; }
        remove { if (value is not null) lock (listenersGate) anyThread = Without(anyThread, value); }
    }

    /// <summary>
    /// Raised for every line on the main thread: at once for lines logged there, at the start of the next frame
    /// for lines of other threads.
    /// </summary>
    public static event Action<LogEntry>? MainThreadMessageLogged
    {
        add { if (value is not null) lock (listenersGate) mainThread = [.. mainThread, value]; }
        remove { if (value is not null) lock (listenersGate) mainThread = Without(mainThread, value); }
    }

    /// <summary>
    /// Hands <paramref name="listener"/> the lines kept since the run started (at most <see cref="KeptLines"/>, oldest
    /// first), then every new line as <see cref="MessageLogged"/> does; no line is missed or handed twice.
    /// </summary>
    public static IDisposable SubscribeWithHistory(Action<LogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (listenersGate)
        {
            int start = (keptNext - keptCount + KeptLines) % KeptLines;
            for (int i = 0; i < keptCount; i++) Deliver(listener, kept[(start + i) % KeptLines]!);
            anyThread = [.. anyThread, listener];
        }
        return new Subscription(listener);
    }

    sealed class Subscription(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose() => MessageLogged -= listener;
    }

    static Action<LogEntry>[] Without(Action<LogEntry>[] list, Action<LogEntry> value)
    {
        int i = Array.IndexOf(list, value);
        if (i < 0) return list;
        var copy = new Action<LogEntry>[list.Length - 1];
        Array.Copy(list, 0, copy, 0, i);
        Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
        return copy;
    }

    /// <summary>A new run keeps no lines and no listeners of the last one but the plain ones.</summary>
    internal static void ResetListeners()
    {
        lock (listenersGate)
        {
            mainThread = Array.Empty<Action<LogEntry>>();
            Array.Clear(kept);
            keptNext = keptCount = 0;
            forMainThread.Clear();
        }
    }

    /// <summary>Hands the lines other threads logged since the last frame to the main-thread listeners.</summary>
    internal static void DeliverToMainThread()
    {
        while (forMainThread.TryDequeue(out var e))
            foreach (var l in mainThread) Deliver(l, e);
    }

    static void Deliver(Action<LogEntry> listener, LogEntry entry)
    {
        // A failing listener must not fail whoever logged; its own failure is not logged again (it would loop).
        try { listener(entry); }
        catch (Exception e) { ConsoleLine(Console.Error, $"A log listener failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Write lines to the console as well as the file.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>Lowest level written to the console (the file and listeners get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Log;

    public static string? FilePath => filePath;

    /// <summary>Lines the file couldn't take since it last could.</summary>
    public static long DroppedLines { get { lock (gate) return dropped; } }

    /// <summary>Opens (truncating) the log file; call once the data folder is known. A file that can't be opened leaves the console only.</summary>
    public static void OpenFile(string path)
    {
        Stream? stream = null;
        string? failure = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Unbuffered: every line reaches the file as it is written, and a failed write leaves nothing pending.
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { failure = e.Message; }
        lock (gate) Attach(stream, path);
        if (failure is not null) ConsoleLine(Console.Error, $"The log file {path} can't be opened ({failure}); logging to the console only");
    }

    /// <summary>Logs into any stream (tests use one that fails like a full disk).</summary>
    internal static void OpenStream(Stream stream, string path)
    {
        lock (gate) Attach(stream, path);
    }

    static void Attach(Stream? stream, string path)
    {
        DisposeFile();
        file = stream;
        filePath = path;
        dropped = 0;
        dropReason = null;
    }

    public static void CloseFile()
    {
        lock (gate) DisposeFile();
    }

    static void DisposeFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    public static void Log(object? message, EngineObject? context = null) => Write(LogLevel.Log, message?.ToString() ?? "Null", null, context, "");
    public static void Log(object? message, Color color, EngineObject? context = null) => Write(LogLevel.Log, message?.ToString() ?? "Null", color, context, "");
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Log, string.Format(CultureInfo.InvariantCulture, format, args), null, null, "");
    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message?.ToString() ?? "Null", null, context, "");
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture, format, args), null, null, "");
    public static void LogError(object? message, EngineObject? context = null) => Write(LogLevel.Error, message?.ToString() ?? "Null", null, context, Environment.StackTrace);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args), null, null, Environment.StackTrace);

    public static void LogAssertion(object? message, EngineObject? context = null) => Write(LogLevel.Assert, message?.ToString() ?? "Null", null, context, Environment.StackTrace);

    /// <summary>Writes a failure with its type, message and stack trace.</summary>
    public static void LogException(Exception e, EngineObject? context = null)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Write(LogLevel.Exception, $"{inner.GetType().FullName}: {inner.Message}", null, context, inner.StackTrace ?? "");
    }

    static void Write(LogLevel level, string message, Color? color, EngineObject? context, string stack)
    {
        var entry = new LogEntry(level, message, stack, color, context, DateTime.Now, Time.frameCount);
        string line = Format(entry);
        lock (gate)
        {
            if (file is not null) WriteFile(level >= LogLevel.Error && stack.Length > 0 ? line + Environment.NewLine + stack : line);
            if (ConsoleOutput && level >= ConsoleLevel) ConsoleLine(level >= LogLevel.Warning ? Console.Error : Console.Out, line);
        }
        Action<LogEntry>[] listeners, onMain;
        lock (listenersGate)
        {
            kept[keptNext] = entry;
            keptNext = (keptNext + 1) % KeptLines;
            if (keptCount < KeptLines) keptCount++;
            listeners = anyThread;
            onMain = mainThread;
        }
        foreach (var l in listeners) Deliver(l, entry);
        if (onMain.Length == 0) return;
        if (MainThreadContext.IsMainThread) foreach (var l in onMain) Deliver(l, entry);
        else forMainThread.Enqueue(entry);
    }

    static void WriteFile(string text)
    {
        try
        {
            if (dropped > 0)
            {
                string note = string.Create(CultureInfo.InvariantCulture,
                    $"{DateTime.Now:HH:mm:ss.fff} WARN  f{Time.frameCount} {dropped} log line(s) couldn't be written to {filePath} ({dropReason}) and were dropped");
                WriteBytes(note);
                dropped = 0;
                if (ConsoleOutput) ConsoleLine(Console.Error, note);
            }
            WriteBytes(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (dropped == 0)
            {
                dropReason = e.Message;
                if (ConsoleOutput) ConsoleLine(Console.Error, $"The log file {filePath} can't be written ({e.Message}); log lines are dropped until it can");
            }
            dropped++;
        }
    }

    static void WriteBytes(string text)
    {
        var bytes = utf8.GetBytes(text + Environment.NewLine);
        file!.Write(bytes, 0, bytes.Length);
        file.Flush();
    }

    // A console that can't be written (a closed or full redirect) must not fail the caller either.
    static void ConsoleLine(TextWriter w, string line)
    {
        try { w.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    static string Format(LogEntry e)
    {
        string lvl = e.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            LogLevel.Assert => "ASSRT",
            LogLevel.Exception => "EXCPT",
            _ => "INFO ",
        };
        string ctx = EngineObject.IsAlive(e.Context) ? $" [{e.Context!.name}]" : "";
        return string.Create(CultureInfo.InvariantCulture, $"{e.Time:HH:mm:ss.fff} {lvl} f{e.Frame}{ctx} {e.Message}");
    }
}
