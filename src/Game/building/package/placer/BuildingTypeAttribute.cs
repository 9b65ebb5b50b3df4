namespace Trellmark.Features.Runtime.Buildings.Placer;

/// <summary>Marks a field that holds a building type name, for the authoring tools; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BuildingTypeAttribute : Attribute;
