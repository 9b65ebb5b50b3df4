using System.Buffers.Binary;

namespace _Game.Scripts.SaveSystem;

/// <summary>
/// What a save's picture must look like before it reaches the image decoder: a slot file is outside input, and a
/// crafted picture must cost nothing but the picture.
/// </summary>
public static class ThumbnailCheck
{
    public const int MaxSide = 1024;
    public const int MaxBytes = 4 * 1024 * 1024;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>PNG signature, a header chunk first that declares at most <see cref="MaxSide"/> on each side, and below the size cap.</summary>
    public static bool IsAcceptable(byte[]? bytes)
    {
        if (bytes is null || bytes.Length < 24 || bytes.Length > MaxBytes) return false;
        var b = bytes.AsSpan();
        if (!b[..8].SequenceEqual(Signature)) return false;
        // The header chunk: length 13, type "IHDR", then width and height, big-endian.
        if (BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13 || !b[12..16].SequenceEqual("IHDR"u8)) return false;
        uint width = BinaryPrimitives.ReadUInt32BigEndian(b[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        return width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
    }
}
