using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// What a component type's attributes ask of <see cref="GameObject.AddComponent(Type)"/>, read once per type:
/// reading attributes is reflection, and parts add components each time they are enabled.
/// </summary>
internal sealed class ComponentRules
{
    static readonly ConcurrentDictionary<Type, ComponentRules> known = new();

    public readonly bool DisallowMultiple;
    public readonly Type[] Required;

    ComponentRules(Type type)
    {
        DisallowMultiple = Attribute.IsDefined(type, typeof(DisallowMultipleAttribute), true);
        var required = new List<Type>();
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true)) required.Add(req.Type);
        Required = required.ToArray();
    }

    public static ComponentRules Of(Type type) => known.TryGetValue(type, out var rules) ? rules : known.GetOrAdd(type, static t => new ComponentRules(t));
}
