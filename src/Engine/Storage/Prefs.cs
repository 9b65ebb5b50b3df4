using Newtonsoft.Json;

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
        // A write still running (of an earlier run's folder, in tests) ends first; queued ones are dropped.
        lock (writeGate)
        lock (gate)
        {
            writtenUpTo = savesAsked;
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
        object? v;
        lock (gate) if (!values.TryGetValue(key, out v)) return defaultValue;
        return v switch
        {
            string s => s,
            LaterText later => later.Value,
            _ => defaultValue,
        };
    }

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>
    /// Sets a string that is made when first needed: by the next write, on its worker, or by the first reader,
    /// whichever comes first (the other waits for it). For big texts made from a snapshot taken now, so making
    /// them costs the frame nothing; <paramref name="make"/> must not touch anything that changes meanwhile. A
    /// maker that fails is logged and leaves the key as it was.
    /// </summary>
    public static void SetStringLater(string key, Func<string> make)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        lock (gate)
        {
            values.TryGetValue(key, out var previous);
            values[key] = new LaterText(key, make, previous);
            dirty = true;
        }
    }

    sealed class LaterText(string key, Func<string> make, object? previous)
    {
        Func<string>? maker = make;
        // Only needed should the maker fail; let go once the text is made, so texts never chain up.
        object? earlier = previous;
        string? text;
        readonly object textGate = new();

        public string Value
        {
            get
            {
                lock (textGate)
                {
                    if (text is not null) return text;
                    try { text = maker!(); }
                    catch (Exception e)
                    {
                        text = earlier switch { string s => s, LaterText l => l.Value, _ => "" };
                        EngineLog.LogError($"Preference '{key}' couldn't be made ({e.Message}); it keeps its earlier value");
                    }
                    maker = null;
                    earlier = null;
                    return text;
                }
            }
        }
    }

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

    // Writes, synchronous or not, go one at a time; each carries a ticket, and one whose ticket is older than
    // the newest written is dropped, so an older write never lands after a newer one.
    static readonly object writeGate = new();
    static long savesAsked, writtenUpTo;

    /// <summary>Writes the store to disk now; a write still running on a worker ends first, a queued one is dropped.</summary>
    public static void Save()
    {
        var (snapshot, ticket, path) = TakeSnapshot();
        if (Write(snapshot, ticket, path) is { } error)
        {
            EngineLog.LogError(error);
            lock (gate) dirty = true;
        }
    }

    /// <summary>
    /// Writes the store as it is now on a worker and answers whether it was written: a failure is logged on the
    /// main thread before the answer comes, and the store stays marked for the next write. A newer write,
    /// asynchronous or not, supersedes this one if it has not started yet.
    /// </summary>
    public static Task<bool> SaveAsync()
    {
        var (snapshot, ticket, path) = TakeSnapshot();
        // Answered without going through the caller's context: work queued there might never run once the frames
        // stop, and whoever waited on it would wait for ever. Only a failure's log goes to the main thread.
        var main = MainThreadContext.Instance;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Run(() =>
        {
            string? error;
            try { error = Write(snapshot, ticket, path); }
            catch (Exception e)
            {
                answer.SetException(e);
                return;
            }
            if (error is null)
            {
                answer.SetResult(true);
                return;
            }
            lock (gate) dirty = true;
            if (main == null)
            {
                EngineLog.LogError(error);
                answer.SetResult(false);
                return;
            }
            main.Post(_ =>
            {
                EngineLog.LogError(error);
                answer.SetResult(false);
            }, null);
        });
        return answer.Task;
    }

    static (KeyValuePair<string, object>[] snapshot, long ticket, string path) TakeSnapshot()
    {
        lock (gate)
        {
            dirty = false;
            return (values.ToArray(), ++savesAsked, FilePath);
        }
    }

    // Answers the error to log, or none.
    static string? Write(KeyValuePair<string, object>[] snapshot, long ticket, string path)
    {
        lock (writeGate)
        {
            if (ticket <= writtenUpTo) return null;
            string json;
            try { json = ToJson(snapshot); }
            catch (Exception e) { return $"Preferences couldn't be written to {path}: {e.Message}"; }
            try
            {
                var backup = Path.Combine(Path.GetDirectoryName(path)!, BackupFileName);
                // The file about to be replaced becomes the backup, itself written atomically so it is whole or absent.
                if (fileIsGood && File.Exists(path)) AppPaths.WriteAllBytesAtomic(backup, File.ReadAllBytes(path));
                AppPaths.WriteAllTextAtomic(path, json);
                fileIsGood = true;
                writtenUpTo = ticket;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Preferences couldn't be written to {path}: {e.Message}";
            }
        }
    }

    static string ToJson(KeyValuePair<string, object>[] snapshot)
    {
        Array.Sort(snapshot, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sw = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        // Infinity and NaN as bare symbols, so they read back as floats rather than as the strings "Infinity" and "NaN".
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.Indented, FloatFormatHandling = FloatFormatHandling.Symbol })
        {
            w.WriteStartObject();
            foreach (var (k, v) in snapshot)
            {
                w.WritePropertyName(k);
                switch (v)
                {
                    case int i: w.WriteValue(i); break;
                    case float f: w.WriteValue(f); break;
                    case LaterText later: w.WriteValue(later.Value); break;
                    default: w.WriteValue((string)v); break;
                }
            }
            w.WriteEndObject();
        }
        return sw.ToString();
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
