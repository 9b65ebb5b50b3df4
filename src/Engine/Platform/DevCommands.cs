namespace Engine;

/// <summary>
/// Developer hooks an input script can call by name ("FRAME dev NAME ARGS..."), registered by the game as the
/// after-run dumps are. A handler answers null when it did its work, else why it refused.
/// </summary>
public static class DevCommands
{
    static readonly Dictionary<string, Func<IReadOnlyList<string>, string?>> handlers = new(StringComparer.Ordinal);

    public static void Register(string name, Func<IReadOnlyList<string>, string?> handler) => handlers[name] = handler;

    public static bool IsRegistered(string name) => handlers.ContainsKey(name);

    /// <summary>The registered names, in ordinal order.</summary>
    public static IReadOnlyList<string> Names => handlers.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Runs a hook outside a script (a developer console); false with the reason when it is unknown, refuses or fails.</summary>
    public static bool TryRun(string name, IReadOnlyList<string> args, out string? refusal)
    {
        if (!handlers.TryGetValue(name, out var handler)) { refusal = $"no dev command named '{name}'"; return false; }
        try { refusal = handler(args); }
        catch (Exception e) { refusal = e.GetType().Name + ": " + e.Message; }
        return refusal is null;
    }

    /// <summary>Runs one scripted line; a failure is an engine-log error and the run goes on.</summary>
    public static void Run(string name, IReadOnlyList<string> args, int line)
    {
        string where = $"Input script: frame {Time.frameCount} (line {line}): ";
        if (!handlers.TryGetValue(name, out var handler))
        {
            EngineLog.LogError(where + $"no dev command named '{name}'");
            return;
        }
        string? refusal;
        try { refusal = handler(args); }
        catch (Exception e) { refusal = e.GetType().Name + ": " + e.Message; }
        if (refusal != null) EngineLog.LogError(where + $"dev {name} {string.Join(' ', args)}: {refusal}");
    }
}
