namespace Engine;

/// <summary>
/// Game switches of the command line that take no value ("--ads-fill"). The game registers each before the options are
/// read, as it does its dumps; <c>--help</c> lists them and a run reads the ones given through <see cref="IsSet"/>.
/// </summary>
public static class LaunchFlags
{
    static readonly List<(string Name, string Help)> registered = new();

    public static void Register(string name, string help)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("a flag starts with --", nameof(name));
        if (LaunchOptions.IsBuiltIn(name) || AfterRunDumps.IsRegistered(name)) throw new ArgumentException($"{name} is already an option", nameof(name));
        int i = registered.FindIndex(f => f.Name == name);
        if (i >= 0) registered[i] = (name, help);
        else registered.Add((name, help));
    }

    public static bool IsRegistered(string name) => registered.Exists(f => f.Name == name);

    /// <summary>Whether the running engine was started with this flag.</summary>
    public static bool IsSet(string name) => Runtime.Options.Flags.Contains(name);

    internal static string Usage()
    {
        var lines = new System.Text.StringBuilder();
        foreach (var (name, help) in registered) lines.Append("\n  ").Append(name.PadRight(22)).Append(help);
        return lines.ToString();
    }
}
