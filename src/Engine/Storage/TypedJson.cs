using System.Collections.Concurrent;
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

    /// <summary>
    /// Binds only types of our own assemblies (those that reference the engine, and the engine) and the BCL collections.
    /// A type of our own assemblies is found by its full name whatever assembly the text names, so records written
    /// before a class moved to another of our assemblies still read. Assemblies are never loaded for stored text.
    /// </summary>
    public sealed class AllowListBinder(Type root) : ISerializationBinder
    {
        static readonly DefaultSerializationBinder Default = new();
        // A record names the same few classes over and over; only found types are kept, as an assembly may load later.
        static readonly ConcurrentDictionary<string, Type> Resolved = new(StringComparer.Ordinal);
        static readonly ConcurrentDictionary<Assembly, bool> Own = new();

        public Type BindToType(string? assemblyName, string typeName)
        {
            var full = assemblyName is null ? typeName : typeName + ", " + assemblyName;
            var t = Resolved.TryGetValue(full, out var known) ? known : Resolve(full);
            if (t is null || !IsAllowed(t)) throw new JsonSerializationException($"Type '{typeName}' is not allowed in stored data of {root.Name}");
            return t;
        }

        static Type? Resolve(string full)
        {
            Type? t;
            try
            {
                t = Type.GetType(full, LoadedAssembly, OwnTypeFirst, throwOnError: false);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or IOException or BadImageFormatException)
            {
                t = null;
            }
            if (t is not null) Resolved[full] = t;
            return t;
        }

        public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
            => Default.BindToName(serializedType, out assemblyName, out typeName);

        // An assembly the text names but that is not loaded stands for "somewhere": only our own types can match it.
        static Assembly LoadedAssembly(AssemblyName name)
        {
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                if (!a.IsDynamic && AssemblyName.ReferenceMatchesDefinition(name, a.GetName())) return a;
            return typeof(TypedJson).Assembly;
        }

        static Type? OwnTypeFirst(Assembly? named, string fullName, bool ignoreCase)
        {
            if (named is not null && IsOwnAssembly(named) && named.GetType(fullName) is { } inNamed) return inNamed;
            Type? found = null;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a.IsDynamic || !IsOwnAssembly(a) || a.GetType(fullName) is not { } t) continue;
                // Two of our assemblies with the same full name: the text can't say which, so neither is made.
                if (found is not null) return null;
                found = t;
            }
            if (found is not null) return found;
            return named is null ? Type.GetType(fullName) : named.GetType(fullName);
        }

        bool IsAllowed(Type t)
        {
            if (root.IsAssignableFrom(t)) return IsOwnAssembly(t.Assembly) || t.Assembly == root.Assembly;
            if (t.IsGenericType && t.Namespace == "System.Collections.Generic")
                return t.GetGenericArguments().All(a => a.IsPrimitive || a == typeof(string) || IsOwnAssembly(a.Assembly));
            if (t.IsArray) return IsAllowed(t.GetElementType()!);
            return IsOwnAssembly(t.Assembly) && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);
        }

        static bool IsOwnAssembly(Assembly a) => Own.GetOrAdd(a, ReferencesEngine);

        static bool ReferencesEngine(Assembly a)
        {
            var engine = typeof(TypedJson).Assembly;
            if (a == engine) return true;
            var n = engine.GetName().Name;
            return a.GetReferencedAssemblies().Any(r => r.Name == n);
        }
    }
}
