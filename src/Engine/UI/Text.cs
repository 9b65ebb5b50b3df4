/*
 * Holds a label's text and style, and turns them into glyph boxes when someone asks. Populate
 * calls GetLayout, which rebuilds the layout field when the text, settings or rectangle differ
 * from the last build, then adds draw commands that refer back to this label. Preferred sizes and
 * best fit use a second TextLayout, so measuring does not overwrite the glyphs to be drawn. The
 * label's own colour stays out of the layout and travels with the draw command.
 */
namespace Engine.UI;

/// <summary>A text label in the bundled font: size, colour, alignment, wrapping, best fit and simple rich text.</summary>
public class Text : Graphic
{
    public enum FontStyle { Normal = 0, Bold = 1 }
    public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
    public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

    [Serialized] string value = "";
    [Serialized] UiFont? fontValue;
    [Serialized] int fontSizeValue = 14;
    [Serialized] FontStyle fontStyleValue = FontStyle.Normal;
    [Serialized] TextAnchor alignmentValue = TextAnchor.UpperLeft;
    [Serialized] HorizontalWrapMode horizontalOverflowValue = HorizontalWrapMode.Wrap;
    [Serialized] VerticalWrapMode verticalOverflowValue = VerticalWrapMode.Truncate;
    [Serialized] float lineSpacingValue = 1f;
    [Serialized] bool supportRichTextValue = true;
    [Serialized] bool resizeTextForBestFitValue;
    [Serialized] int resizeTextMinSizeValue = 10;
    [Serialized] int resizeTextMaxSizeValue = 40;

    public UiFont? font { get => fontValue; set => UiSystem.SetRef(ref fontValue, value); }
    public int fontSize { get => fontSizeValue; set => UiSystem.Set(ref fontSizeValue, value); }
    public FontStyle fontStyle { get => fontStyleValue; set => UiSystem.Set(ref fontStyleValue, value); }
    public TextAnchor alignment { get => alignmentValue; set => UiSystem.Set(ref alignmentValue, value); }
    public HorizontalWrapMode horizontalOverflow { get => horizontalOverflowValue; set => UiSystem.Set(ref horizontalOverflowValue, value); }
    public VerticalWrapMode verticalOverflow { get => verticalOverflowValue; set => UiSystem.Set(ref verticalOverflowValue, value); }
    public float lineSpacing { get => lineSpacingValue; set => UiSystem.Set(ref lineSpacingValue, value); }
    public bool supportRichText { get => supportRichTextValue; set => UiSystem.Set(ref supportRichTextValue, value); }
    public bool resizeTextForBestFit { get => resizeTextForBestFitValue; set => UiSystem.Set(ref resizeTextForBestFitValue, value); }
    public int resizeTextMinSize { get => resizeTextMinSizeValue; set => UiSystem.Set(ref resizeTextMinSizeValue, value); }
    public int resizeTextMaxSize { get => resizeTextMaxSizeValue; set => UiSystem.Set(ref resizeTextMaxSizeValue, value); }

    internal readonly TextLayout layout = new();
    /// <summary>
    /// Scratch layout shared by best fit and both preferred sizes. Each use overwrites the last, so
    /// results must be copied out right after Build.
    /// </summary>
    readonly TextLayout measure = new();
    // What the cached layout was built from.
    string builtText = "";
    /// <summary>
    /// Holds the requested font size, not the fitted one; see the end of GetLayout.
    /// </summary>
    TextLayout.Settings built;
    bool hasBuilt;
    /// <summary>
    /// Written by GetLayout while best fit is on, so it reflects the last layout built that way.
    /// </summary>
    int fittedSize;

    public virtual string text
    {
        get => value;
        set
        {
            value ??= "";
            // Null has become an empty string by now, so the rest of the class can read
            // value.Length without a null test.
            if (this.value == value) return;
            this.value = value;
            UiSystem.MarkChanged();
        }
    }

    /// <summary>The size in use after best fit.</summary>
    public int appliedFontSize => resizeTextForBestFit ? fittedSize : fontSize;

    UiFont Regular => font ?? UiFont.Default;
    /// <summary>
    /// The bundled font has a separate bold face. Any other font serves as its own bold, so bold
    /// runs are measured and placed with the same metrics as regular ones.
    /// </summary>
    UiFont BoldFont => font is null || font == UiFont.Default ? UiFont.Bold : font;

    /// <summary>
    /// White is just the base for untagged characters. Since it is the same in every Settings made
    /// here, SameSettings can leave colour out, and recolouring the label needs no new layout.
    /// </summary>
    TextLayout.Settings SettingsFor(float size, float boxW, float boxH) => new()
    {
        font = Regular, boldFont = BoldFont, size = size, lineSpacing = lineSpacing,
        rich = supportRichText, wrap = horizontalOverflow == HorizontalWrapMode.Wrap,
        truncate = verticalOverflow == VerticalWrapMode.Truncate, bold = fontStyle == FontStyle.Bold,
        color = Color.white, alignment = alignment, boxWidth = boxW, boxHeight = boxH,
    };

