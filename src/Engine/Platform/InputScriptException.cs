namespace Engine;

/// <summary>An input script line that cannot be read; the run must not start.</summary>
public sealed class InputScriptException(string source, int line, string reason, string text)
    : Exception($"{source} line {line}: {reason}: \"{text}\"")
{
    public int Line { get; } = line;
}
