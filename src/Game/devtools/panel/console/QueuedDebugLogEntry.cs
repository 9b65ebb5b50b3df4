/*
 * Carries one received log unchanged until it is processed, and can be searched meanwhile,
 * ignoring case, in its message and, when it has one, its stack trace.
 */
using Engine;

namespace Tespa.DevPanel;

/// <summary>A log as received, waiting for the main thread.</summary>
public readonly struct QueuedDebugLogEntry(string logString, string? stackTrace, LogLevel logType)
{
    public readonly string logString = logString;
    public readonly string? stackTrace = stackTrace;
    public readonly LogLevel logType = logType;

    public bool MatchesSearchTerm(string term) =>
        logString.Contains(term, StringComparison.OrdinalIgnoreCase) || (stackTrace?.Contains(term, StringComparison.OrdinalIgnoreCase) ?? false);
}
