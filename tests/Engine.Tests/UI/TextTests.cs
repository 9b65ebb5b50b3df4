/*
 * Checks text measuring, wrapping, markup, fitting, alignment, outlining and truncation against
 * the bundled font. Most cases build one Text of known box size, change its settings and call
 * GetLayout, which returns lines, glyphs and plain text without a frame having run. The outline
 * case instead runs a frame and reads the UI system's draw list. Expected heights come from the
 * font's line height scaled from UiFont.BaseSize to the size in use.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests : UiFixture
{
    [Fact]
    public void Bundled_font_measures_latin_and_cyrillic_headless()
    {
        var font = UiFont.Default;
        Assert.False(font.isFallback);
        Assert.True(font.TryGetGlyph('Ж', out var zhe) && zhe.advance > 0);
        float narrow = font.MeasureWidth("iii", 20), wide = font.MeasureWidth("WWW", 20);
        Assert.True(wide > narrow * 1.5f, $"proportional font expected: {narrow} vs {wide}");
        // Width must grow in step with size, so twice the width at 10 equals the width at 20, to
        // two decimals.
        Assert.Equal(2 * font.MeasureWidth("Привет", 10), font.MeasureWidth("Привет", 20), 2);
    }

    [Fact]
    public void Long_text_wraps_within_the_width_and_overflows_when_asked()
    {
        var text = Widget<Text>("Label", Canvas.transform, new Vector2(120, 400));
        text.fontSize = 20;
        text.text = "one two three four five six seven";
        var wrapped = text.GetLayout();
        Assert.True(wrapped.lineCount > 1);
        Assert.True(wrapped.width <= 120.01f);
        text.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        var single = text.GetLayout();
        Assert.Equal(1, single.lineCount);
        Assert.True(single.width > 120);
    }

    [Fact]
    public void Rich_text_tags_colour_and_embolden_runs_and_are_not_drawn()
    {
        var text = Widget<Text>("Label", Canvas.transform, new Vector2(600, 50));
        // The last tag is never closed, so it stays in the plain text as ordinary characters.
        // Glyph indices count what is left after the tags go: a is 0, b is 1, c is 2, d is 3.
        text.text = "a<color=#FF0000>b</color><b>c</b><color=green>d</color><i>";
        var layout = text.GetLayout();
        Assert.Equal("abcd<i>", layout.plainText);
        var glyphs = layout.glyphs;
        Assert.Equal(Color.white, glyphs[0].color);
        Assert.Equal(new Color(1, 0, 0), glyphs[1].color);
        Assert.True(glyphs[2].bold);
        Assert.False(glyphs[1].bold);
        Assert.Equal(Color.green, glyphs[3].color);
        text.supportRichText = false;
        Assert.StartsWith("a<color", text.GetLayout().plainText);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = Widget<Text>("Label", Canvas.transform, new Vector2(200, 30));
        text.text = "Fits";
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 200;
        text.GetLayout();
        // Read after GetLayout, since the layout pass is what chooses the size.
        int fitted = text.appliedFontSize;
        Assert.InRange(fitted, 8, 30);
        float lineHeight = UiFont.Default.lineHeight / UiFont.BaseSize;
        Assert.True(fitted * lineHeight <= 30.01f);
        // One size larger must break the height or the width; without this check, any size that
        // fits would pass.
        Assert.True((fitted + 1) * lineHeight > 30f || UiFont.Default.MeasureWidth("Fits", fitted + 1) > 200);
    }

    /// <summary>
    /// The fraction is the share of free space left before the line: none at upper left, half in
    /// the middle, all of it at lower right.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_places_the_line_in_the_box(TextAnchor anchor, float fraction)
    {
        var text = Widget<Text>("Label", Canvas.transform, new Vector2(300, 100));
        text.text = "Hi";
        text.fontSize = 20;
        text.alignment = anchor;
        var layout = text.GetLayout();
        float lineH = 20 * UiFont.Default.lineHeight / UiFont.BaseSize;
        // A glyph's x includes its own offset in the font, so that offset, scaled to size 20, is
        // taken off to find where the line starts.
        float firstX = layout.glyphs[0].x - UiFont.Default.TryGetGlyphOffset('H') * 20 / UiFont.BaseSize;
        Assert.Equal((300 - layout.width) * fraction, firstX, 1);
        // Only the line's band is checked, because a glyph's top within the line depends on its
        // shape.
        Assert.True(layout.glyphs[0].y >= (100 - lineH) * fraction - 0.01f && layout.glyphs[0].y < (100 - lineH) * fraction + lineH);
    }

    [Fact]
    public void Outline_draws_the_text_four_times_in_the_effect_colour_under_the_text()
    {
        var text = Widget<Text>("Title", Canvas.transform, new Vector2(200, 40));
        text.text = "Hi";
        text.color = new Color(1, 1, 1, 0.5f);
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 0, 1);
        outline.effectDistance = new Vector2(2, -2);
        Runtime.Frame();
        var list = Runtime.GetSystem<UiSystem>()!.DrawList;
        // Four outline copies come first and the text itself last, so the text is painted over
        // them.
        Assert.Equal(5, list.Count);
        var main = list[4];
        Assert.Equal(new Color(1, 1, 1, 0.5f), main.color);
        var offsets = new HashSet<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            // The effect's alpha is multiplied by the text's: 1 × 0.5 = 0.5.
            Assert.Equal(new Color(0, 0, 0, 0.5f), list[i].color);
            offsets.Add((list[i].rect.x - main.rect.x, list[i].rect.y - main.rect.y));
        }
        Assert.Equal(new HashSet<(float, float)> { (2, 2), (2, -2), (-2, 2), (-2, -2) }, offsets);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_but_keeps_the_first()
    {
        var text = Widget<Text>("Label", Canvas.transform, new Vector2(300, 16));
        text.fontSize = 20;
        text.text = "first\nsecond\nthird";
        Assert.Equal("first", GlyphText(text));
        // Room for two and a half lines: two fit and the third is dropped.
        text.rectTransform.sizeDelta = new Vector2(300, 20 * 2.5f * UiFont.Default.lineHeight / UiFont.BaseSize);
        Assert.Equal("firstsecond", GlyphText(text));
        text.verticalOverflow = Text.VerticalWrapMode.Overflow;
        Assert.Equal("firstsecondthird", GlyphText(text));
    }

    /// <summary>
    /// Turns the number of laid-out glyphs back into text. Newlines are removed because they have
    /// no glyph, then as many characters are taken as there are glyphs, so five glyphs of
    /// "first\nsecond\nthird" give "first". This holds only while lines are dropped from the end.
    /// </summary>
    static string GlyphText(Text text)
    {
        var layout = text.GetLayout();
        var plain = layout.plainText.Replace("\n", "");
        return plain[..layout.glyphs.Count];
    }
}
