/*
 * Stores a property as class and name, and finds it again by reflection.
 */
using System.Reflection;

namespace Hollin.AutoReferences;

[Serializable]
public struct SerializedInjectProperty
{
    public SerializedType type;
    public string path;

    public SerializedInjectProperty(PropertyInfo property)
    {
        // The declaring class is needed, since the lookup below ignores inherited properties.
        type = new SerializedType(property.DeclaringType);
        path = property.Name;
    }

    /// <summary>Looked up on the declaring class alone.</summary>
    public readonly PropertyInfo? GetPropertyInfo()
        => type?.Type?.GetProperty(path, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
}
