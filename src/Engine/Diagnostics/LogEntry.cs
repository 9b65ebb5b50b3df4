using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>One line of the engine log.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string StackTrace, Color? Color, EngineObject? Context, DateTime Time, int Frame);
