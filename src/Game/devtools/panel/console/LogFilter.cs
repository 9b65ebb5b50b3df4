namespace Tespa.DevPanel;

/// <summary>The kinds a log view shows.</summary>
[Flags]
public enum LogFilter { None = 0, Info = 1, Warning = 2, Error = 4, All = 7 }
