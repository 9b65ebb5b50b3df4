/*
 * Checks texture pixels on their way through PNG and JPEG, the refusal of unreadable bytes and of
 * wrongly sized pixel arrays, and a headless camera capture. Pattern supplies source images whose
 * pixels vary by row and by column, so a flipped or swapped axis shows in the comparison. Raylib
 * acts as a second reader and writer, which catches mistakes that encoding and decoding with the
 * engine alone would cancel out.
 */
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class TextureTests : EngineFixture
{
    static Texture2D Pattern(int w, int h, TextureFormat format = TextureFormat.RGBA32)
    {
        // Red steps by 40 a column and green by 30 a row. The byte casts wrap from x = 7 (280) and
        // y = 9 (270), so images should stay smaller than that to keep the steps rising.
        var t = new Texture2D(w, h, format);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 30), (byte)(x * y), (byte)(255 - x * 10)));
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void Png_round_trip_keeps_every_pixel_and_the_row_order(TextureFormat format)
    {
        var src = Pattern(5, 3, format);
        var png = src.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png.Take(4));

        // Starts at 1 by 1, so loading has to resize the texture as well as fill it. The pixels
        // are compared with what src reads back, so whatever the format does to alpha applies to
        // both sides.
        var back = new Texture2D(1, 1, format);
        Assert.True(back.LoadImage(png));
        Assert.Equal(5, back.width);
        Assert.Equal(3, back.height);
        Assert.Equal(src.GetPixels(), back.GetPixels());
    }

    [Fact]
    public void Png_puts_the_top_row_first()
    {
        // Pixel arrays start at the bottom left; an image file starts at the top left.
        var t = new Texture2D(1, 2);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(0, 1, Color.blue);
        // The Raylib image lives in unmanaged memory, so it is released in the finally block even
        // when an assertion throws.
        var img = Raylib.LoadImageFromMemory(".png", t.EncodeToPNG());
        try
        {
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), Raylib.GetImageColor(img, 0, 0));
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), Raylib.GetImageColor(img, 0, 1));
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void Jpeg_bytes_decode_to_the_image_size_with_close_colours()
    {
        var path = Path.Combine(DataDir, "grey.jpg");
        Directory.CreateDirectory(DataDir);
        var img = Raylib.GenImageColor(8, 6, new Raylib_cs.Color(200, 100, 50, 255));
        // ExportImage picks the file format from the extension, so the .jpg in the path is what
        // makes this a JPEG.
        Assert.True(Raylib.ExportImage(img, path));
        Raylib.UnloadImage(img);

        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((8, 6), (t.width, t.height));
        var c = t.GetPixel(3, 3);
        // JPEG is lossy, so each channel may be off by ten from 200, 100 and 50.
        Assert.InRange(c.R8, 190, 210);
        Assert.InRange(c.G8, 90, 110);
        Assert.InRange(c.B8, 40, 60);
    }

    /// <summary>
    /// The rows are no bytes at all, bytes with no image signature, and a full PNG signature with
    /// no image behind it, which would pass a check of the leading bytes alone. Each must return
    /// false rather than throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 0 })]
    public void Unreadable_bytes_are_refused_and_leave_the_texture_as_it_was(byte[] data)
    {
        var t = Pattern(3, 2);
        var before = t.GetPixels();
        Assert.False(t.LoadImage(data));
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetPixels());
    }

    [Fact]
    public void SetPixels_needs_one_colour_per_pixel()
    {
        var t = new Texture2D(2, 2);
        // A 2 by 2 texture needs four colours, so three are refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }

    [Fact]
    public void Headless_capture_has_the_asked_size_and_the_background_colour()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.backgroundColor = Color.FromBytes(10, 20, 30);
        var shot = CameraCapture.Capture(cam, 316, 181);
        Assert.Equal((316, 181), (shot.width, shot.height));
        // The test puts only a camera in the scene, so a pixel inside the picture shows the
        // background colour.
        Assert.Equal(Color.FromBytes(10, 20, 30), shot.GetPixel(100, 100));
        var png = new Texture2D(1, 1);
        Assert.True(png.LoadImage(shot.EncodeToPNG()));
        Assert.Equal(316, png.width);
    }
}
