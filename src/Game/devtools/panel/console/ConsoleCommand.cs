namespace Tespa.DevPanel;

/// <summary>One command of the console: its name, what it does, its parameters' descriptions and its action.</summary>
public sealed class ConsoleCommand(string command, string description, string[] parameters, Action<string[]> action)
{
    public string command { get; } = command;
    public string description { get; } = description;
    /// <summary>"name (type)" per parameter, shown in the suggestions.</summary>
    public string[] parameters { get; } = parameters;
    internal Action<string[]> action { get; } = action;

    public override string ToString() => parameters.Length == 0 ? command : command + " " + string.Join(" ", parameters);
}
