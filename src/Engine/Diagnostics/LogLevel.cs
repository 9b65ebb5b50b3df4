/*
 * Lists severities in ascending order, which EngineLog relies on when comparing levels.
 */
using System.Globalization;
using System.Text;

namespace Engine;

public enum LogLevel { Log, Warning, Error, Assert, Exception }
