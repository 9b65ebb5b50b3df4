namespace Engine;

/// <summary>
/// Command-line options that write a file after the last frame, while every object is still alive
/// ("--scene-dump FILE" is built in). Register before the launch options are parsed, e.g. in the executable's Main.
/// </summary>
public static class AfterRunDumps
{
    static readonly Dictionary<string, Action<string>> writers = new(StringComparer.Ordinal)
    {
        ["--scene-dump"] = SceneDump.Write,
        ["--ui-dump"] = UI.UiDump.Write,
        ["--nav-dump"] = Navigation.NavDump.Write,
        ["--effects-dump"] = Effects.EffectsDump.Write,
        // An input read after the last frame: its answers go into the nav dump.
        ["--nav-query"] = Navigation.NavDump.AnswerQueries,
    };

    public static void Register(string option, Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (string.IsNullOrEmpty(option) || !option.StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"Dump option '{option}' must start with --", nameof(option));
        lock (writers)
        {
            if (LaunchOptions.IsBuiltIn(option) || (writers.TryGetValue(option, out var existing) && existing != write))
                throw new ArgumentException($"Option {option} is already taken", nameof(option));
            writers[option] = write;
        }
    }

    public static bool IsRegistered(string option)
    {
        lock (writers) return writers.ContainsKey(option);
    }

    public static IReadOnlyCollection<string> Options
    {
        get { lock (writers) return writers.Keys.ToArray(); }
    }

    /// <summary>Runs the dump registered for an option.</summary>
    public static void Run(string option, string path)
    {
        Action<string> write;
        lock (writers)
            if (!writers.TryGetValue(option, out write!)) throw new ArgumentException($"Unknown dump option {option}");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        write(path);
    }
}
