using System.Buffers;
using JpegLibrary;

namespace Engine;

/// <summary>
/// Baseline JPEG encoding of RGB pixels through JpegLibrary: standard tables scaled by quality, full-resolution
/// chroma (4:4:4) so small pictures keep their colour edges.
/// </summary>
static class JpegEncoding
{
    /// <summary>The largest side a JPEG frame header can hold.</summary>
    public const int MaxSide = ushort.MaxValue;

    /// <summary>JPEG file bytes of RGBA pixels given bottom row first; alpha is dropped, quality is clamped to 1..100.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> bottomUpRgba, int width, int height, int quality)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A JPEG holds 1 to {MaxSide} pixels a side, not {width}x{height}");
        if (bottomUpRgba.Length < width * height * 4) throw new ArgumentException("Fewer pixels than the size needs", nameof(bottomUpRgba));
        quality = Math.Clamp(quality, 1, 100);

        var encoder = new JpegEncoder();
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetLuminanceTable(JpegElementPrecision.Precision8Bit, 0), quality));
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetChrominanceTable(JpegElementPrecision.Precision8Bit, 1), quality));
        encoder.SetHuffmanTable(true, 0, JpegStandardHuffmanEncodingTable.GetLuminanceDCTable());
        encoder.SetHuffmanTable(false, 0, JpegStandardHuffmanEncodingTable.GetLuminanceACTable());
        encoder.SetHuffmanTable(true, 1, JpegStandardHuffmanEncodingTable.GetChrominanceDCTable());
        encoder.SetHuffmanTable(false, 1, JpegStandardHuffmanEncodingTable.GetChrominanceACTable());
        // Component ids 1, 2, 3 tell decoders the samples are YCbCr.
        encoder.AddComponent(1, 0, 0, 0, 1, 1);
        encoder.AddComponent(2, 1, 1, 1, 1, 1);
        encoder.AddComponent(3, 1, 1, 1, 1, 1);
        encoder.SetInputReader(new PlaneReader(ToYCbCrPlanes(bottomUpRgba, width, height), width, height));
        var output = new ArrayBufferWriter<byte>(Math.Max(4096, width * height / 2));
        encoder.SetOutput(output);
        encoder.Encode();
        return output.WrittenSpan.ToArray();
    }

    /// <summary>Three planes (Y, Cb, Cr) of width x height samples, top row first as a JPEG stores them.</summary>
    static byte[][] ToYCbCrPlanes(ReadOnlySpan<byte> bottomUpRgba, int width, int height)
    {
        var y = new byte[width * height];
        var cb = new byte[width * height];
        var cr = new byte[width * height];
        for (int row = 0; row < height; row++)
        {
            int src = (height - 1 - row) * width * 4, dst = row * width;
            for (int x = 0; x < width; x++, src += 4, dst++)
            {
                float r = bottomUpRgba[src], g = bottomUpRgba[src + 1], b = bottomUpRgba[src + 2];
                y[dst] = ToByte(0.299f * r + 0.587f * g + 0.114f * b);
                cb[dst] = ToByte(128f - 0.168736f * r - 0.331264f * g + 0.5f * b);
                cr[dst] = ToByte(128f + 0.5f * r - 0.418688f * g - 0.081312f * b);
            }
        }
        return [y, cb, cr];
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Hands the encoder 8 x 8 blocks of one plane.</summary>
    sealed class PlaneReader(byte[][] planes, int width, int height) : JpegBlockInputReader
    {
        public override int Width => width;
        public override int Height => height;

        public override void ReadBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            var plane = planes[componentIndex];
            var block = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref blockRef, 64);
            // Blocks past the right or bottom edge repeat the edge pixels: zeros there would ring dark into the picture.
            for (int by = 0; by < 8; by++)
            {
                int row = Math.Min(y + by, height - 1) * width;
                for (int bx = 0; bx < 8; bx++)
                    block[by * 8 + bx] = plane[row + Math.Min(x + bx, width - 1)];
            }
        }
    }
}
