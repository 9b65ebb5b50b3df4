using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// The key-value preferences store: integers, floats and strings, kept as one flat JSON object
/// in "prefs.json" in the data folder. Writes are atomic and keep the file they replace as "prefs.json.bak"; a
/// corrupt file is set aside and the backup is loaded in its place, or, without a good one, the game starts with
/// empty preferences.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";

    static readonly object gate = new();
    static readonly Dictionary<string, object> values = new();
    static bool dirty;
    static double lastFlush;

    /// <summary>Seconds between automatic writes of changed preferences.</summary>
    public static double AutoFlushSeconds { get; set; } = 2.0;

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);
    public static string BackupPath => Path.Combine(AppPaths.PersistentDataPath, BackupFileName);

    // The file on disk read back whole or was written by us: only such a file may become the backup.
    static bool fileIsGood;

    /// <summary>A preferences file beyond this is not read: it is kept aside and the game starts with empty preferences.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Reads the store from disk, dropping what is in memory. Values are read one by one from a stream: one that
    /// is not an integer, a float or a string is skipped with a warning and the others are kept; only a file that
    /// is not a JSON object (or is too big to be one) is kept aside.
    /// </summary>
    public static void Load()
    {
        lock (gate)
        {
            values.Clear();
            dirty = false;
            lastFlush = 0;
            fileIsGood = false;
            var path = FilePath;
            // A run killed inside a write leaves its temporary files; the file and its backup are whole regardless.
            AppPaths.RemoveAtomicWriteLeftover(path);
            AppPaths.RemoveAtomicWriteLeftover(BackupPath);
            if (!File.Exists(path)) return;
            if (TryRead(path, out var why))
            {
                fileIsGood = true;
                return;
            }
            SetAside(path, why);
            LoadBackup();
        }
    }

    static bool TryRead(string path, out string why)
    {
        why = "";
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes)
            {
                why = $"it is {size} bytes, more than the {MaxFileBytes} a preferences file may hold";
                return false;
            }
            ReadInto(path, values);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            why = e.Message;
            return false;
        }
    }

    static void LoadBackup()
    {
        var backup = BackupPath;
        if (!File.Exists(backup))
        {
            EngineLog.LogError($"There is no {BackupFileName}; starting with empty preferences");
            return;
        }
        if (TryRead(backup, out var why))
        {
            EngineLog.LogWarning($"Preferences restored from {BackupFileName}, the copy kept at the last good write");
            // Written out at once, so the next start finds a good file even if this run ends before a flush.
            dirty = true;
            return;
        }
        EngineLog.LogError($"Preferences backup {backup} is unreadable too ({why}); starting with empty preferences");
    }

    static void SetAside(string path, string why)
    {
        string where;
        try { where = "kept aside as " + Path.GetFileName(AppPaths.KeepAside(path, "corrupt")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { where = $"it couldn't be moved aside ({e.Message})"; }
        EngineLog.LogError($"Preferences file {path} is corrupt ({why}); {where}");
    }

    static void ReadInto(string path, Dictionary<string, object> into)
    {
        using var text = new StreamReader(path, new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        using var reader = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        if (!Next(reader) || reader.TokenType != JsonToken.StartObject) throw new JsonReaderException("the file does not hold a JSON object");
        while (Next(reader) && reader.TokenType == JsonToken.PropertyName)
        {
            var key = (string)reader.Value!;
            if (!Next(reader)) break;
            if (ReadValue(reader, key) is { } value) into[key] = value;
        }
        if (reader.TokenType != JsonToken.EndObject) throw new JsonReaderException($"unexpected {reader.TokenType} at line {reader.LineNumber}, position {reader.LinePosition}");
        if (Next(reader)) throw new JsonReaderException($"more after the object at line {reader.LineNumber}");
    }

    static bool Next(JsonReader r)
    {
        while (r.Read()) if (r.TokenType != JsonToken.Comment) return true;
        return false;
    }

    static object? ReadValue(JsonReader r, string key)
    {
        string what;
        switch (r.TokenType)
        {
            case JsonToken.Integer when r.Value is long l:
                return l is >= int.MinValue and <= int.MaxValue ? (int)l : (object)(float)l;
            case JsonToken.Integer:
                what = "an integer beyond 64 bits";
                break;
            case JsonToken.Float:
                double d = Convert.ToDouble(r.Value, System.Globalization.CultureInfo.InvariantCulture);
                // Written floats round back to themselves; only a double far beyond the float range would turn into infinity.
                if ((float)d is var f && (float.IsFinite(f) || !double.IsFinite(d))) return f;
                what = "a number beyond the float range";
                break;
            case JsonToken.String:
                return (string)r.Value!;
            case JsonToken.Boolean:
                return (bool)r.Value! ? 1 : 0;
            case JsonToken.StartObject or JsonToken.StartArray:
                what = r.TokenType == JsonToken.StartObject ? "an object" : "an array";
                r.Skip();
                break;
            default:
                what = r.TokenType.ToString().ToLowerInvariant();
                break;
        }
        EngineLog.LogWarning($"Preference '{key}' was skipped: it holds {what}, and preferences keep only integers, floats and strings");
        return null;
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
            var sw = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
            // Infinity and NaN as bare symbols, so they read back as floats rather than as the strings "Infinity" and "NaN".
            using (var w = new JsonTextWriter(sw) { Formatting = Formatting.Indented, FloatFormatHandling = FloatFormatHandling.Symbol })
                obj.WriteTo(w);
            json = sw.ToString();
            dirty = false;
        }
        try
        {
            var path = FilePath;
            // The file about to be replaced becomes the backup, itself written atomically so it is whole or absent.
            if (fileIsGood && File.Exists(path)) AppPaths.WriteAllBytesAtomic(BackupPath, File.ReadAllBytes(path));
            AppPaths.WriteAllTextAtomic(path, json);
            fileIsGood = true;
        }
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
