namespace Engine;

/// <summary>
/// Command-line options that write a file after the last frame, while every object is still alive
/// ("--scene-dump FILE" is built in). Register before the launch options are parsed, e.g. in the executable's Main.
/// An input option ("--nav-query FILE") is read and checked before the first frame, and what it asks is answered
/// after the last frame in command-line order with the dumps.
/// </summary>
public static class AfterRunDumps
{
    static readonly Dictionary<string, Action<string>> writers = new(StringComparer.Ordinal)
    {
        ["--scene-dump"] = SceneDump.Write,
        ["--ui-dump"] = UI.UiDump.Write,
        ["--nav-dump"] = Navigation.NavDump.Write,
        ["--effects-dump"] = Effects.EffectsDump.Write,
    };

    // Each reads its file and answers the work it leaves for after the last frame.
    static readonly Dictionary<string, Func<string, Action>> inputs = new(StringComparer.Ordinal)
    {
        ["--nav-query"] = Navigation.NavDump.ReadQueries,
    };

    public static void Register(string option, Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (string.IsNullOrEmpty(option) || !option.StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"Dump option '{option}' must start with --", nameof(option));
        lock (writers)
        {
            if (LaunchOptions.IsBuiltIn(option) || inputs.ContainsKey(option) || (writers.TryGetValue(option, out var existing) && existing != write))
                throw new ArgumentException($"Option {option} is already taken", nameof(option));
            writers[option] = write;
        }
    }

    public static bool IsRegistered(string option)
    {
        lock (writers) return writers.ContainsKey(option) || inputs.ContainsKey(option);
    }

    /// <summary>True for an option whose file is read, not written.</summary>
    public static bool IsInput(string option) => inputs.ContainsKey(option);

    public static IReadOnlyCollection<string> Options
    {
        get { lock (writers) return writers.Keys.Concat(inputs.Keys).ToArray(); }
    }

    /// <summary>
    /// Reads an input option's file now and answers what it leaves for after the last frame. A file that can't be
    /// read, or a line that doesn't read, fails with a message that names the option, the file and the line.
    /// </summary>
    public static Action Read(string option, string path)
    {
        if (!inputs.TryGetValue(option, out var read)) throw new ArgumentException($"{option} is not an input option");
        if (Directory.Exists(path)) throw new LaunchOptionsException($"{option}: {path} is a folder, not a file");
        try
        {
            return read(path);
        }
        catch (FormatException e) { throw new LaunchOptionsException($"{option}: {path} {e.Message}"); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw new LaunchOptionsException($"{option}: {path} does not exist"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LaunchOptionsException($"{option}: can't read {path} ({e.Message})"); }
    }

    /// <summary>Runs the dump registered for an option; an input option is read and answered at once.</summary>
    public static void Run(string option, string path)
    {
        if (inputs.ContainsKey(option))
        {
            Read(option, path)();
            return;
        }
        Action<string> write;
        lock (writers)
            if (!writers.TryGetValue(option, out write!)) throw new ArgumentException($"Unknown dump option {option}");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        write(path);
    }
}
