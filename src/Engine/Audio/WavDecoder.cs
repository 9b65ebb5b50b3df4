/*
 * Turns the bytes of a WAVE file into interleaved float samples. Decode checks the 12-byte header,
 * then walks the chunks, keeps the fields of the format chunk and skips unknown ones. It returns
 * at the first data chunk, whose bytes Convert turns into floats. A missing header, format or data
 * chunk throws InvalidDataException, while a data chunk cut short is decoded as far as it goes.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF WAVE: PCM 8/16/24/32-bit and IEEE float 32/64, any channel count.</summary>
internal static class WavDecoder
{
    internal readonly record struct Result(float[] Samples, int Channels, int Frequency);

    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    internal static Result Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            pos += 8;
            // The size comes from the file and may exceed what is left: 1000 declared with 600
            // remaining gives 600. This keeps the slice in range and the cast from overflowing.
            int available = (int)Math.Min(size, (uint)(file.Length - pos));
            var body = file.Slice(pos, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw new InvalidDataException("short format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format at offset 24. A body too short for it leaves 0xFFFE, which Convert
                // rejects.
                if (format == FormatExtensible && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data before format");
                if (channels == 0 || rate <= 0) throw new InvalidDataException("bad format");
                return new Result(Convert(body, format, bits, channels), channels, rate);
            }
            // A 5-byte chunk moves on by 6. The pad may carry the position one past the end, which
            // just ends the loop.
            pos += available + (available & 1); // chunks are word-aligned
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// Integer samples are divided by half their range and land in -1..1; float samples pass
    /// through unclamped. Decode has already ruled out zero channels, which would break the
    /// division below.
    /// </summary>
    static float[] Convert(ReadOnlySpan<byte> body, ushort format, int bits, int channels)
    {
        int bytes = bits / 8;
        if (bytes == 0 || bits % 8 != 0) throw new InvalidDataException($"unsupported sample size {bits}");
        // Keeps whole frames only: 11 bytes of 16-bit stereo hold 5 samples, cut to 4.
        int count = body.Length / bytes / channels * channels;
        var s = new float[count];
        if (format == FormatFloat)
        {
            if (bits == 32) for (int i = 0; i < count; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
            else if (bits == 64) for (int i = 0; i < count; i++) s[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(body[(i * 8)..]);
            else throw new InvalidDataException($"unsupported float size {bits}");
            return s;
        }
        if (format != FormatPcm) throw new InvalidDataException($"unsupported WAVE format {format}");
        switch (bits)
        {
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 255 about 0.992.
            case 8: for (int i = 0; i < count; i++) s[i] = (body[i] - 128) / 128f; break;
            case 16: for (int i = 0; i < count; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f; break;
            case 24:
                for (int i = 0; i < count; i++)
                {
                    int o = i * 3;
                    // Only the top byte is sign-extended; the lower two must stay unsigned. FF FF
                    // FF gives 65535 | -65536 = -1.
                    int v = body[o] | body[o + 1] << 8 | (sbyte)body[o + 2] << 16;
                    s[i] = v / 8388608f;
                }
                break;
            case 32: for (int i = 0; i < count; i++) s[i] = BinaryPrimitives.ReadInt32LittleEndian(body[(i * 4)..]) / 2147483648f; break;
            default: throw new InvalidDataException($"unsupported sample size {bits}");
        }
        return s;
    }
}
