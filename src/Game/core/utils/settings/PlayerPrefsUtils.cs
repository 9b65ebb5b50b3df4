using Engine;
using Newtonsoft.Json;

namespace Keldra.Core;

/// <summary>Keeps a plain record in one preference as compact JSON.</summary>
public static class PlayerPrefsUtils
{
    /// <summary>The stored record, or a new one with its field defaults when the key is absent or unreadable.</summary>
    public static T Read<T>(string key) where T : new()
    {
        if (!Prefs.HasKey(key)) return new T();
        try
        {
            var value = JsonUtil.FromJson<T>(Prefs.GetString(key));
            return value is null ? new T() : value;
        }
        catch (JsonException e)
        {
            // A damaged preference must not stop the reader; the defaults stand in.
            EngineLog.LogWarning($"Preference {key} couldn't be read ({e.Message}); using defaults");
            return new T();
        }
    }

    public static void Write<T>(string key, T data) => Prefs.SetString(key, JsonUtil.ToJson(data));

    public static void Clear(string key) => Prefs.DeleteKey(key);
}
