using System.Reflection;
using System.Reflection.Metadata;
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
        type = Resolve(serializedName) ?? throw new ArgumentException(DESERIALIZE_EXCEPTION_MESSAGE, serializedName);
        typeMap[serializedName] = type;
    }

    // A class set from code is cached under its name, but stored text may still only name the game's own classes.
    static Type? Resolve(string name)
        => typeMap.TryGetValue(name, out var t) ? (IsGameType(t) ? t : null) : Lookup(name);

    /// <summary>
    /// "Full.Name, Module" resolved among the game's own code modules only: stored content must never
    /// reach a class such as a process or file handle. The name is parsed, not handed to the platform's
    /// lookup, so it cannot make the platform load a module either.
    /// </summary>
    static Type? Lookup(string name)
    {
        if (!TypeName.TryParse(name.AsSpan(), out var parsed)) return null;
        return Find(parsed);
    }

    static Type? Find(TypeName name)
    {
        if (name.IsSZArray) return Find(name.GetElementType())?.MakeArrayType();
        if (name.IsArray || name.IsPointer || name.IsByRef) return null;
        if (name.IsConstructedGenericType)
        {
            var definition = Find(name.GetGenericTypeDefinition());
            if (definition is null) return null;
            var names = name.GetGenericArguments();
            var arguments = new Type[names.Length];
            for (int i = 0; i < names.Length; i++)
                if ((arguments[i] = Find(names[i])!) is null) return null;
            try { return definition.MakeGenericType(arguments); }
            catch (ArgumentException) { return null; }
        }
        var module = name.AssemblyName?.Name;
        Type? found = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsGameModule(asm) || asm.GetType(name.FullName, false) is not { } t) continue;
            if (asm.GetName().Name == module) return t;
            found ??= t;
        }
        return found;
    }

    static bool IsGameType(Type t)
    {
        if (t.HasElementType) return IsGameType(t.GetElementType()!);
        if (t.IsConstructedGenericType)
        {
            if (!IsGameModule(t.Assembly)) return false;
            foreach (var a in t.GetGenericArguments()) if (!IsGameType(a)) return false;
            return true;
        }
        return IsGameModule(t.Assembly);
    }

    /// <summary>The engine and every module built on it.</summary>
    static bool IsGameModule(Assembly a)
    {
        var engine = typeof(EngineObject).Assembly;
        if (a == engine) return true;
        if (a.IsDynamic) return false;
        var engineName = engine.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies()) if (r.Name == engineName) return true;
        return false;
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
