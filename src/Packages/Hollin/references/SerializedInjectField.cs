/*
 * Stores a field as class and name, and finds it again by reflection.
 */
using System.Reflection;

namespace Hollin.AutoReferences;

[Serializable]
public struct SerializedInjectField
{
    public SerializedType type;
    public string path;

    public SerializedInjectField(FieldInfo field)
    {
        // The declaring class is needed, since the lookup below ignores inherited fields.
        type = new SerializedType(field.DeclaringType);
        path = field.Name;
    }

    /// <summary>Looked up on the declaring class alone.</summary>
    public readonly FieldInfo? GetFieldInfo()
        => type?.Type?.GetField(path, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
}
