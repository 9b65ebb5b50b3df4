using System.Numerics;
using Engine;
using Engine.UI;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The HUD's pictograms, drawn once from simple shapes: a state sprite of the main action button per state
/// (a dark disc with a rim and a white sign), the signs alone for its icon, the dot, the fallback use sign, the
/// telekinesis button's looks and the rotation buttons' arrows. Each sprite is named after what it shows.
/// </summary>
public static class HudSprites
{
    public const int Size = 128;

    /// <summary>The states of the main action button that need a sprite of their own.</summary>
    public static readonly InteractButtonStates.State[] States =
    {
        InteractButtonStates.State.EditorBase, InteractButtonStates.State.EditorPlace, InteractButtonStates.State.EditorSlot,
        InteractButtonStates.State.EditorSelect, InteractButtonStates.State.EditorForbid, InteractButtonStates.State.PlayerBase,
        InteractButtonStates.State.PlayerTake, InteractButtonStates.State.PlayerSit, InteractButtonStates.State.PlayerShoot,
        InteractButtonStates.State.PlayerTalk, InteractButtonStates.State.AssistantsTalk, InteractButtonStates.State.EditorRemove,
        InteractButtonStates.State.ShowcaseSelect, InteractButtonStates.State.FastBuild,
    };

    public static readonly Color Face = new(0.10f, 0.12f, 0.16f, 0.62f);
    public static readonly Color Rim = new(1f, 1f, 1f, 0.75f);
    public static readonly Color Sign = Color.white;
    public static readonly Color Forbid = new(1f, 0.42f, 0.36f, 1f);

    /// <summary>A signed distance in unit coordinates (y up); negative inside.</summary>
    delegate float Shape(Vector2 p);

    /// <summary>The button picture of a state: disc, rim and sign.</summary>
    public static Sprite State(InteractButtonStates.State state) => Paint(state.ToString(), GlyphOf(state), true, state == InteractButtonStates.State.EditorForbid ? Forbid : Sign);

    /// <summary>The sign of a state alone, for the button's icon.</summary>
    public static Sprite Icon(InteractButtonStates.State state) => Paint(state + "Icon", GlyphOf(state), false, state == InteractButtonStates.State.EditorForbid ? Forbid : Sign);

    /// <summary>The fallback icon: a generic use sign, a tap with its rings.</summary>
    public static Sprite DefaultIcon() => Paint("DefaultIcon", TapSign(), true, Sign);

    /// <summary>The waste bin's own icon for the use look.</summary>
    public static Sprite Bin() => Paint("TrashBucket", GlyphOf(InteractButtonStates.State.EditorRemove), true, Sign);

    static Shape TapSign() => Union(Circle(0.5f, 0.5f, 0.08f), RingAt(0.5f, 0.5f, 0.2f, 0.035f), RingAt(0.5f, 0.5f, 0.31f, 0.03f));

    public static Sprite Disc() => Paint("Disc", Circle(0.5f, 0.5f, 0.49f), false, Sign);

    public static Sprite Ring() => Paint("Ring", RingAt(0.5f, 0.5f, 0.46f, 0.03f), false, Sign);

    public static Sprite Dot() => Paint("Dot", Circle(0.5f, 0.5f, 0.11f), false, Sign);

    /// <summary>The telekinesis button's sign with its rim, tinted by the button's states.</summary>
    public static Sprite Telekinesis() => Paint("Telekinesis", Union(RingAt(0.5f, 0.5f, 0.46f, 0.025f), Circle(0.5f, 0.42f, 0.08f),
        Arc(0.5f, 0.42f, 0.2f, 0.03f, 0.3f), Arc(0.5f, 0.42f, 0.31f, 0.03f, 0.3f)), false, Sign);

    public static Sprite RotateLeft() => Paint("RotateLeft", RotateArrow(false), true, Sign);

    public static Sprite RotateRight() => Paint("RotateRight", RotateArrow(true), true, Sign);

    /// <summary>The sign of a team command, white on clear, for the panel's cards and the main button in team mode.</summary>
    public static Sprite Command(string commandID) => Paint("Command" + commandID, CommandGlyph(commandID), false, Sign);

    /// <summary>The same sign on the main button's dark disc, for the main button while a team command is aimed.</summary>
    public static Sprite CommandButton(string commandID) => Paint("CommandButton" + commandID, CommandGlyph(commandID), true, Sign);

    /// <summary>A padlock, for teammates still to be unlocked.</summary>
    public static Sprite Lock() => Paint("Lock", Union(RoundBox(0.5f, 0.36f, 0.22f, 0.17f, 0.04f), Arc(0.5f, 0.53f, 0.13f, 0.04f, 0.5f)), false, Sign);

