using Raylib_cs;

namespace Engine;

/// <summary>
/// An image kept in memory, 8 bits a channel. Pixel arrays run row by row from the bottom-left corner,
/// so texture coordinate (0, 0) is the first pixel. Decoding and PNG or JPEG encoding work without a window.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] rgba;

    /// <summary>Bumped by <see cref="Apply"/> so the renderer uploads again.</summary>
    internal int version;

    public TextureFormat format { get; private set; }

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}");
        this.width = width;
        this.height = height;
        this.format = format;
        rgba = new byte[width * height * 4];
        name = "Texture2D";
    }

    static Texture2D? white;

    /// <summary>A shared 4 x 4 white texture; do not change it.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (IsAlive(white)) return white!;
            white = new Texture2D(4, 4) { name = "White" };
            white.Fill(Color.white);
            white.Apply();
            return white;
        }
    }

    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        width = newWidth; height = newHeight;
        rgba = new byte[newWidth * newHeight * 4];
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], format == TextureFormat.RGB24 ? (byte)255 : rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Write((y * width + x) * 4, c);
    }

    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int p = 0; p < result.Length; p++)
        {
            int i = p * 4;
            result[p] = Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], format == TextureFormat.RGB24 ? (byte)255 : rgba[i + 3]);
        }
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException($"SetPixels needs {width * height} colours for a {width}x{height} texture, got {colors.Length}");
        for (int p = 0; p < colors.Length; p++) Write(p * 4, colors[p]);
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < rgba.Length; i += 4) Write(i, c);
    }

    /// <summary>Raw RGBA bytes, bottom row first.</summary>
    public byte[] GetRawTextureData() => (byte[])rgba.Clone();

    internal byte[] RawRgba => rgba;

    /// <summary>Makes pixel changes visible to the renderer.</summary>
    public void Apply() => version++;

    void Write(int i, Color c)
    {
        rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8;
        rgba[i + 3] = format == TextureFormat.RGB24 ? (byte)255 : c.A8;
    }

    /// <summary>PNG file bytes of the texture (RGB for RGB24, RGBA otherwise).</summary>
    public unsafe byte[] EncodeToPNG()
    {
        int channels = format == TextureFormat.RGB24 ? 3 : 4;
        var top = new byte[width * height * channels];
        // PNG stores the top row first.
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width * 4, dst = y * width * channels;
            for (int x = 0; x < width; x++, src += 4, dst += channels)
            {
                top[dst] = rgba[src]; top[dst + 1] = rgba[src + 1]; top[dst + 2] = rgba[src + 2];
                if (channels == 4) top[dst + 3] = rgba[src + 3];
            }
        }
        fixed (byte* p = top)
        {
            var img = new Image
            {
                Data = p, Width = width, Height = height, Mipmaps = 1,
                Format = channels == 3 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8,
            };
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (data == null || size <= 0) throw new InvalidOperationException($"PNG encoding of {name} failed");
            var result = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return result;
        }
    }

    /// <summary>
    /// Baseline JPEG file bytes of the texture's RGB (alpha is dropped); <paramref name="quality"/> runs from 1 to 100,
    /// values outside are clamped.
    /// </summary>
    public byte[] EncodeToJPG(int quality = 75) => JpegEncoding.Encode(rgba, width, height, quality);

    /// <summary>Decodes PNG or JPEG bytes into this texture, resizing it to the image. False (texture unchanged) when the bytes are not a readable image.</summary>
    public unsafe bool LoadImage(byte[] data)
    {
        if (data is null || data.Length < 8 || NativeFileCheck.Image(data) is not null) return false;
        string? ext = data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G' ? ".png"
            : data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? ".jpg"
            : null;
        if (ext is null) return false;
        var img = Raylib.LoadImageFromMemory(ext, data);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return false;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            Reinitialize(img.Width, img.Height);
            int row = width * 4;
            for (int y = 0; y < height; y++)
                src.Slice((height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            if (format == TextureFormat.RGB24)
                for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        }
        finally { Raylib.UnloadImage(img); }
        Apply();
        return true;
    }

    /// <summary>Takes pixels given top row first (as read back from the GPU or a file).</summary>
    internal void SetFromTopDown(ReadOnlySpan<byte> topDownRgba, int w, int h)
    {
        if (w != width || h != height) Reinitialize(w, h);
        int row = w * 4;
        for (int y = 0; y < h; y++)
            topDownRgba.Slice((h - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
        if (format == TextureFormat.RGB24)
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        Apply();
    }
}
