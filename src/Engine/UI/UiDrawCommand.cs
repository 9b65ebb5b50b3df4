using Raylib_cs;

namespace Engine.UI;

/// <summary>One thing to draw, in window pixels (top-left origin).</summary>
public struct UiDrawCommand
{
    public enum Kind : byte { Fill, Texture, NineSlice, Polygon, Text }

    public Kind kind;
    public Rect rect;
    public Engine.Color color;
    /// <summary>The engine texture; its GPU copy is looked up when drawing.</summary>
    public Texture? texture;
    public Rectangle source;
    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top; and the scale from texture to screen pixels.</summary>
    public System.Numerics.Vector4 border;
    public float scale;
    /// <summary>Polygon: first vertex and count in <see cref="UiDrawList.vertices"/> (a triangle fan).</summary>
    public int first, count;
    public Text? text;
    public bool clipped;
    public Rect clip;
}
