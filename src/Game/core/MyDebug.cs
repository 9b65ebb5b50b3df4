using Engine;

/// <summary>
/// The game's logging facade. The plain forms are switched off for good; only the coloured form
/// reaches the engine log. Lines that must always be seen are written to the engine log by their owners.
/// </summary>
public static class MyDebug
{
    public static void Log(object? message, EngineObject? context = null) { }

    public static void LogWarning(object? message, EngineObject? context = null) { }

    public static void LogError(object? message, EngineObject? context = null) { }

    public static void Log(string? message, Color colour, EngineObject? context = null)
        => EngineLog.Log(Coloured(message, colour), context);

    /// <summary>"&lt;color=#RRGGBBAA&gt;" + message + "&lt;/color&gt;", channels clamped and scaled to 0..255.</summary>
    public static string Coloured(string? message, Color colour)
        => $"<color=#{colour.R8:X2}{colour.G8:X2}{colour.B8:X2}{colour.A8:X2}>{message}</color>";
}
