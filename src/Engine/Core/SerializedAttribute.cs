namespace Engine;

/// <summary>Marks a non-public field as designer-set: copied by instantiation and written by the serializer.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
