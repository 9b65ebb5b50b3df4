/*
 * Carries a target class with its resolved members to ReferencesMap, which keeps them in a
 * container.
 */
using System.Reflection;

namespace Hollin.AutoReferences;

internal class TargetInfo
{
    public Type TargetType = null!;
    public FieldInfo[] FieldInfos = Array.Empty<FieldInfo>();
    public PropertyInfo[] PropertyInfos = Array.Empty<PropertyInfo>();

    public TargetMembersContainer GetMembers() => new(FieldInfos, PropertyInfos);
}
