/*
 * Turns a string and a Settings value into positioned glyph boxes plus an overall width and
 * height. Build runs three steps that must keep their order: Parse strips tags into chars,
 * BreakLines cuts chars into index ranges, and Place turns those ranges into glyphs. The lists are
 * cleared and refilled by each Build, so an instance holds one result at a time and callers must
 * read it before building again.
 */
namespace Engine.UI;

/// <summary>
/// Lays text out into lines and glyph boxes: rich-text tags, word wrap, alignment, vertical truncation.
/// Works from glyph metrics only, so it measures the same with or without a window. Buffers are reused.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// A visible character with its colour and weight already resolved, so the later steps need not
    /// know about tags.
    /// </summary>
    struct RichChar { public char ch; public Color color; public bool bold; }
    /// <summary>
    /// Indexes into chars, with end exclusive; width is the sum of the advances in that range.
    /// </summary>
    struct Line { public int start, end; public float width; }

    readonly List<RichChar> chars = new();
    readonly List<Line> lines = new();
    /// <summary>
    /// Colours to return to at each closing colour tag, innermost on top.
    /// </summary>
    readonly Stack<Color> colors = new();
    public readonly List<TextGlyph> glyphs = new();

    /// <summary>
    /// The widest line, and the height of every line including those cut by truncation, so callers
    /// can compare the need with the box.
    /// </summary>
    public float width { get; private set; }
    public float height { get; private set; }
    public int lineCount => lines.Count;
    /// <summary>The plain characters after tags were taken out (made on request: layout itself allocates nothing).</summary>
    public string plainText
    {
        get
        {
            var buffer = new char[chars.Count];
            for (int i = 0; i < chars.Count; i++) buffer[i] = chars[i].ch;
            return new string(buffer);
        }
    }

    public struct Settings
    {
        public UiFont font, boldFont;
        public float size, lineSpacing;
        public bool rich, wrap, truncate, bold;
        public Color color;
        public TextAnchor alignment;
        public float boxWidth, boxHeight;
    }

    public void Build(string text, in Settings s)
    {
        Parse(text ?? "", s);
        BreakLines(s);
        Place(s);
    }

    /// <summary>Height the text needs at a size and width (no truncation).</summary>
    public float MeasureHeight(string text, Settings s)
    {
        s.truncate = false;
        Build(text, s);
        return height;
    }

    void Parse(string text, in Settings s)
    {
        chars.Clear();
        colors.Clear();
        var color = s.color;
        // A depth, not a flag, so bold tags can nest: an inner closing tag only steps from 2 to 1
        // and the text stays bold.
        int boldDepth = s.bold ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // tagEnd is the index of '>', and the loop's own increment steps past it. A rejected
            // tag falls through and its '<' is kept as ordinary text.
            if (s.rich && c == '<' && TryTag(text, i, ref color, ref boldDepth, out int tagEnd)) { i = tagEnd; continue; }
            // Dropped so that a carriage return and line feed pair counts as one line break.
            if (c == '\r') continue;
            chars.Add(new RichChar { ch = c, color = color, bold = boldDepth > 0 });
        }
    }

    /// <summary>
    /// Returns true when the tag should vanish from the text. Names must match exactly, including
    /// case. Every false return comes before color or boldDepth is touched, so unknown tags show as
    /// typed. A closing tag with nothing open is swallowed without effect.
    /// </summary>
    bool TryTag(string text, int at, ref Color color, ref int boldDepth, out int end)
    {
        end = text.IndexOf('>', at);
        if (end < 0) return false;
        var tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.SequenceEqual("b")) { boldDepth++; return true; }
        if (tag.SequenceEqual("/b")) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count > 0) color = colors.Pop(); return true; }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim().Trim('"');
            if (!TryParseColour(value, out var parsed)) return false;
            colors.Push(color);
            color = parsed;
            return true;
        }
        return false;
    }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a name; hex is read without making strings.</summary>
    static bool TryParseColour(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 6 or 8 && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var x))
            {
                // Six digits carry no alpha, so the value moves up a byte and gets full alpha:
                // FF8000 becomes FF8000FF, read below as 255, 128, 0, 255.
                if (hex.Length == 6) x = (x << 8) | 0xFF;
                c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
                return true;
            }
        }
        var s = v.ToString();
        return Color.TryParseHtmlString(s, out c) || TryNamedColour(s, out c);
    }

    /// <summary>Colour names rich text knows beyond the engine's basic ones.</summary>
    static bool TryNamedColour(string name, out Color c)
    {
        c = name.ToLowerInvariant() switch
        {
            "orange" => new Color(1f, 0.647f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            "brown" => new Color(0.647f, 0.165f, 0.165f),
            "lime" => new Color(0f, 1f, 0f),
            "navy" => new Color(0f, 0f, 0.5f),
            "teal" => new Color(0f, 0.5f, 0.5f),
            "silver" => new Color(0.753f, 0.753f, 0.753f),
            "maroon" => new Color(0.5f, 0f, 0f),
            "olive" => new Color(0.5f, 0.5f, 0f),
            "aqua" => new Color(0f, 1f, 1f),
            "fuchsia" => new Color(1f, 0f, 1f),
            "lightblue" => new Color(0.678f, 0.847f, 0.902f),
            "darkblue" => new Color(0f, 0f, 0.545f),
            _ => new Color(-1, 0, 0),
        };
        // The switch marks an unknown name with a red of -1, which no listed colour has.
        return c.r >= 0;
    }

    /// <summary>
    /// Must choose the font by the same rule as Place, or line widths would disagree with where the
    /// pen ends up.
    /// </summary>
    float Advance(in Settings s, in RichChar c) => (c.bold ? s.boldFont : s.font).Advance(c.ch, s.size);

    /// <summary>
    /// Greedy wrap: characters are added until one would cross the box edge, then the line is cut
    /// at its last space, or before that character if it has none. With advances of 10 and a box of
    /// 45, "aa bbb" overflows at the second b, giving "aa" (20) and "bbb" (30).
    /// </summary>
    void BreakLines(in Settings s)
    {
        lines.Clear();
        int start = 0, lastSpace = -1;
        float w = 0, widthAtSpace = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.ch == '\n')
            {
                // The newline itself belongs to no line, so two in a row produce an empty line
                // that still takes up height.
                lines.Add(new Line { start = start, end = i, width = w });
                start = i + 1; w = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(s, c);
            // Requiring i > start puts at least one character on each line, however narrow the
            // box. Spaces may run past the edge and are trimmed at the end.
            if (s.wrap && w + adv > s.boxWidth + 0.01f && i > start && c.ch != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add(new Line { start = start, end = lastSpace, width = widthAtSpace });
                    start = lastSpace + 1;
                    w = 0;
                    // Re-adds the characters after the space that were already counted on the old
                    // line; in the example above, the first b.
                    for (int j = start; j < i; j++) w += Advance(s, chars[j]);
                }
                else
                {
                    lines.Add(new Line { start = start, end = i, width = w });
                    start = i; w = 0;
                }
                lastSpace = -1;
            }
            // The width is saved before the space's own advance, so a line cut here does not
            // include it.
            if (c.ch == ' ') { lastSpace = i; widthAtSpace = w; }
            w += adv;
        }
        // Added even when empty, so there is at least one line. Empty text thus has the height of
        // one line, and the clamp in Place gets a valid range.
        lines.Add(new Line { start = start, end = chars.Count, width = w });
        // Trailing spaces do not count towards alignment.
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            while (line.end > line.start && chars[line.end - 1].ch == ' ') { line.width -= Advance(s, chars[line.end - 1]); line.end--; }
            lines[l] = line;
        }
    }

    void Place(in Settings s)
    {
        glyphs.Clear();
        float lineH = s.size * s.font.lineHeight / UiFont.BaseSize * s.lineSpacing;
        int shown = lines.Count;
        if (s.truncate && lineH > 0)
        {
            // The first line always shows, even in a box a little short for it; later lines must fit.
            int fit = (int)MathF.Floor((s.boxHeight + 0.01f) / lineH);
            // A box of 50 with lines of 20 shows 2; a box of 15 gives 0, raised to 1.
            shown = Math.Clamp(fit, 1, lines.Count);
        }
        float maxW = 0;
        for (int l = 0; l < lines.Count; l++) maxW = MathF.Max(maxW, lines[l].width);
        width = maxW;
        height = lines.Count * lineH;
        float shownH = shown * lineH;
        int a = (int)s.alignment;
        // Reads the alignment number as row * 3 + column: 5 gives 0.5 down and 1 across, which is
        // mid-height at the right edge. Reordering TextAnchor would break this.
        float vAlign = (a / 3) * 0.5f, hAlign = (a % 3) * 0.5f;
        // Uses the lines shown, not all of them, so truncated text is still centred. It goes
        // negative when the text is taller than the box: 60 centred in 40 starts at -10.
        float top = (s.boxHeight - shownH) * vAlign;
        float k = s.size / UiFont.BaseSize;
        for (int l = 0; l < shown; l++)
        {
            var line = lines[l];
            float pen = (s.boxWidth - line.width) * hAlign;
            float y = top + l * lineH;
            for (int i = line.start; i < line.end; i++)
            {
                var c = chars[i];
                var font = c.bold ? s.boldFont : s.font;
                // A character without a glyph takes no space here, as the pen stays put.
                if (!font.TryGetGlyph(c.ch, out var g)) continue;
                // Spaces and zero-width glyphs add no box but still move the pen below.
                if (c.ch != ' ' && g.width > 0)
                    glyphs.Add(new TextGlyph
                    {
                        x = pen + g.offsetX * k, y = y + g.offsetY * k, width = g.width * k, height = g.height * k,
                        source = g.source, color = c.color, bold = c.bold,
                    });
                pen += g.advance * k;
            }
        }
    }
}
