using System.Reflection;

namespace Hollin.AutoReferences;

/// <summary>Fills members of one collection kind with the values that are of the element class.</summary>
internal abstract class InjectModule
{
    public abstract bool TryConvertToSimple(Type complexType, out Type? simpleType);
    public abstract bool TrySetValueIntoField(object target, FieldInfo field, IReadOnlyList<object?> values);
    public abstract bool TrySetValueIntoProperty(object target, PropertyInfo property, IReadOnlyList<object?> values);
}
