/*
 * Turns one screen rectangle into at most one draw command: a flat fill, a texture, a nine-slice
 * or a polygon. Populate shrinks the rectangle when the aspect is kept, then chooses by type.
 * Filled images go on to PopulateFilled, which trims the rectangle for straight fills and takes
 * the geometry of radial ones from RadialFan. The size properties come from the sprite and its
 * border. Property setters pass through UiSystem, so assign the properties rather than their
 * backing fields.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A solid colour or a sprite, drawn whole, nine-sliced or partly filled.</summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    [Serialized] Sprite? spriteValue;
    [Serialized] Type typeValue = Type.Simple;
    [Serialized] FillMethod fillMethodValue = FillMethod.Radial360;
    [Serialized] int fillOriginValue;
    [Serialized] bool fillClockwiseValue = true;
    [Serialized] bool preserveAspectValue;
    [Serialized] float pixelsPerUnitMultiplierValue = 1f;

    public Sprite? sprite { get => spriteValue; set => UiSystem.SetRef(ref spriteValue, value); }
    public Type type { get => typeValue; set => UiSystem.Set(ref typeValue, value); }
    public FillMethod fillMethod { get => fillMethodValue; set => UiSystem.Set(ref fillMethodValue, value); }
    /// <summary>Where filling starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 360 0 bottom, 1 right,
    /// 2 top, 3 left; radial 180 0 bottom, 1 left, 2 top, 3 right; radial 90 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    public int fillOrigin { get => fillOriginValue; set => UiSystem.SetLook(ref fillOriginValue, value); }
    public bool fillClockwise { get => fillClockwiseValue; set => UiSystem.SetLook(ref fillClockwiseValue, value); }
    public bool preserveAspect { get => preserveAspectValue; set => UiSystem.Set(ref preserveAspectValue, value); }
    /// <summary>Scales nine-slice borders: 2 draws them at half size.</summary>
    public float pixelsPerUnitMultiplier { get => pixelsPerUnitMultiplierValue; set => UiSystem.Set(ref pixelsPerUnitMultiplierValue, value); }

    [Serialized] float fill = 1f;
    /// <summary>
    /// The setter keeps this within 0 to 1 (1.7 is stored as 1), so PopulateFilled can multiply
    /// sizes and angles by it directly. It matters only for Type.Filled.
    /// </summary>
    public float fillAmount { get => fill; set => UiSystem.SetLook(ref fill, MathUtil.Clamp01(value)); }

    /// <summary>
    /// Without a sprite this is 0, not a negative value, so by the ILayoutElement rule it is a real
    /// request for zero size.
    /// </summary>
    public override float preferredWidth => sprite is null ? 0 : sprite.rect.width;
    public override float preferredHeight => sprite is null ? 0 : sprite.rect.height;
    /// <summary>
    /// Both borders along the axis must fit: X 10 and Z 14 with a multiplier of 2 ask for (10 + 14)
    /// / 2 = 12.
    /// </summary>
    public override float minWidth => type == Type.Sliced && sprite is not null ? (sprite.border.X + sprite.border.Z) / pixelsPerUnitMultiplier : 0;
    public override float minHeight => type == Type.Sliced && sprite is not null ? (sprite.border.Y + sprite.border.W) / pixelsPerUnitMultiplier : 0;

    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var col = drawColor;
        if (col.a * ctx.alpha <= 0f) return;
        var r = ctx.screenRect;
        // Fits the sprite's proportions inside the rectangle and centres the result. A 200x100
        // sprite in a 100x100 rectangle has aspect 2 against 1, so the height becomes 50 and y
        // moves down by 25. The height checks prevent division by zero.
        if (preserveAspect && sprite is not null && sprite.rect.height > 0 && r.height > 0)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
        }
        var ctx2 = new UiDrawContext(r, ctx.scale, ctx.alpha, ctx.clipped, ctx.clip);
        bool textured = sprite is { hasTexture: true };
        var src = sprite?.rect ?? default;
        switch (type)
        {
            // When the guard fails, for lack of a texture or a border, no case matches and the
            // image is drawn whole below the switch.
            case Type.Sliced when textured && sprite!.border != Vector4.Zero:
            {
                ref var c = ref AddCommand(list, ctx2, UiDrawCommand.Kind.NineSlice, col);
                c.texture = sprite.texture;
                c.source = new Raylib_cs.Rectangle(src.x, src.y, src.width, src.height);
                c.border = sprite.border;
                // The floor keeps a zero or negative multiplier from dividing by zero or turning
                // the scale negative.
                c.scale = ctx.scale / MathF.Max(0.0001f, pixelsPerUnitMultiplier);
                return;
            }
            case Type.Filled:
                PopulateFilled(list, ctx2, col, textured, src);
                return;
        }
        ref var d = ref AddCommand(list, ctx2, textured ? UiDrawCommand.Kind.Texture : UiDrawCommand.Kind.Fill, col);
        if (textured) { d.texture = sprite!.texture; d.source = new Raylib_cs.Rectangle(src.x, src.y, src.width, src.height); }
    }

    void PopulateFilled(UiDrawList list, in UiDrawContext ctx, Color col, bool textured, Rect src)
    {
        if (fill <= 0f) return;
        var r = ctx.screenRect;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            bool horizontal = fillMethod == FillMethod.Horizontal;
            var dr = r; var sr = src;
            if (horizontal)
            {
                // Target and source are cut by the same fraction, so the sprite is uncovered
                // rather than squashed: at 0.25, a target 200 wide and a source 64 wide become 50
                // and 16.
                dr.width *= fill; sr.width *= fill;
                if (fillOrigin == 1) { dr.x = r.xMax - dr.width; sr.x = src.xMax - sr.width; }
            }
            else
            {
                // Window rows grow downwards, texture rows upwards; origin Bottom keeps the lower part of both.
                dr.height *= fill; sr.height *= fill;
                // For a target at y 10 and 80 high, a fill of 0.25 leaves a height of 20, which
                // origin 0 moves to y = 90 - 20 = 70.
                if (fillOrigin == 0) dr.y = r.yMax - dr.height;
                else sr.y = src.yMax - sr.height;
            }
            var c2 = new UiDrawContext(dr, ctx.scale, ctx.alpha, ctx.clipped, ctx.clip);
            ref var c = ref AddCommand(list, c2, textured ? UiDrawCommand.Kind.Texture : UiDrawCommand.Kind.Fill, col);
            if (textured) { c.texture = sprite!.texture; c.source = new Raylib_cs.Rectangle(sr.x, sr.y, sr.width, sr.height); }
            return;
        }
        // A complete radial fill covers the whole rectangle, so it needs no polygon.
        if (fill >= 1f)
        {
            ref var whole = ref AddCommand(list, ctx, textured ? UiDrawCommand.Kind.Texture : UiDrawCommand.Kind.Fill, col);
            if (textured) { whole.texture = sprite!.texture; whole.source = new Raylib_cs.Rectangle(src.x, src.y, src.width, src.height); }
            return;
        }
        RadialFan(r, out var centre, out var start, out var sweep);
        // Must be read before Build appends to the shared vertex list: first and count mark out
        // the vertices that belong to this command.
        int first = list.vertices.Count;
        // Angles grow counter-clockwise, so a clockwise fill has a negative sweep: a quarter of
        // 360 becomes -90.
        RadialFill.Build(list.vertices, r, centre, start, fillClockwise ? -sweep * fill : sweep * fill);
        ref var p = ref AddCommand(list, ctx, UiDrawCommand.Kind.Polygon, col);
        p.first = first;
        p.count = list.vertices.Count - first;
        if (textured) { p.texture = sprite!.texture; p.source = new Raylib_cs.Rectangle(src.x, src.y, src.width, src.height); }
    }

    /// <summary>Centre, start angle (degrees, counter-clockwise from +X with +Y up) and full sweep of a radial fill.</summary>
    void RadialFan(Rect r, out Vector2 centre, out float start, out float sweep)
    {
        // Centre in window pixels; angles are measured as on screen with +Y up.
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                // The mask wraps any integer into 0 to 3, so 5 acts as 1 and -1 as 3.
                int corner = fillOrigin & 3; // BottomLeft, TopLeft, TopRight, BottomRight
                centre = corner switch { 0 => new(r.xMin, r.yMax), 1 => new(r.xMin, r.yMin), 2 => new(r.xMax, r.yMin), _ => new(r.xMax, r.yMax) };
                // Clockwise from the corner starts on the edge running up/left/down/right.
                start = corner switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                sweep = 90f;
                // Both directions cover the same quarter from opposite ends: at the bottom-left
                // corner, clockwise runs from 90 to 0 and counter-clockwise from 0 to 90.
                if (!fillClockwise) start -= 90f;
                break;
            case FillMethod.Radial180:
                int edge = fillOrigin & 3; // Bottom, Left, Top, Right
                centre = edge switch { 0 => new(r.center.X, r.yMax), 1 => new(r.xMin, r.center.Y), 2 => new(r.center.X, r.yMin), _ => new(r.xMax, r.center.Y) };
                start = edge switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                sweep = 180f;
                // The same shift for a half turn: from the bottom edge, clockwise runs from 180 to
                // 0 and counter-clockwise from 0 to 180.
                if (!fillClockwise) start -= 180f;
                break;
            default:
                centre = r.center;
                // A full circle starts at the origin side in either direction, so no shift is
                // needed.
                start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f }; // Bottom, Right, Top, Left
                sweep = 360f;
                break;
        }
    }
}
