/*
 * Encodes textures to JPEG, loads the bytes back and compares pixels, since the format is lossy
 * and exact equality cannot be asked for. Quarters and Decode supply the picture and the way back,
 * and Distance measures how far two colours are apart. The cases cover orientation and channel
 * order, sizes that do not fill whole blocks, dropped alpha, the quality setting and a side too
 * long for the format.
 */
namespace Engine.Tests.Rendering;

public class JpegEncodingTests : EngineFixture
{
    static readonly Color[] Blocks =
    [
        Color.FromBytes(220, 30, 30), Color.FromBytes(30, 200, 40),
        Color.FromBytes(40, 60, 230), Color.FromBytes(240, 220, 40),
    ];

    /// <summary>Four flat colour quarters: bottom-left, bottom-right, top-left, top-right.</summary>
    static Texture2D Quarters(int w, int h, TextureFormat format = TextureFormat.RGB24)
    {
        var t = new Texture2D(w, h, format);
        // Row 0 is the bottom. The index adds 2 for the upper half and 1 for the right half, so
        // the bottom right gives 1 and the top right 3. Odd sizes round down: with a height of 7,
        // rows 0 to 2 are the lower half.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, Blocks[(y < h / 2 ? 0 : 2) + (x < w / 2 ? 0 : 1)]);
        t.Apply();
        return t;
    }

    static Texture2D Decode(byte[] jpg)
    {
        // The starting size of 1 by 1 is only a placeholder, because loading resizes the texture
        // to the picture.
        var back = new Texture2D(1, 1, TextureFormat.RGB24);
        Assert.True(back.LoadImage(jpg));
        return back;
    }

    /// <summary>
    /// The result is the largest difference in any one of red, green and blue, in steps of 0 to
    /// 255. Alpha is not compared.
    /// </summary>
    static int Distance(Color a, Color b) =>
        System.Math.Max(System.Math.Abs(a.R8 - b.R8), System.Math.Max(System.Math.Abs(a.G8 - b.G8), System.Math.Abs(a.B8 - b.B8)));

    /// <summary>
    /// The last argument is the allowed mean error. It is looser for the tiny pictures, where the
    /// blurred edges between colours make up a larger share of the pixels.
    /// </summary>
    [Theory]
    [InlineData(16, 16, 4)]
    [InlineData(316, 181, 4)]
    [InlineData(40, 2, 12)]
    [InlineData(13, 7, 16)] // one 8 x 8 block holds all four colours
    public void A_jpeg_decodes_to_its_size_with_each_colour_block_where_it_was(int w, int h, double meanError)
    {
        var src = Quarters(w, h);
        var jpg = src.EncodeToJPG();
        // A JPEG stream opens with the start marker FF D8 and closes with the end marker FF D9.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpg[^2..]);

        var back = Decode(jpg);
        Assert.Equal((w, h), (back.width, back.height));
        // Each quarter's middle keeps its colour (rows not flipped, channels not swapped); edges between blocks blur.
        foreach (var (x, y) in new[] { (w / 4, h / 4), (3 * w / 4, h / 4), (w / 4, 3 * h / 4), (3 * w / 4, 3 * h / 4) })
            Assert.InRange(Distance(src.GetPixel(x, y), back.GetPixel(x, y)), 0, 40);
        // The four samples above would miss damage elsewhere, so the mean is taken over the whole
        // picture as well.
        long total = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) total += Distance(src.GetPixel(x, y), back.GetPixel(x, y));
        Assert.InRange(total / (double)(w * h), 0, meanError);
    }

    /// <summary>
    /// None of these sizes is a multiple of 8. A 9 by 17 picture, for instance, spills a single
    /// column and a single row into further blocks.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(13, 7)]
    [InlineData(9, 17)]
    public void A_flat_picture_of_any_size_stays_flat_up_to_its_edges(int w, int h)
    {
        // The encoder works in 8 x 8 blocks; what fills a block past the picture's edge must not bleed into it.
        var t = new Texture2D(w, h, TextureFormat.RGB24);
        t.Fill(Color.FromBytes(200, 100, 50));
        var back = Decode(t.EncodeToJPG());
        Assert.Equal((w, h), (back.width, back.height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) Assert.InRange(Distance(t.GetPixel(x, y), back.GetPixel(x, y)), 0, 4);
    }

    [Fact]
    public void Alpha_is_dropped_and_the_colour_under_it_kept()
    {
        var t = new Texture2D(8, 8);
        t.Fill(new Color(0.2f, 0.6f, 0.9f, 0f));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToJPG()));
        var c = back.GetPixel(4, 4);
        Assert.Equal(255, c.A8);
        // The expected bytes are the fill colour times 255: 0.2 gives 51, 0.6 gives 153 and 0.9
        // gives 229.5, rounded to 230.
        Assert.InRange(Distance(Color.FromBytes(51, 153, 230), c), 0, 4);
    }

    [Fact]
    public void Higher_quality_gives_a_larger_closer_picture_and_out_of_range_quality_is_clamped()
    {
        // The gradients need detail that low quality loses. The factors keep each channel within a
        // byte: 63 * 4 = 252 and 47 * 5 = 235.
        var src = new Texture2D(64, 48, TextureFormat.RGB24);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 64; x++) src.SetPixel(x, y, Color.FromBytes((byte)(x * 4), (byte)(y * 5), (byte)((x ^ y) * 4)));
        double Error(byte[] jpg)
        {
            var back = Decode(jpg);
            long sum = 0;
            for (int y = 0; y < 48; y++)
                for (int x = 0; x < 64; x++) sum += Distance(src.GetPixel(x, y), back.GetPixel(x, y));
            return sum / (64.0 * 48);
        }
        byte[] low = src.EncodeToJPG(10), standard = src.EncodeToJPG(), high = src.EncodeToJPG(95);
        Assert.True(low.Length < standard.Length && standard.Length < high.Length, $"{low.Length} < {standard.Length} < {high.Length}");
        Assert.True(Error(high) < Error(standard) && Error(standard) < Error(low));
        // Equal bytes prove the clamping: 0 encodes exactly as 1, and 150 exactly as 100.
        Assert.Equal(src.EncodeToJPG(1), src.EncodeToJPG(0));
        Assert.Equal(src.EncodeToJPG(100), src.EncodeToJPG(150));
    }

    [Fact]
    public void A_side_longer_than_a_jpeg_header_holds_is_refused_rather_than_written_wrong()
    {
        // The frame header keeps 16 bits a side; 65,536 would come out as 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(65536, 1).EncodeToJPG());
    }
}
