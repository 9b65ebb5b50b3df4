/*
 * Describes a target by class instead of by object: member names are stored, and GetTargetInfo
 * resolves them for ReferencesMap.
 */
using System.Reflection;

namespace Hollin.AutoReferences;

[Serializable]
public class SerializedTargetInfo
{
    public SerializedType targetObjectType = new();
    public string[] fieldsPaths = Array.Empty<string>();
    public string[] propertiesPaths = Array.Empty<string>();

    public SerializedTargetInfo() { }

    public SerializedTargetInfo(Type type, IEnumerable<FieldInfo> fields, IEnumerable<PropertyInfo> properties)
    {
        targetObjectType = new SerializedType(type);
        fieldsPaths = fields.Select(f => f.Name).ToArray();
        propertiesPaths = properties.Select(p => p.Name).ToArray();
    }

    internal TargetInfo GetTargetInfo()
    {
        // With no class set this is null, the lookups find nothing, and ReferencesMap then throws
        // on the null key.
        var type = targetObjectType.Type!;
        return new TargetInfo
        {
            TargetType = type,
            FieldInfos = MemberLookup.Fields(type, fieldsPaths),
            PropertyInfos = MemberLookup.Properties(type, propertiesPaths),
        };
    }
}
