using System.Globalization;
using System.Text;

namespace Engine;

public enum LogLevel { Log, Warning, Error, Assert, Exception }

/// <summary>One line of the engine log.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string StackTrace, Color? Color, EngineObject? Context, DateTime Time, int Frame);

/// <summary>
/// The engine's log: console and "engine.log" in the data folder. <see cref="MessageLogged"/> may be raised on any thread.
/// </summary>
public static class EngineLog
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Write lines to the console as well as the file.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>Lowest level written to the console (the file and listeners get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Log;

    public static string? FilePath => filePath;

    /// <summary>Opens (truncating) the log file; call once the data folder is known.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            filePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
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
            file?.WriteLine(line);
            if (level >= LogLevel.Error && stack.Length > 0) file?.WriteLine(stack);
            if (ConsoleOutput && level >= ConsoleLevel)
            {
                var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
                w.WriteLine(line);
            }
        }
        MessageLogged?.Invoke(entry);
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
