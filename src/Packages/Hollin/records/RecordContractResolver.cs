using System.Reflection;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Hollin;

/// <summary>
/// The members of a stored record: the fields the engine's JSON writes (public or marked), and public
/// properties with both a public getter and a public setter, so a record that keeps its state in a
/// property does not lose it.
/// </summary>
internal sealed class RecordContractResolver : DefaultContractResolver
{
    public static readonly RecordContractResolver Instance = new();

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var chain = new List<Type>();
        for (var t = objectType; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var list = new List<MemberInfo>();
        var names = new HashSet<string>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(declared))
                if (IsStoredField(f) && names.Add(f.Name)) list.Add(f);
            foreach (var p in t.GetProperties(declared))
                // An override is listed again by the class that overrides it; the name is stored once.
                if (IsStoredProperty(p) && names.Add(p.Name)) list.Add(p);
        }
        return list;
    }

    static bool IsStoredField(FieldInfo f)
    {
        if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))) return false;
        if (f.Name.Contains('<')) return false; // backing fields
        if (!(f.IsPublic || f.IsDefined(typeof(SerializedAttribute)) || f.IsDefined(typeof(JsonPropertyAttribute)))) return false;
        return IsPlainValue(f.FieldType);
    }

    static bool IsStoredProperty(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) return false;
        return IsPlainValue(p.PropertyType);
    }

    static bool IsPlainValue(Type t) => !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var p = base.CreateProperty(member, memberSerialization);
        // Marked non-public fields are stored too.
        p.Readable = true;
        p.Writable = true;
        return p;
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var c = base.CreateObjectContract(objectType);
        if (c.DefaultCreator is null && !objectType.IsAbstract && !objectType.IsInterface)
        {
            var ctor = objectType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null) c.DefaultCreator = () => ctor.Invoke(null);
        }
        return c;
    }
}
