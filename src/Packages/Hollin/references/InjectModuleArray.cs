/*
 * Serves members declared as arrays: the element type tells which sources are wanted, and a new
 * array of the matching values replaces the member's old one. Other member types return false, so
 * the caller can try the next module.
 */
using System.Reflection;

namespace Hollin.AutoReferences;

internal sealed class InjectModuleArray : InjectModule
{
    public override bool TryConvertToSimple(Type complexType, out Type? simpleType)
    {
        simpleType = complexType.IsArray ? complexType.GetElementType() : null;
        return simpleType is not null;
    }

    public override bool TrySetValueIntoField(object target, FieldInfo field, IReadOnlyList<object?> values)
    {
        if (!TryConvertToSimple(field.FieldType, out var element)) return false;
        field.SetValue(target, CopyArray(element!, values));
        return true;
    }

    public override bool TrySetValueIntoProperty(object target, PropertyInfo property, IReadOnlyList<object?> values)
    {
        if (!TryConvertToSimple(property.PropertyType, out var element)) return false;
        property.SetValue(target, CopyArray(element!, values));
        return true;
    }

    static Array CopyArray(Type element, IReadOnlyList<object?> values)
    {
        // IsInstanceOfType is false for null, so empty sources are dropped too. For Foo[], the
        // values Foo, null and an unrelated Bar give an array of length 1.
        var kept = values.Where(element.IsInstanceOfType).ToArray();
        var array = Array.CreateInstance(element, kept.Length);
        for (int i = 0; i < kept.Length; i++) array.SetValue(kept[i], i);
        return array;
    }
}
