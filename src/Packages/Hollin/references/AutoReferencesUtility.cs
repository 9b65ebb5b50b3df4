/*
 * Decides which class a member asks its sources for, and writes the values found into that member.
 * Both steps try the collection modules first and fall back to a single reference.
 */
using System.Reflection;

namespace Hollin.AutoReferences;

public static class AutoReferencesUtility
{
    public const BindingFlags FOUND_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly InjectModule[] modules = { new InjectModuleArray(), new InjectModuleList() };
    static readonly int modulesCount = modules.Length;

    /// <summary>An array or list gives its element class; a class or interface gives itself; a value type gives none.</summary>
    public static bool TryGetSimpleType(Type complexType, out Type? simpleType)
    {
        // Modules go first because arrays and List<> are classes too and would otherwise be
        // returned as themselves. Foo[] gives Foo, Foo gives Foo, and int gives false.
        for (int i = 0; i < modulesCount; i++)
            if (modules[i].TryConvertToSimple(complexType, out simpleType)) return true;
        if (complexType.IsClass || complexType.IsInterface)
        {
            simpleType = complexType;
            return true;
        }
        simpleType = null;
        return false;
    }

    public static bool TrySetValueIntoField(object target, FieldInfo field, IReadOnlyList<object?> values)
    {
        for (int i = 0; i < modulesCount; i++)
            if (modules[i].TrySetValueIntoField(target, field, values)) return true;
        if (!field.FieldType.IsClass && !field.FieldType.IsInterface) return false;
        // Takes the first value only; with none it writes null, which clears a reference whose
        // source is gone. SetValue throws if the value does not fit the field.
        field.SetValue(target, values.Count > 0 ? values[0] : null);
        return true;
    }

    public static bool TrySetValueIntoProperty(object target, PropertyInfo property, IReadOnlyList<object?> values)
    {
        for (int i = 0; i < modulesCount; i++)
            if (modules[i].TrySetValueIntoProperty(target, property, values)) return true;
        if (!property.PropertyType.IsClass && !property.PropertyType.IsInterface) return false;
        // As for fields, but the property also needs a setter, or SetValue throws.
        property.SetValue(target, values.Count > 0 ? values[0] : null);
        return true;
    }
}
