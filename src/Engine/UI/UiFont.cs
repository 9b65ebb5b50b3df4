using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A TTF font rasterised once on the CPU into an atlas at <see cref="BaseSize"/> pixels; every size scales from it.
/// Metrics need no window, so text measures the same headless; the atlas texture is uploaded on first draw.
/// </summary>
public sealed class UiFont
{
    public struct Glyph
    {
        public float advance, offsetX, offsetY, width, height;
        public Rectangle source;
    }

    public const int BaseSize = 96;

    static UiFont? regular, bold;
    readonly Dictionary<int, Glyph> glyphs = new();
    Raylib_cs.Image atlas;
    bool hasAtlas;
    Raylib_cs.Texture2D texture;
    bool uploaded;
    // A font file that couldn't be used draws with raylib's own small font (needs a window); headless it keeps fixed metrics.
    bool builtIn;

    public string name { get; }
    /// <summary>Line height at <see cref="BaseSize"/>.</summary>
    public float lineHeight { get; private set; } = BaseSize * 1.17f;
    public bool isFallback { get; private set; }

    UiFont(string name) { this.name = name; }

    /// <summary>The bundled proportional font (Latin and Cyrillic).</summary>
    public static UiFont Default => regular ??= Load(Path.Combine(AppPaths.ContentPath, "Fonts", "DejaVuSans.ttf"));

    public static UiFont Bold => bold ??= Load(Path.Combine(AppPaths.ContentPath, "Fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, Cyrillic and common punctuation.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB, 0x2605 });
        return list.ToArray();
    }

    public static unsafe UiFont Load(string path)
    {
        var font = new UiFont(Path.GetFileNameWithoutExtension(path));
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Font {path} can't be read ({e.Message}); using the built-in font");
            return font.MakeFallback();
        }
        // The rasteriser trusts the file; a damaged one would take the process down.
        if (NativeFileCheck.Font(data) is { } damage)
        {
            EngineLog.LogError($"Font {path} is damaged ({damage}); using the built-in font");
            return font.MakeFallback();
        }
        try
        {
            var cps = Codepoints();
            GlyphInfo* infos;
            fixed (byte* d = data)
            fixed (int* c = cps)
                infos = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
            if (infos == null)
            {
                EngineLog.LogError($"Font {path} couldn't be rasterised; using the built-in font");
                return font.MakeFallback();
            }
            Rectangle* recs = null;
            font.atlas = Raylib.GenImageFontAtlas(infos, &recs, cps.Length, BaseSize, 2, 0);
            font.hasAtlas = font.atlas.Width > 0;
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                font.glyphs[g.Value] = new Glyph
                {
                    advance = g.AdvanceX, offsetX = g.OffsetX, offsetY = g.OffsetY,
                    width = recs[i].Width, height = recs[i].Height, source = recs[i],
                };
            }
            Raylib.UnloadFontData(infos, cps.Length);
            NativeMemory.Free(recs);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.LogWarning($"Font rasteriser unavailable ({e.Message}); using fixed metrics");
            return font.MakeFallback();
        }
        return font;
    }

    UiFont MakeFallback()
    {
        isFallback = true;
        glyphs.Clear();
        try { AdoptBuiltIn(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return this;
    }

    unsafe void AdoptBuiltIn()
    {
        if (!Raylib.IsWindowReady()) return;
        var f = Raylib.GetFontDefault();
        if (f.Texture.Id == 0 || f.GlyphCount <= 0 || f.BaseSize <= 0) return;
        float k = (float)BaseSize / f.BaseSize;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            // raylib spaces its own font one pixel per ten of size and leaves advance 0 for "the glyph's width".
            float advance = (g.AdvanceX == 0 ? r.Width : g.AdvanceX) + f.BaseSize / 10f;
            glyphs[g.Value] = new Glyph { advance = advance * k, offsetX = g.OffsetX * k, offsetY = g.OffsetY * k, width = r.Width * k, height = r.Height * k, source = r };
        }
        builtIn = true;
    }

    /// <summary>There is something to draw the glyphs with.</summary>
    internal bool CanDraw => hasAtlas || builtIn;

    public bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        if (glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (isFallback && !builtIn)
        {
            glyph = new Glyph { advance = codepoint == ' ' ? BaseSize * 0.32f : BaseSize * 0.6f, width = BaseSize * 0.5f, height = BaseSize * 0.7f, offsetY = BaseSize * 0.2f };
            return true;
        }
        return glyphs.TryGetValue('?', out glyph);
    }

    internal float TryGetGlyphOffset(int codepoint) => TryGetGlyph(codepoint, out var g) ? g.offsetX : 0f;

    /// <summary>Advance of one codepoint at the given size.</summary>
    public float Advance(int codepoint, float size) => TryGetGlyph(codepoint, out var g) ? g.advance * size / BaseSize : 0f;

    /// <summary>Width of a single line of plain text at the given size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    /// <summary>The atlas texture; uploaded on first use, which needs a window.</summary>
    internal Raylib_cs.Texture2D Texture
    {
        get
        {
            if (builtIn) return Raylib.GetFontDefault().Texture;
            if (!uploaded && hasAtlas)
            {
                texture = Raylib.LoadTextureFromImage(atlas);
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                uploaded = true;
            }
            return texture;
        }
    }

    /// <summary>Forgets uploaded textures when the window goes away.</summary>
    internal static void ForgetTextures()
    {
        if (regular is not null) regular.uploaded = false;
        if (bold is not null) bold.uploaded = false;
    }
}
