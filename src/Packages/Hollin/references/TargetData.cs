/*
 * Carries a target object and its members to fill, none by default.
 */
namespace Hollin.AutoReferences;

public class TargetData
{
    public object TargetObject = null!;
    public TargetMembersContainer TargetMembers = new(Array.Empty<System.Reflection.FieldInfo>(), Array.Empty<System.Reflection.PropertyInfo>());
}
