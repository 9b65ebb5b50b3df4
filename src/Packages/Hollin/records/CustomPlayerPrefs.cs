using Engine;

namespace Hollin;

/// <summary>Records stored as compact JSON text preferences whose objects name their class in "$type".</summary>
internal static class CustomPlayerPrefs
{
    /// <summary>None when the key is absent; fails on text that is not JSON or names a class outside T's family.</summary>
    public static T? GetObjectValue<T>(string key)
    {
        if (!Prefs.HasKey(key)) return default;
        return TypedJson.FromJson<T>(Prefs.GetString(key));
    }

    public static void SetObjectValue<T>(T obj, string key) => Prefs.SetString(key, TypedJson.ToJson(obj!));
}
