using Raylib_cs;

namespace Engine.UI;

/// <summary>One placed glyph of laid-out text: a box in UI units from the text rectangle's upper-left corner (+Y down).</summary>
public struct TextGlyph
{
    public float x, y, width, height;
    public Rectangle source;
    public Color color;
    public bool bold;
}
