/*
 * Stores an object with the names of its members to fill, and resolves those names to reflection
 * members each time the data is read.
 */
namespace Hollin.AutoReferences;

[Serializable]
public class SerializedTarget
{
    public object? targetObject;
    public string[] fieldPaths = Array.Empty<string>();
    public string[] propertyPaths = Array.Empty<string>();

    public SerializedTarget() { }

    public SerializedTarget(object targetObject, TargetMembersContainer members)
    {
        // Only names are kept, so if a subclass hides a member of the same name, the lookup finds
        // the subclass's one.
        this.targetObject = targetObject;
        fieldPaths = members.FieldInfos.Select(f => f.Name).ToArray();
        propertyPaths = members.PropertyInfos.Select(p => p.Name).ToArray();
    }

    /// <summary>Members are looked up by name on the target's own run-time class, then its ancestors.</summary>
    public TargetData GetTargetData()
    {
        // The target must be set; null throws here.
        var type = targetObject!.GetType();
        return new TargetData
        {
            TargetObject = targetObject,
            TargetMembers = new TargetMembersContainer(MemberLookup.Fields(type, fieldPaths), MemberLookup.Properties(type, propertyPaths)),
        };
    }
}
