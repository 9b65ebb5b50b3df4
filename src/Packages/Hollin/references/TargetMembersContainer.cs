using System.Reflection;

namespace Hollin.AutoReferences;

/// <summary>The fields and properties of one target to fill.</summary>
public class TargetMembersContainer
{
    public List<FieldInfo> FieldInfos;
    public List<PropertyInfo> PropertyInfos;

    public TargetMembersContainer(IEnumerable<FieldInfo> fields, IEnumerable<PropertyInfo> properties)
    {
        FieldInfos = new List<FieldInfo>(fields);
        PropertyInfos = new List<PropertyInfo>(properties);
    }

    /// <summary>Appends the members listed in <paramref name="map"/> for <paramref name="baseType"/> and each of its ancestors, as they are now.</summary>
    public void AddBaseTypeMembers(Type? baseType, Dictionary<Type, TargetMembersContainer> map)
    {
        for (var t = baseType; t is not null; t = t.BaseType)
        {
            if (!map.TryGetValue(t, out var members)) continue;
            FieldInfos.AddRange(members.FieldInfos.ToArray());
            PropertyInfos.AddRange(members.PropertyInfos.ToArray());
        }
    }
}