    /// <summary>A pair of wings, three feathers a side about a small body, for the wings in the shop.</summary>
    public static Sprite Wings() => Paint("Wings", Union(RoundBox(0.5f, 0.46f, 0.035f, 0.12f, 0.035f),
        Line(0.46f, 0.54f, 0.12f, 0.78f, 0.05f), Line(0.46f, 0.49f, 0.14f, 0.6f, 0.045f), Line(0.46f, 0.44f, 0.2f, 0.42f, 0.04f),
        Line(0.54f, 0.54f, 0.88f, 0.78f, 0.05f), Line(0.54f, 0.49f, 0.86f, 0.6f, 0.045f), Line(0.54f, 0.44f, 0.8f, 0.42f, 0.04f)), false, Sign);

    /// <summary>A weight with its ring, for the scene's capacity in the shop.</summary>
    public static Sprite Capacity() => Paint("Capacity", Union(RoundBox(0.5f, 0.36f, 0.28f, 0.2f, 0.07f), RingAt(0.5f, 0.67f, 0.1f, 0.035f)), false, Sign);

    /// <summary>One chevron for walking, two for running.</summary>
    public static Sprite Pace(bool run) => Paint(run ? "PaceRun" : "PaceWalk", run
        ? Union(Line(0.3f, 0.7f, 0.48f, 0.5f, 0.045f), Line(0.48f, 0.5f, 0.3f, 0.3f, 0.045f), Line(0.52f, 0.7f, 0.7f, 0.5f, 0.045f), Line(0.7f, 0.5f, 0.52f, 0.3f, 0.045f))
        : Union(Line(0.4f, 0.7f, 0.6f, 0.5f, 0.05f), Line(0.6f, 0.5f, 0.4f, 0.3f, 0.05f)), false, Sign);

    static Shape CommandGlyph(string commandID) => commandID switch
    {
        // A pin over its spot on the floor.
        "MoveToPoint" => Union(Subtract(Union(Circle(0.5f, 0.62f, 0.17f), Triangle(new Vector2(0.36f, 0.55f), new Vector2(0.64f, 0.55f), new Vector2(0.5f, 0.26f))), Circle(0.5f, 0.62f, 0.07f)),
            Outline(RoundBox(0.5f, 0.2f, 0.2f, 0.035f, 0.03f), 0.018f)),
        // Three stops joined into a round.
        "Patrol" => Union(RingAt(0.5f, 0.5f, 0.28f, 0.03f), Circle(0.5f, 0.78f, 0.08f), Circle(0.26f, 0.36f, 0.08f), Circle(0.74f, 0.36f, 0.08f)),
        "Use" => OpenHand(),
        // A box with its lid.
        "Take" => Union(Outline(RoundBox(0.5f, 0.42f, 0.24f, 0.18f, 0.03f), 0.03f), Line(0.26f, 0.64f, 0.74f, 0.64f, 0.035f), Line(0.5f, 0.6f, 0.5f, 0.42f, 0.03f)),
        // Someone ahead and an arrow after them.
        "Follow" => Union(Circle(0.68f, 0.66f, 0.1f), RoundBox(0.68f, 0.38f, 0.09f, 0.14f, 0.06f), Line(0.2f, 0.5f, 0.46f, 0.5f, 0.035f),
            Triangle(new Vector2(0.42f, 0.6f), new Vector2(0.42f, 0.4f), new Vector2(0.54f, 0.5f))),
        // Two beamed notes.
        "Dance" => Union(Circle(0.36f, 0.3f, 0.085f), Circle(0.64f, 0.36f, 0.085f), Line(0.43f, 0.3f, 0.43f, 0.74f, 0.03f),
            Line(0.71f, 0.36f, 0.71f, 0.8f, 0.03f), Line(0.43f, 0.72f, 0.71f, 0.78f, 0.05f)),
        // A crescent moon and a small "z".
        "Sleep" => Union(Subtract(Circle(0.44f, 0.46f, 0.26f), Circle(0.56f, 0.56f, 0.22f)),
            Line(0.62f, 0.78f, 0.78f, 0.78f, 0.025f), Line(0.78f, 0.78f, 0.62f, 0.6f, 0.025f), Line(0.62f, 0.6f, 0.78f, 0.6f, 0.025f)),
        "Stop" => RoundBox(0.5f, 0.5f, 0.2f, 0.2f, 0.05f),
        _ => TapSign(),
    };

