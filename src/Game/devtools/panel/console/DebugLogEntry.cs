using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// One distinct line of the log view: the message with the second it was processed in front, its stack trace, its
/// kind and how many equal lines it stands for. Two entries are equal when their messages (time included) and stack
/// traces are; the full message text is put together only when it is read, so a repeat costs nothing.
/// </summary>
public sealed class DebugLogEntry : IEquatable<DebugLogEntry>
{
    /// <summary>"[HH:mm:ss] " of the second the line was processed in (shared by the lines of one second).</summary>
    public string timePrefix = "";
    public string rawMessage = "";
    public string? stackTrace;
    public Sprite? logTypeSpriteRepresentation;
    public int count;
    string? message;
    int hash;

    public void Initialize(string prefix, string raw, string? stack)
    {
        timePrefix = prefix;
        rawMessage = raw;
        stackTrace = stack;
        message = null;
        count = 1;
        hash = HashCode.Combine(prefix, raw, stack ?? "");
    }

    public string logString => message ??= timePrefix + rawMessage;

    public bool MatchesSearchTerm(string term) =>
        logString.Contains(term, StringComparison.OrdinalIgnoreCase) || (stackTrace?.Contains(term, StringComparison.OrdinalIgnoreCase) ?? false);

    public bool Equals(DebugLogEntry? other) =>
        other is not null && hash == other.hash && timePrefix == other.timePrefix && rawMessage == other.rawMessage
        && (stackTrace ?? "") == (other.stackTrace ?? "");

    public override bool Equals(object? obj) => obj is DebugLogEntry e && Equals(e);
    public override int GetHashCode() => hash;

    public override string ToString() => logString + "\n" + stackTrace;
}
