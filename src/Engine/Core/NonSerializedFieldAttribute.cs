namespace Engine;

/// <summary>Marks a public field that instantiation and the serializer must skip.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