    static Shape GlyphOf(InteractButtonStates.State state) => state switch
    {
        InteractButtonStates.State.PlayerBase => RingAt(0.5f, 0.5f, 0.1f, 0.03f),
        InteractButtonStates.State.PlayerTake => OpenHand(),
        InteractButtonStates.State.PlayerSit => Union(Line(0.3f, 0.46f, 0.68f, 0.46f, 0.045f), Line(0.32f, 0.46f, 0.32f, 0.8f, 0.045f),
            Line(0.32f, 0.46f, 0.32f, 0.2f, 0.04f), Line(0.66f, 0.46f, 0.66f, 0.2f, 0.04f)),
        InteractButtonStates.State.PlayerShoot => Union(RingAt(0.5f, 0.5f, 0.24f, 0.035f), Line(0.5f, 0.16f, 0.5f, 0.36f, 0.03f), Line(0.5f, 0.64f, 0.5f, 0.84f, 0.03f),
            Line(0.16f, 0.5f, 0.36f, 0.5f, 0.03f), Line(0.64f, 0.5f, 0.84f, 0.5f, 0.03f), Circle(0.5f, 0.5f, 0.04f)),
        InteractButtonStates.State.PlayerTalk => Bubble(0.5f, 0.55f),
        InteractButtonStates.State.AssistantsTalk => Union(Outline(RoundBox(0.5f, 0.44f, 0.14f, 0.24f, 0.04f), 0.035f), Line(0.58f, 0.68f, 0.58f, 0.86f, 0.03f),
            Line(0.42f, 0.5f, 0.58f, 0.5f, 0.025f), Line(0.42f, 0.4f, 0.58f, 0.4f, 0.025f), Line(0.42f, 0.3f, 0.58f, 0.3f, 0.025f)),
        InteractButtonStates.State.EditorBase => Union(Line(0.3f, 0.3f, 0.58f, 0.58f, 0.05f), Subtract(Circle(0.64f, 0.64f, 0.14f), Circle(0.72f, 0.72f, 0.08f))),
        InteractButtonStates.State.EditorPlace => Union(Line(0.5f, 0.82f, 0.5f, 0.42f, 0.04f), Line(0.5f, 0.4f, 0.37f, 0.54f, 0.04f), Line(0.5f, 0.4f, 0.63f, 0.54f, 0.04f),
            Line(0.26f, 0.24f, 0.74f, 0.24f, 0.04f)),
        InteractButtonStates.State.EditorSlot => Union(Outline(RoundBox(0.5f, 0.5f, 0.24f, 0.24f, 0.05f), 0.035f), Circle(0.5f, 0.5f, 0.08f)),
        InteractButtonStates.State.EditorSelect => Union(Triangle(new(0.34f, 0.82f), new(0.34f, 0.3f), new(0.7f, 0.46f)), Line(0.46f, 0.5f, 0.62f, 0.2f, 0.045f)),
        InteractButtonStates.State.EditorForbid => Union(RingAt(0.5f, 0.5f, 0.26f, 0.045f), Line(0.32f, 0.32f, 0.68f, 0.68f, 0.045f)),
        InteractButtonStates.State.EditorRemove => Union(Outline(RoundBox(0.5f, 0.4f, 0.17f, 0.22f, 0.03f), 0.035f), Line(0.28f, 0.7f, 0.72f, 0.7f, 0.035f),
            Line(0.44f, 0.78f, 0.56f, 0.78f, 0.035f), Line(0.44f, 0.3f, 0.44f, 0.5f, 0.025f), Line(0.56f, 0.3f, 0.56f, 0.5f, 0.025f)),
        InteractButtonStates.State.ShowcaseSelect => Union(RingAt(0.45f, 0.55f, 0.19f, 0.04f), Line(0.59f, 0.41f, 0.76f, 0.24f, 0.05f)),
        InteractButtonStates.State.FastBuild => Union(Line(0.6f, 0.84f, 0.4f, 0.5f, 0.045f), Line(0.4f, 0.5f, 0.6f, 0.5f, 0.045f), Line(0.6f, 0.5f, 0.4f, 0.16f, 0.045f)),
        _ => Circle(0.5f, 0.5f, 0.1f),
    };

    static Shape OpenHand()
    {
        var palm = RoundBox(0.5f, 0.38f, 0.15f, 0.14f, 0.06f);
        return Union(palm,
            Line(0.385f, 0.48f, 0.385f, 0.72f, 0.035f), Line(0.465f, 0.48f, 0.465f, 0.78f, 0.035f),
            Line(0.545f, 0.48f, 0.545f, 0.76f, 0.035f), Line(0.62f, 0.46f, 0.62f, 0.68f, 0.035f),
            Line(0.37f, 0.34f, 0.24f, 0.52f, 0.035f));
    }

