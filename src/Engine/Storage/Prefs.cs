using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// The key-value preferences store: integers, floats and strings, kept as one flat JSON object
/// in "prefs.json" in the data folder. Writes are atomic; a corrupt file is set aside and the
/// game starts with empty preferences.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly object gate = new();
    static readonly Dictionary<string, object> values = new();
    static bool dirty;
    static double lastFlush;

    /// <summary>Seconds between automatic writes of changed preferences.</summary>
    public static double AutoFlushSeconds { get; set; } = 2.0;

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>Reads the store from disk, dropping what is in memory.</summary>
    public static void Load()
    {
        lock (gate)
        {
            values.Clear();
            dirty = false;
            lastFlush = 0;
            var path = FilePath;
            if (!File.Exists(path)) return;
            string text = "";
            try
            {
                text = File.ReadAllText(path);
                var obj = JObject.Parse(text);
                foreach (var p in obj.Properties())
                {
                    switch (p.Value.Type)
                    {
                        case JTokenType.Integer: values[p.Name] = p.Value.Value<long>() is var l && l is >= int.MinValue and <= int.MaxValue ? (int)l : (object)(float)l; break;
                        case JTokenType.Float: values[p.Name] = p.Value.Value<float>(); break;
                        case JTokenType.String: values[p.Name] = p.Value.Value<string>()!; break;
                        case JTokenType.Boolean: values[p.Name] = p.Value.Value<bool>() ? 1 : 0; break;
                        default: EngineLog.LogWarning($"Preference '{p.Name}' has an unsupported value and was skipped"); break;
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidCastException or FormatException)
            {
                values.Clear();
                var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
                EngineLog.LogError($"Preferences file {path} is corrupt ({e.Message}); kept aside as {Path.GetFileName(aside)}, starting with empty preferences");
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    public static bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (gate) if (values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            dirty = true;
        }
    }

    public static IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    /// <summary>Writes the store to disk now.</summary>
    public static void Save()
    {
        string json;
        lock (gate)
        {
            var obj = new JObject();
            foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                obj[k] = v switch { int i => new JValue(i), float f => new JValue(f), _ => new JValue((string)v) };
            json = obj.ToString(Formatting.Indented);
            dirty = false;
        }
        try { AppPaths.WriteAllTextAtomic(FilePath, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Preferences couldn't be written to {FilePath}: {e.Message}");
            lock (gate) dirty = true;
        }
    }

    internal static void AutoFlush()
    {
        if (!dirty) return;
        double now = Runtime.Clock.RealSeconds;
        if (now - lastFlush < AutoFlushSeconds) return;
        lastFlush = now;
        Save();
    }
}
