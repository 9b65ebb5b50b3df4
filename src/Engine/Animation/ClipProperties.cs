/*
 * Translates between clip property values and their text names through one table, and sorts the
 * values into transform and root-motion groups. ClipBinding uses those groups to decide how each
 * curve is bound, and they rest on the declaration order of ClipProperty.
 */
namespace Engine.Animation;

/// <summary>The names of <see cref="ClipProperty"/> values as clip files write them ("localPosition.x", "alpha" ...).</summary>
public static class ClipProperties
{
    static readonly (string name, ClipProperty property)[] Names =
    {
        ("localPosition.x", ClipProperty.LocalPositionX), ("localPosition.y", ClipProperty.LocalPositionY), ("localPosition.z", ClipProperty.LocalPositionZ),
        ("localEulerAngles.x", ClipProperty.LocalEulerX), ("localEulerAngles.y", ClipProperty.LocalEulerY), ("localEulerAngles.z", ClipProperty.LocalEulerZ),
        ("localScale.x", ClipProperty.LocalScaleX), ("localScale.y", ClipProperty.LocalScaleY), ("localScale.z", ClipProperty.LocalScaleZ),
        ("active", ClipProperty.Active),
        ("alpha", ClipProperty.Alpha),
        ("color.r", ClipProperty.ColorR), ("color.g", ClipProperty.ColorG), ("color.b", ClipProperty.ColorB), ("color.a", ClipProperty.ColorA),
        ("anchoredPosition.x", ClipProperty.AnchoredPositionX), ("anchoredPosition.y", ClipProperty.AnchoredPositionY),
        ("rootPosition.x", ClipProperty.RootPositionX), ("rootPosition.y", ClipProperty.RootPositionY), ("rootPosition.z", ClipProperty.RootPositionZ),
        ("rootRotation.y", ClipProperty.RootRotationY),
    };

    public static string NameOf(ClipProperty property)
    {
        foreach (var (name, p) in Names) if (p == property) return name;
        // The table covers every declared member, so only an undeclared value gets here and comes
        // back as its number.
        return property.ToString();
    }

    public static bool TryParse(string name, out ClipProperty property)
    {
        foreach (var (n, p) in Names)
            if (n == name) { property = p; return true; }
        // The default is LocalPositionX, a real property, so callers must check the result before
        // using it.
        property = default;
        return false;
    }

    public static ClipProperty Parse(string name)
        => TryParse(name, out var p) ? p : throw new FormatException($"Unknown clip property '{name}'; known: {string.Join(", ", Names.Select(n => n.name))}");

    internal static bool IsTransform(ClipProperty p) => p <= ClipProperty.LocalScaleZ;
    /// <summary>
    /// Open-ended upward: a member declared after RootRotationY would count as root motion too, and
    /// would index past ClipBinding's four root slots.
    /// </summary>
    internal static bool IsRootMotion(ClipProperty p) => p >= ClipProperty.RootPositionX;
}
