/*
 * Carries a colour, given as an HTML string or as components, together with a highlighting mode.
 */
using Engine;
using Hollin.Utils;

namespace Hollin;

/// <summary>Editor annotation that tints a field; nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ColorHtmlPropertyAttribute : Attribute
{
    public Color Color;
    public TypeHighlighting TypeHighlighting;

    public ColorHtmlPropertyAttribute(string htmlColor, TypeHighlighting typeHighlighting = TypeHighlighting.All)
    {
        // Text that cannot be parsed yields black with zero alpha instead of an exception.
        Color = Color.TryParseHtmlString(htmlColor, out var c) ? c : new Color(0f, 0f, 0f, 0f);
        TypeHighlighting = typeHighlighting;
    }

    public ColorHtmlPropertyAttribute(float r, float g, float b, float a = 1f, TypeHighlighting typeHighlighting = TypeHighlighting.All)
    {
        Color = new Color(r, g, b, a);
        TypeHighlighting = typeHighlighting;
    }
}
