using System.Text;
using Engine;
using Hollin.Analytics.Performance;

namespace Tespa.DevPanel;

/// <summary>
/// The console's command registry. A line runs only a registered command, split on blanks into its name and
/// arguments: there is no shell and no reflection. The input scripts' developer hooks are offered as commands by
/// their names. A failing command logs an error with its name; the game goes on.
/// </summary>
public static class DebugLogConsole
{
    static readonly SortedList<string, ConsoleCommand> commands = new(StringComparer.OrdinalIgnoreCase);
    static readonly List<string> argumentsScratch = new();

    static DebugLogConsole()
    {
        Reset();
        Runtime.RegisterReset(Reset);
    }

    static void Reset()
    {
        commands.Clear();
        AddCommand("help", "Prints all commands", () =>
        {
            var sb = new StringBuilder("Available commands:");
            foreach (var c in AllCommands()) sb.Append('\n').Append("- ").Append(c.ToString()).Append(": ").Append(c.description);
            EngineLog.Log(sb.ToString());
            LogsWidget.Instance?.ExpandLatestPendingLog();
        });
        AddCommand("sysinfo", "Prints system information", () =>
        {
            var info = new StandardSystemInformationService();
            var sb = new StringBuilder();
            foreach (var category in info.GetCategories())
                sb.Append(category.ToUpperInvariant()).Append('\n').Append(info.GetDefaultSetString(category, "#BCBCBC", '\u2713', '\u00D7')).Append("\n\n");
            EngineLog.Log(sb.ToString().TrimEnd('\n'));
            LogsWidget.Instance?.ExpandLatestPendingLog();
        });
    }

    public static void AddCommand(string command, string description, Action action) =>
        AddCommand(command, description, Array.Empty<string>(), _ => action());

    /// <summary>Adds (or replaces) a command taking as many arguments as it has parameter descriptions.</summary>
    public static void AddCommand(string command, string description, string[] parameters, Action<string[]> action)
    {
        if (string.IsNullOrWhiteSpace(command) || command.Any(char.IsWhiteSpace))
            throw new ArgumentException("A command is one word", nameof(command));
        commands[command] = new ConsoleCommand(command, description, parameters, action);
    }

    public static void RemoveCommand(string command) => commands.Remove(command);

    /// <summary>The registered commands and the developer hooks, by name.</summary>
    public static IEnumerable<ConsoleCommand> AllCommands()
    {
        foreach (var c in commands.Values) yield return c;
        foreach (var name in DevCommands.Names)
            if (!commands.ContainsKey(name)) yield return HookCommand(name);
    }

    static ConsoleCommand HookCommand(string name) =>
        new(name, "Developer hook", ["args (strings)"], args =>
        {
            if (!DevCommands.TryRun(name, args, out var refusal)) EngineLog.LogError($"Command \"{name}\" failed: {refusal}");
        });

    static bool TryFind(string name, out ConsoleCommand command)
    {
        if (commands.TryGetValue(name, out command!)) return true;
        if (DevCommands.IsRegistered(name)) { command = HookCommand(name); return true; }
        return false;
    }

    static string[] Split(string line)
    {
        argumentsScratch.Clear();
        foreach (var part in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)) argumentsScratch.Add(part);
        return argumentsScratch.ToArray();
    }

    /// <summary>Runs one line: its first word names the command, the rest are its arguments.</summary>
    public static void ExecuteCommand(string line)
    {
        var words = Split(line ?? "");
        if (words.Length == 0) return;
        if (!TryFind(words[0], out var command))
        {
            EngineLog.LogWarning($"Can't find command \"{words[0]}\" (type help for the list)");
            return;
        }
        var args = words[1..];
        // A developer hook takes any number of arguments; a command takes as many as it describes.
        bool isHook = !commands.ContainsKey(command.command);
        if (!isHook && args.Length != command.parameters.Length)
        {
            EngineLog.LogError($"Command \"{command.command}\" takes {command.parameters.Length} argument(s), got {args.Length}");
            return;
        }
        try { command.action(args); }
        catch (Exception e) { EngineLog.LogError($"Command \"{command.command}\" failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>The one command name that starts with the typed word, completed; none when no or several names match.</summary>
    public static string? GetAutoCompleteCommand(string partial)
    {
        var word = (partial ?? "").TrimStart();
        if (word.Length == 0 || word.Any(char.IsWhiteSpace)) return null;
        string? found = null;
        foreach (var c in AllCommands())
        {
            if (!c.command.StartsWith(word, StringComparison.OrdinalIgnoreCase)) continue;
            if (found is not null && !string.Equals(found, c.command, StringComparison.OrdinalIgnoreCase)) return CommonPrefix(found, c.command, word.Length);
            found = c.command;
        }
        return found is null ? null : found + (string.Equals(found, word, StringComparison.OrdinalIgnoreCase) ? "" : " ");
    }

    // Several names share the typed start: complete as far as they agree, so Tab narrows without guessing.
    static string? CommonPrefix(string a, string b, int typed)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && char.ToLowerInvariant(a[n]) == char.ToLowerInvariant(b[n])) n++;
        return n > typed ? a[..n] : null;
    }

    /// <summary>
    /// Fills <paramref name="matches"/> with the commands the line may be (by the start of its first word) and
    /// <paramref name="caretIncrements"/> with the caret positions where each typed word ends; gives the recognised
    /// command's name (the typed word while it names no command) and its parameter count (-1 then).
    /// </summary>
    public static void GetCommandSuggestions(string line, List<ConsoleCommand> matches, List<int> caretIncrements, out string? commandName, out int numberOfParameters)
    {
        matches.Clear();
        caretIncrements.Clear();
        commandName = null;
        numberOfParameters = -1;
        line ??= "";
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            caretIncrements.Add(i);
        }
        var first = line.TrimStart();
        int end = 0;
        while (end < first.Length && !char.IsWhiteSpace(first[end])) end++;
        var word = first[..end];
        if (word.Length == 0) return;
        // The typed word stands as the name until it names a command, so each new letter refreshes the list.
        commandName = word;
        bool complete = end < first.Length;
        foreach (var c in AllCommands())
        {
            if (complete ? string.Equals(c.command, word, StringComparison.OrdinalIgnoreCase) : c.command.StartsWith(word, StringComparison.OrdinalIgnoreCase))
                matches.Add(c);
        }
        if (TryFind(word, out var exact))
        {
            commandName = exact.command;
            numberOfParameters = exact.parameters.Length;
        }
    }
}
