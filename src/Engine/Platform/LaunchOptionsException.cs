namespace Engine;

/// <summary>A command line that cannot be run; the message says which option and why.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);
