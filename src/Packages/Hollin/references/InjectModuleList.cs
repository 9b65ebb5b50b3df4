/*
 * Serves members declared as List<> or IList<>, replacing their value with a new List<> of the
 * matching sources. Other member types return false and are left to the caller.
 */
using System.Collections;
using System.Reflection;

namespace Hollin.AutoReferences;

internal sealed class InjectModuleList : InjectModule
{
    public override bool TryConvertToSimple(Type complexType, out Type? simpleType)
    {
        simpleType = null;
        // GetGenericTypeDefinition throws on a type that is not generic.
        if (!complexType.IsGenericType) return false;
        var def = complexType.GetGenericTypeDefinition();
        // Compares the exact definition, so a class derived from List<> does not match and is
        // treated as a single reference.
        if (def != typeof(List<>) && def != typeof(IList<>)) return false;
        simpleType = complexType.GetGenericArguments()[0];
        return true;
    }

    public override bool TrySetValueIntoField(object target, FieldInfo field, IReadOnlyList<object?> values)
    {
        if (!TryConvertToSimple(field.FieldType, out var element)) return false;
        field.SetValue(target, CopyList(element!, values));
        return true;
    }

    public override bool TrySetValueIntoProperty(object target, PropertyInfo property, IReadOnlyList<object?> values)
    {
        if (!TryConvertToSimple(property.PropertyType, out var element)) return false;
        property.SetValue(target, CopyList(element!, values));
        return true;
    }

    static IList CopyList(Type element, IReadOnlyList<object?> values)
    {
        // The element class is known only at run time, so the list is built by reflection and
        // filled through the non-generic IList. Null values fail the test below and are skipped.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var v in values)
            if (element.IsInstanceOfType(v)) list.Add(v);
        return list;
    }
}
