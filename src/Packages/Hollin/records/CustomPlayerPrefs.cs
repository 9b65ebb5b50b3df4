using Engine;
using Newtonsoft.Json;

namespace Hollin;

/// <summary>Records stored as compact JSON text preferences whose objects name their class in "$type".</summary>
internal static class CustomPlayerPrefs
{
    /// <summary>None when the key is absent; fails on text that is not JSON or names a class outside T's family.</summary>
    public static T? GetObjectValue<T>(string key)
    {
        if (!Prefs.HasKey(key)) return default;
        return (T?)JsonConvert.DeserializeObject(Prefs.GetString(key), typeof(T), Settings(typeof(T)));
    }

    public static void SetObjectValue<T>(T obj, string key)
        => Prefs.SetString(key, JsonConvert.SerializeObject(obj, Formatting.None, Settings(obj!.GetType())));

    static JsonSerializerSettings Settings(Type root)
    {
        var s = new JsonSerializerSettings
        {
            ContractResolver = RecordContractResolver.Instance,
            TypeNameHandling = TypeNameHandling.Objects,
            TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
            // Stored text is outside input: only the record's own family and our own classes are made.
            SerializationBinder = new TypedJson.AllowListBinder(root),
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            Culture = System.Globalization.CultureInfo.InvariantCulture,
        };
        JsonUtil.AddConverters(s.Converters);
        return s;
    }
}
