/*
 * Feeds damaged and good font, sound and image bytes to NativeFileCheck, which answers null for
 * data it accepts and a reason for data it refuses. The table of damaged fonts is used twice:
 * directly against the check, and through UiFont.Load, which has to turn a refusal into a fallback
 * font and a single logged error. Sounds take the same two routes, while images are tested against
 * the check alone.
 */
using System.Buffers.Binary;
using Engine.UI;

namespace Engine.Tests.Diagnostics;

public class NativeFileCheckTests : EngineFixture
{
    static readonly byte[] goodFont = File.ReadAllBytes(Path.Combine(TestSupport.TestProduct.ContentPath, "Fonts", "DejaVuSans.ttf"));

    static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    static byte[] Garbage(int n)
    {
        var b = new byte[n];
        new Random(7).NextBytes(b);
        return b;
    }

    /// <summary>The good font with one table directory entry changed: its offset or length pushed past the end.</summary>
    static byte[] WithTableMoved(string tag, int field, uint value)
    {
        // The array is shared by the whole class, so the change goes into a copy.
        var b = (byte[])goodFont.Clone();
        // The table count is the big-endian 16-bit number at byte 4. Entries of 16 bytes start at
        // byte 12, with the tag at 0, the offset at 8 and the length at 12 inside each; those are
        // the values field takes. The third entry's tag is at 12 + 16 * 2 = 44.
        int n = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(b, 12 + 16 * i, 4) == tag)
                BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 16 * i + field), value);
        return b;
    }

    /// <summary>
    /// The cuts follow the file's layout: 12 bytes hold just the header, 40 stop inside the second
    /// directory entry (bytes 28 to 44), and the longer cuts leave the directory whole but a table
    /// running past the end. Overwriting field 0 of the cmap entry changes its tag, so the table
    /// counts as missing though its data is still there.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFonts => new()
    {
        { "empty", Array.Empty<byte>(), "empty" },
        { "a few bytes", new byte[] { 0, 1, 0, 0, 0 }, "too few" },
        { "garbage", Garbage(40000), "no TrueType or OpenType header" },
        { "a PNG renamed", PngSignature.Concat(new byte[30]).ToArray(), "no TrueType or OpenType header" },
        { "header only", goodFont[..12], "table directory" },
        { "cut in the table directory", goodFont[..40], "table directory" },
        { "cut to a tenth", goodFont[..(goodFont.Length / 10)], "past the end of the file" },
        { "cut by one byte", goodFont[..^1], "past the end of the file" },
        { "a table offset beyond the file", WithTableMoved("glyf", 8, 0x7FFFFFF0), "'glyf' lies past the end" },
        { "a table length beyond the file", WithTableMoved("cmap", 12, 0x7FFFFFF0), "'cmap' lies past the end" },
        { "a missing cmap", WithTableMoved("cmap", 0, 0x78787878), "'cmap' table is missing" },
        { "a font collection", "ttcf\0\x02\0\0\0\0\0\x01\0\0\0\x10"u8.ToArray(), "collection" },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_with_its_reason(string what, byte[] data, string reason)
    {
        var why = NativeFileCheck.Font(data);
        Assert.True(why is not null, what);
        Assert.Contains(reason, why);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_bundled_fonts_pass(string file)
    {
        Assert.Null(NativeFileCheck.Font(File.ReadAllBytes(Path.Combine(AppPaths.ContentPath, "Fonts", file))));
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_file_loads_as_the_fallback_and_the_log_names_it(string what, byte[] data, string reason)
    {
        var path = Path.Combine(DataDir, "Fonts", "Damaged.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        var log = CaptureLog();

        var font = UiFont.Load(path);

        Assert.True(font.isFallback, what);
        Assert.True(font.TryGetGlyph('A', out var glyph));
        Assert.True(glyph.advance > 0);
        var error = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_good_font_still_loads_with_its_own_glyphs()
    {
        var font = UiFont.Load(Path.Combine(AppPaths.ContentPath, "Fonts", "DejaVuSans.ttf"));
        Assert.False(font.isFallback);
        // Cyrillic Zhe lies outside ASCII, so finding it with a width points to the font's own
        // glyphs.
        Assert.True(font.TryGetGlyph(0x416, out var zhe) && zhe.width > 0);
    }

    [Theory]
    [InlineData(".ogg", "OggS\0\x02\0\0\0\0\0\0\0\0\0\0", true)]
    [InlineData(".flac", "fLaC\0\0\0\x22\0\0\0\0\0\0\0\0", true)]
    [InlineData(".mp3", "ID3\x03\0\0\0\0\0\0\0\0\0\0\0\0", true)]
    [InlineData(".wav", "RIFF\0\0\0\0WAVEfmt ", true)]
    [InlineData(".ogg", "RIFF\0\0\0\0WAVEfmt ", false)]
    [InlineData(".mp3", "just some text...", false)]
    [InlineData(".ogg", "OggS", false)]
    [InlineData(".ogg", "", false)]
    [InlineData(".xm", "Extended Module:", false)]
    public void Sounds_are_looked_at_before_a_native_decoder_reads_them(string extension, string head, bool sound)
    {
        var bytes = System.Text.Encoding.Latin1.GetBytes(head);
        // The bytes have to match the extension: a RIFF header passes as .wav but not as .ogg. A
        // right signature of only four bytes is refused as well.
        Assert.Equal(sound, NativeFileCheck.Sound(bytes, bytes.Length, extension) is null);
    }

    [Fact]
    public void A_damaged_sound_file_is_refused_with_the_file_named_in_the_log()
    {
        var path = Path.Combine(DataDir, "boom.ogg");
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(path, Garbage(5000));
        var log = CaptureLog();

        Assert.Null(Engine.Audio.AudioClip.Load(path));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains(path) && l.Message.Contains("not a OGG file"));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(16384, 2, true)]
    [InlineData(0, 5, false)]
    [InlineData(100000, 100000, false)]
    public void A_png_header_with_sizes_out_of_range_is_refused(int w, int h, bool loads)
    {
        // A PNG's first chunk follows the 8-byte signature: its length of 13 at byte 8, the type
        // at 12, width at 16 and height at 20, big-endian. No pixel data is needed, as the sizes
        // alone decide.
        var png = new byte[40];
        PngSignature.CopyTo(png, 0);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)h);
        Assert.Equal(loads, NativeFileCheck.Image(png) is null);
    }
}
