using System.Globalization;

namespace Engine;

/// <summary>
/// The outbox of the platform services this desktop stands in for (links, web requests, reviews, notifications, the
/// clipboard): one JSON line a call in "platform.jsonl" of the data folder, fresh each run. Nothing here leaves the
/// machine; the lines are what a tester reads instead.
/// </summary>
public static class PlatformLog
{
    public const string FileName = "platform.jsonl";

    static bool started;

    static PlatformLog() => Runtime.RegisterReset(static () => started = false);

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>Starts the run's file, so a run that writes nothing leaves no lines of an earlier one.</summary>
    public static void BeginRun()
    {
        started = true;
        try { File.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>One line: {"t", "frame", "service", "call", then the fields in order}.</summary>
    public static void Write(string service, string call, params (string Key, object? Value)[] fields)
    {
        var line = new List<(string, object?)>(fields.Length + 4)
        {
            ("t", WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)),
            ("frame", Time.frameCount),
            ("service", service),
            ("call", call),
        };
        line.AddRange(fields);
        Append(JsonLine.Build(line));
    }

    static void Append(string line)
    {
        try
        {
            if (!started) { started = true; File.WriteAllText(FilePath, line); }
            else File.AppendAllText(FilePath, line);
        }
        // The outbox must never stop the game; a line that can't be written is dropped.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