    /// <summary>Lays the text out for the current rectangle (cached until something changes).</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        var s = SettingsFor(fontSize, r.width, r.height);
        if (hasBuilt && builtText == value && SameSettings(built, s)) return layout;
        // Best fit replaces the size in s alone, after the cache test has compared the requested
        // size.
        if (resizeTextForBestFit) s.size = fittedSize = BestFit(r.width, r.height);
        layout.Build(value, s);
        builtText = value;
        // Built afresh because s may now carry the fitted size. With fontSize 14 and a fitted 22,
        // storing 22 would fail the comparison with 14 on each call and lay the text out again
        // every time.
        built = SettingsFor(fontSize, r.width, r.height);
        hasBuilt = true;
        return layout;
    }

    static bool SameSettings(in TextLayout.Settings a, in TextLayout.Settings b) =>
        a.font == b.font && a.boldFont == b.boldFont && a.size == b.size && a.lineSpacing == b.lineSpacing && a.rich == b.rich &&
        a.wrap == b.wrap && a.truncate == b.truncate && a.bold == b.bold && a.alignment == b.alignment &&
        a.boxWidth == b.boxWidth && a.boxHeight == b.boxHeight;

    /// <summary>
    /// Binary search for the largest size that fits, relying on larger text needing more room. If
    /// 22 is the largest fit in 10 to 40, it tries 25, 17, 21, 23 and 22. The lower bound is
    /// returned untested when nothing larger fits.
    /// </summary>
    int BestFit(float w, float h)
    {
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
        while (lo < hi)
        {
            // Rounds up so that lo = mid makes progress. With lo 10 and hi 11, rounding down would
            // give 10 again and loop forever if it fits.
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid, w, h)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    bool Fits(int size, float w, float h)
    {
        var s = SettingsFor(size, w, h);
        s.truncate = false;
        measure.Build(value, s);
        // The small slack absorbs float rounding. Wrapping already holds lines to the box, so the
        // width test matters mostly when horizontal overflow is allowed.
        return measure.height <= h + 0.01f && measure.width <= w + 0.01f;
    }

    // Layout asks for preferred sizes several times a pass; they are kept until the inputs change.
    string measuredText = "";
    TextLayout.Settings measuredWidthFor, measuredHeightFor;
    /// <summary>
    /// Negative means not measured yet; a real size is zero or more.
    /// </summary>
    float measuredWidth = -1, measuredHeight = -1;

    public override float preferredWidth
    {
        get
        {
            // No wrapping and an unlimited box give the longest line between explicit breaks. The
            // rectangle plays no part, so resizing the label keeps this result valid.
            var s = SettingsFor(fontSize, float.MaxValue, float.MaxValue);
            s.wrap = false; s.truncate = false;
            if (measuredWidth >= 0 && measuredText == value && SameSettings(measuredWidthFor, s)) return measuredWidth;
            measure.Build(value, s);
            // Has to come before the new width is stored, because Remember may reset both sizes to
            // -1.
            Remember(s, ref measuredWidthFor);
            return measuredWidth = measure.width;
        }
    }

    public override float preferredHeight
    {
        get
        {
            var r = rectTransform.rect;
            // Uses the current width, so wrapped lines are counted, and a change of width causes a
            // new measurement.
            var s = SettingsFor(fontSize, r.width, float.MaxValue);
            s.truncate = false;
            if (measuredHeight >= 0 && measuredText == value && SameSettings(measuredHeightFor, s)) return measuredHeight;
            measure.Build(value, s);
            Remember(s, ref measuredHeightFor);
            return measuredHeight = measure.height;
        }
    }

    void Remember(in TextLayout.Settings s, ref TextLayout.Settings slot)
    {
        // Both sizes share one remembered text. When it changes, the other size is dropped too, or
        // a height from the old text could pass the cache test after the width was measured for
        // the new one.
        if (!ReferenceEquals(measuredText, value)) { measuredText = value; measuredWidth = measuredHeight = -1; }
        slot = s;
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var col = drawColor;
        if (col.a * ctx.alpha <= 0f || value.Length == 0) return;
        // The commands below carry a reference to this label, not its glyphs, so the layout must
        // be up to date before they are added.
        GetLayout();
        if (layout.glyphs.Count == 0) return;
        var outline = gameObject.GetComponent<Outline>();
        if (outline is { enabled: true })
        {
            var d = outline.effectDistance;
            var oc = outline.effectColor;
            // Fades the outline along with the text.
            oc.a *= col.a;
            // Four copies, one per diagonal, go into the list ahead of the main text so that
            // drawing in list order leaves them behind it. A distance of (1, 1) at scale 2 shifts
            // each copy by 2 on both axes.
            Span<System.Numerics.Vector2> offsets = stackalloc System.Numerics.Vector2[] { new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y) };
            foreach (var o in offsets)
            {
                // Offsets are in UI units with +Y up; window rows grow downwards.
                var shifted = new Rect(ctx.screenRect.x + o.X * ctx.scale, ctx.screenRect.y - o.Y * ctx.scale, ctx.screenRect.width, ctx.screenRect.height);
                ref var oc2 = ref AddCommand(list, new UiDrawContext(shifted, ctx.scale, ctx.alpha, ctx.clipped, ctx.clip), UiDrawCommand.Kind.Text, oc);
                oc2.text = this;
                oc2.first = 1; // draw every glyph in the effect colour
            }
        }
        ref var c = ref AddCommand(list, ctx, UiDrawCommand.Kind.Text, col);
        c.text = this;
    }
}
