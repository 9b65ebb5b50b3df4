using Engine;
using Newtonsoft.Json;

namespace Hollin.AutoReferences;

/// <summary>A class reference stored by its full name and code module.</summary>
[JsonConverter(typeof(SerializedTypeConverter))]
public class SerializedType
{
    public const string SEPARATOR = ", ";
    public const string EMPTY_CLASS = "(None)";
    public const string DESERIALIZE_EXCEPTION_MESSAGE = "Serialized class cannot be deserialized";

    static readonly Dictionary<string, Type> typeMap = new();

    [Serialized] string serializedName = "";
    Type? type;

    public SerializedType() { }

    public SerializedType(string name)
    {
        if (!string.IsNullOrEmpty(name)) Type = Resolve(name);
    }

    public SerializedType(Type? type) => Type = type;

    public string SerializedName => serializedName;

    public Type? Type
    {
        get => type;
        set
        {
            type = value;
            serializedName = value is null ? "" : value.FullName + SEPARATOR + value.Assembly.GetName().Name;
            if (value is not null) typeMap[serializedName] = value;
        }
    }

    public static implicit operator string(SerializedType t) => t.serializedName;
    public static implicit operator Type?(SerializedType t) => t.type;
    public static implicit operator SerializedType(Type t) => new(t);

    public override string ToString() => string.IsNullOrEmpty(type?.FullName) ? EMPTY_CLASS : type.FullName!;

    /// <summary>Resolves the stored name after loading; a name that no longer resolves is an argument error.</summary>
    internal void OnAfterDeserialize()
    {
        if (string.IsNullOrEmpty(serializedName)) { type = null; return; }
        if (typeMap.TryGetValue(serializedName, out var cached)) { type = cached; return; }
        type = Lookup(serializedName) ?? throw new ArgumentException(DESERIALIZE_EXCEPTION_MESSAGE, serializedName);
        typeMap[serializedName] = type;
    }

    static Type? Resolve(string name) => typeMap.TryGetValue(name, out var t) ? t : Lookup(name);

    /// <summary>"Full.Name, Module" resolved among the loaded code modules.</summary>
    static Type? Lookup(string name)
    {
        var found = Type.GetType(name, false);
        if (found is not null) return found;
        int comma = name.IndexOf(',');
        var fullName = comma < 0 ? name : name[..comma].Trim();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (asm.GetType(fullName, false) is { } t) return t;
        return null;
    }

    // Stored as {"serializedName": ...}; a converter so that a failed lookup surfaces as the argument error itself.
    sealed class SerializedTypeConverter : JsonConverter<SerializedType>
    {
        public override void WriteJson(JsonWriter writer, SerializedType? value, JsonSerializer serializer)
        {
            if (value is null) { writer.WriteNull(); return; }
            writer.WriteStartObject();
            writer.WritePropertyName(nameof(serializedName));
            writer.WriteValue(value.serializedName);
            writer.WriteEndObject();
        }

        public override SerializedType? ReadJson(JsonReader reader, Type objectType, SerializedType? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            var obj = Newtonsoft.Json.Linq.JObject.Load(reader);
            var result = new SerializedType { serializedName = obj[nameof(serializedName)]?.ToString() ?? "" };
            result.OnAfterDeserialize();
            return result;
        }
    }
}
