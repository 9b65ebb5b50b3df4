using System.Reflection;
using Engine;
using Newtonsoft.Json;

namespace Hollin;

/// <summary>
/// The members of a stored record: the fields the engine's JSON writes (public or marked), and public
/// properties with both a public getter and a public setter, so a record that keeps its state in a
/// property does not lose it.
/// </summary>
internal sealed class RecordContractResolver : JsonUtil.FieldContractResolver
{
    public static readonly RecordContractResolver Instance = new();

    protected override bool StoresProperty(PropertyInfo p)
    {
        if (p.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) return false;
        return IsPlainValue(p.PropertyType);
    }
}
