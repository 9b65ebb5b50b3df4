using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON that names each object's class in "$type". Reading accepts only the declared type and
/// its subclasses from the allowed assemblies, so stored text cannot make arbitrary objects.
/// </summary>
public static class TypedJson
{
    public static string ToJson(object value, bool pretty = false)
    {
        var s = Settings(value.GetType());
        return JsonConvert.SerializeObject(value, pretty ? Formatting.Indented : Formatting.None, s);
    }

    /// <summary>Reads a value of <typeparamref name="T"/>; fails on a "$type" outside T's family.</summary>
    public static T? FromJson<T>(string json) => (T?)JsonConvert.DeserializeObject(json, typeof(T), Settings(typeof(T)));

    public static object? FromJson(string json, Type declared) => JsonConvert.DeserializeObject(json, declared, Settings(declared));

    static JsonSerializerSettings Settings(Type root)
    {
        var s = new JsonSerializerSettings
        {
            ContractResolver = JsonUtil.Settings.ContractResolver,
            TypeNameHandling = TypeNameHandling.Objects,
            TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
            SerializationBinder = new AllowListBinder(root),
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            Culture = System.Globalization.CultureInfo.InvariantCulture,
        };
        JsonUtil.AddConverters(s.Converters);
        return s;
    }

    /// <summary>Binds only types of our own assemblies (those that reference the engine, and the engine) and the BCL collections.</summary>
    public sealed class AllowListBinder(Type root) : ISerializationBinder
    {
        static readonly DefaultSerializationBinder Default = new();

        public Type BindToType(string? assemblyName, string typeName)
        {
            var t = Default.BindToType(assemblyName, typeName);
            if (!IsAllowed(t)) throw new JsonSerializationException($"Type '{typeName}' is not allowed in stored data of {root.Name}");
            return t;
        }

        public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
            => Default.BindToName(serializedType, out assemblyName, out typeName);

        bool IsAllowed(Type t)
        {
            if (root.IsAssignableFrom(t)) return IsOwnAssembly(t.Assembly) || t.Assembly == root.Assembly;
            if (t.IsGenericType && t.Namespace == "System.Collections.Generic")
                return t.GetGenericArguments().All(a => a.IsPrimitive || a == typeof(string) || IsOwnAssembly(a.Assembly));
            if (t.IsArray) return IsAllowed(t.GetElementType()!);
            return IsOwnAssembly(t.Assembly) && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);
        }

        static bool IsOwnAssembly(Assembly a)
        {
            var engine = typeof(TypedJson).Assembly;
            if (a == engine) return true;
            var n = engine.GetName().Name;
            return a.GetReferencedAssemblies().Any(r => r.Name == n);
        }
    }
}
