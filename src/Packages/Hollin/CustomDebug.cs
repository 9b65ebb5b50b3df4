/*
 * The bodies are empty, so a call has no effect whatever Enable holds. Callers still evaluate
 * their arguments, so a message joined from strings is built before it is dropped.
 */
using Engine;

namespace Hollin;

/// <summary>The package's own diagnostics. Switched off: every message is dropped.</summary>
public static class CustomDebug
{
    public static bool Enable = false;

    public static void Log(object? message) { }
    public static void Log(object? message, EngineObject? context) { }
    public static void LogWarning(object? message) { }
    public static void LogWarning(object? message, EngineObject? context) { }
    public static void LogError(object? message) { }
    public static void LogError(object? message, EngineObject? context) { }
    /// <summary>
    /// The format is never parsed, so a mismatch with the arguments cannot throw.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) { }
    public static void LogWarningFormat(string format, params object?[] args) { }
    public static void LogErrorFormat(string format, params object?[] args) { }
}
