namespace Tespa.DevPanel;

/// <summary>Marks a field or settable property that a container fills by its type.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute;