    static Shape Bubble(float cx, float cy)
    {
        var body = RoundBox(cx, cy, 0.26f, 0.17f, 0.08f);
        var tail = Triangle(new(cx - 0.16f, cy - 0.1f), new(cx - 0.2f, cy - 0.32f), new(cx + 0.02f, cy - 0.1f));
        var outline = Outline(Union(body, tail), 0.035f);
        return Union(outline, Circle(cx - 0.11f, cy, 0.035f), Circle(cx, cy, 0.035f), Circle(cx + 0.11f, cy, 0.035f));
    }

    static Shape RotateArrow(bool clockwise)
    {
        float s = clockwise ? 1f : -1f;
        var arc = Arc(0.5f, 0.5f, 0.24f, 0.04f, 0.78f);
        // The head sits at the arc's open end, pointing along the turn.
        var tip = new Vector2(0.5f + s * 0.24f * MathF.Sin(0.78f * MathF.PI), 0.5f + 0.24f * MathF.Cos(0.78f * MathF.PI));
        var head = Triangle(tip + new Vector2(-0.1f, 0.02f), tip + new Vector2(0.1f, 0.02f), tip + new Vector2(-s * 0.02f, -0.12f));
        return Union(arc, head);
    }

    // Shapes: distances in unit coordinates.
    static Shape Circle(float x, float y, float r) => p => Vector2.Distance(p, new Vector2(x, y)) - r;

    static Shape RingAt(float x, float y, float r, float halfWidth) => p => MathF.Abs(Vector2.Distance(p, new Vector2(x, y)) - r) - halfWidth;

    /// <summary>A ring open at the bottom: <paramref name="extent"/> of a half turn each side of the top.</summary>
    static Shape Arc(float x, float y, float r, float halfWidth, float extent) => p =>
    {
        var d = p - new Vector2(x, y);
        float angle = MathF.Atan2(MathF.Abs(d.X), d.Y);
        if (angle <= extent * MathF.PI) return MathF.Abs(d.Length() - r) - halfWidth;
        var end = new Vector2(x, y) + r * new Vector2(MathF.Sign(d.X == 0 ? 1 : d.X) * MathF.Sin(extent * MathF.PI), MathF.Cos(extent * MathF.PI));
        return Vector2.Distance(p, end) - halfWidth;
    };

    static Shape Line(float ax, float ay, float bx, float by, float halfWidth) => p =>
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(p, a + t * ab) - halfWidth;
    };

    static Shape RoundBox(float x, float y, float hw, float hh, float r) => p =>
    {
        var q = new Vector2(MathF.Abs(p.X - x) - hw + r, MathF.Abs(p.Y - y) - hh + r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    static Shape Triangle(Vector2 a, Vector2 b, Vector2 c) => p =>
    {
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        float d = MathF.Min(MathF.Min(Segment(p, a, b), Segment(p, b, c)), Segment(p, c, a));
        bool inside = (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
        return inside ? -d : d;
    };

    static float Edge(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    static Shape Outline(Shape s, float halfWidth) => p => MathF.Abs(s(p)) - halfWidth;

    static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    // Each picture is painted once and shared by every image that shows it; a run that ended took its textures along.
    static readonly Dictionary<string, Sprite> painted = new();

    static Sprite Paint(string name, Shape glyph, bool withFace, Color sign)
    {
        if (painted.TryGetValue(name, out var made) && made.hasTexture) return made;
        var sprite = PaintNew(name, glyph, withFace, sign);
        painted[name] = sprite;
        return sprite;
    }

    static Sprite PaintNew(string name, Shape glyph, bool withFace, Color sign)
    {
        var t = new Texture2D(Size, Size);
        var pixels = new Color[Size * Size];
        float px = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var c = new Color(0f, 0f, 0f, 0f);
                if (withFace)
                {
                    float disc = Vector2.Distance(p, new Vector2(0.5f)) - 0.49f;
                    c = Over(c, Face, Coverage(disc, px));
                    c = Over(c, Rim, Coverage(MathF.Abs(disc + 0.025f) - 0.02f, px));
                }
                c = Over(c, sign, Coverage(glyph(p), px));
                pixels[y * Size + x] = c;
            }
        t.SetPixels(pixels);
        t.Apply();
        var sprite = Sprite.Create(t, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    static Color Over(Color under, Color over, float coverage)
    {
        float a = over.a * coverage;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        return new Color((over.r * a + under.r * under.a * (1f - a)) / outA, (over.g * a + under.g * under.a * (1f - a)) / outA,
            (over.b * a + under.b * under.a * (1f - a)) / outA, outA);
    }
}
