namespace Hollin;

/// <summary>Editor annotation; nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FindReferenceAttribute : Attribute;
