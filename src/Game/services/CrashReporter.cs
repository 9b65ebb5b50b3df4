/// <summary>The crash reporter's custom keys, kept in memory until a reporting service is wired in.</summary>
public static class CrashReporter
{
    static readonly Dictionary<string, string> keys = new();

    static CrashReporter() => Engine.Runtime.RegisterReset(keys.Clear);

    public static void SetCustomKey(string key, string value) => keys[key] = value ?? "";

    public static string GetCustomKey(string key) => keys.TryGetValue(key, out var v) ? v : "";
}
