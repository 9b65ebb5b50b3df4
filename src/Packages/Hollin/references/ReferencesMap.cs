/*
 * Turns the serialized lists of classes and members into lookups by class. Each cache is built on
 * first use and then kept, so a later change to the arrays behind it is not seen. The set of
 * target classes comes from the keys of the target dictionary, so reading it builds that
 * dictionary as well.
 */
using Engine;

namespace Hollin.AutoReferences;

/// <summary>Editor-facing description of which classes are sources and which members of which targets get filled.</summary>
public class ReferencesMap : DataAsset
{
    [Serialized] SerializedType[] usingTypes = Array.Empty<SerializedType>();
    [Serialized] SerializedType[] sourcesTypes = Array.Empty<SerializedType>();
    [Serialized] SerializedTargetInfo[] targetsInfos = Array.Empty<SerializedTargetInfo>();
    [Serialized] SerializedDefaultContainer[] defaultContainers = Array.Empty<SerializedDefaultContainer>();

    Type[]? cashedUsingTypes;
    HashSet<Type>? cashedSourcesTypesHash;
    Dictionary<Type, TargetMembersContainer>? cashedTargetsDictionary;
    HashSet<Type>? cashedTargetsTypesHash;

    public ReferencesMap() { }

    public ReferencesMap(SerializedType[] usingTypes, SerializedType[] sourcesTypes, SerializedTargetInfo[] targetsInfos, SerializedDefaultContainer[] defaultContainers)
    {
        this.usingTypes = usingTypes;
        this.sourcesTypes = sourcesTypes;
        this.targetsInfos = targetsInfos;
        this.defaultContainers = defaultContainers;
    }

    /// <summary>
    /// An entry with no class set stays in the array as null.
    /// </summary>
    public Type[] CashedUsingTypes => cashedUsingTypes ??= usingTypes.Select(t => t.Type!).ToArray();

    public HashSet<Type> CashedSourcesTypesHash => cashedSourcesTypesHash ??= new HashSet<Type>(sourcesTypes.Select(t => t.Type!));

    public Dictionary<Type, TargetMembersContainer> CashedTargetsDictionary
    {
        get
        {
            if (cashedTargetsDictionary is not null) return cashedTargetsDictionary;
            var map = new Dictionary<Type, TargetMembersContainer>();
            foreach (var info in targetsInfos)
            {
                var target = info.GetTargetInfo();
                // Add throws if a class is listed twice or an entry has no class.
                map.Add(target.TargetType, target.GetMembers());
            }
            // A target class also receives the members listed for its ancestor classes.
            foreach (var (type, members) in map.ToArray()) members.AddBaseTypeMembers(type.BaseType, map);
            // Cached only after the ancestor members are merged in, so a failure above leaves the
            // cache empty and the next read tries again.
            return cashedTargetsDictionary = map;
        }
    }

    public HashSet<Type> CashedTargetsTypesHash => cashedTargetsTypesHash ??= new HashSet<Type>(CashedTargetsDictionary.Keys);

    /// <summary>
    /// Built anew on each read. Keys compare by instance, because SerializedType does not override
    /// Equals. The GetType read here is the property of SerializedDefaultContainer, not the method
    /// of object.
    /// </summary>
    public Dictionary<SerializedType, SerializedType> DefaultContainers
        => defaultContainers.ToDictionary(c => c.GetInterface, c => c.GetType);

    /// <summary>
    /// Matches the exact class: a subclass of a listed target is not found unless it is listed
    /// itself.
    /// </summary>
    public bool TryGetFieldInfos(Type type, out TargetMembersContainer? members) => CashedTargetsDictionary.TryGetValue(type, out members);

    public bool IsTarget(Type type) => CashedTargetsTypesHash.Contains(type);

    public bool IsSource(Type type) => CashedSourcesTypesHash.Contains(type);
}
