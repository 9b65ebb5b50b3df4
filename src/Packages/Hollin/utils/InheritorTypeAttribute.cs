namespace Hollin;

/// <summary>Editor annotation: the marked field's value must derive from <see cref="type"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InheritorTypeAttribute(Type type) : Attribute
{
    public Type type = type;
}
