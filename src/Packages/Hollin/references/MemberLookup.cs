using System.Reflection;

namespace Hollin.AutoReferences;

/// <summary>Finds an instance member by name on a class, then on its ancestors; the first found wins.</summary>
internal static class MemberLookup
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static FieldInfo? Field(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.GetField(name, Flags) is { } f) return f;
        return null;
    }

    public static PropertyInfo? Property(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.GetProperty(name, Flags) is { } p) return p;
        return null;
    }

    // An unresolved name stays in the list as none, so filling it later fails.
    public static FieldInfo[] Fields(Type type, string[]? names)
        => (names ?? Array.Empty<string>()).Select(n => Field(type, n)!).ToArray();

    public static PropertyInfo[] Properties(Type type, string[]? names)
        => (names ?? Array.Empty<string>()).Select(n => Property(type, n)!).ToArray();
}
