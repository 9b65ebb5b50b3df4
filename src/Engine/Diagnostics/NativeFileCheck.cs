/*
 * Checks the structure of font, image and sound files and returns at the first rule a file breaks,
 * so later steps can rely on the earlier ones having passed. Font goes deepest: it bounds the
 * table directory, collects the tables, then compares the sizes they declare with one another.
 * Image and Sound match signatures, and Image also limits the dimensions of a PNG. U32 and U16
 * slice the span and throw when out of range, so a length test has to come before the reads it
 * covers.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Cheap checks of a file's bytes before a native decoder (font rasteriser, image and sound decoders) reads them
/// unchecked: a decoder handed an empty, cut-off or foreign file can take the process down. Each answers null for
/// a file that looks sound, otherwise a short reason for the log.
/// </summary>
public static class NativeFileCheck
{
    /// <summary>A TrueType or OpenType font: its header, and a table directory whose tables lie within the file.</summary>
    public static string? Font(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 12) return $"{data.Length} bytes are too few for a font";
        uint version = U32(data, 0);
        if (version == Tag("ttcf")) return "a font collection, not a single font";
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO")) return "no TrueType or OpenType header";
        int count = U16(data, 4);
        if (count == 0) return "the table directory is empty";
        // The header takes 12 bytes and each table record 16, so 10 tables need 172 bytes. Once
        // this passes, the loop below can read the records without further length checks.
        if (12L + 16L * count > data.Length) return $"the table directory of {count} tables runs past the end of the file";

        // The count comes from the file and can reach 65535, so only small directories go on the
        // stack.
        Span<(uint tag, int offset, int length)> tables = count <= 64 ? stackalloc (uint, int, int)[count] : new (uint, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            int r = 12 + 16 * i;
            uint tag = U32(data, r);
            long offset = U32(data, r + 8), length = U32(data, r + 12);
            // Both values are unsigned 32-bit numbers added as long, so the sum can't wrap.
            // Passing also proves that they fit the int casts below, because a span's length is an
            // int.
            if (offset + length > data.Length) return $"table '{TagText(tag)}' lies past the end of the file";
            tables[i] = (tag, (int)offset, (int)length);
        }

        var head = Find(tables, "head"); var hhea = Find(tables, "hhea"); var hmtx = Find(tables, "hmtx");
        var cmap = Find(tables, "cmap"); var maxp = Find(tables, "maxp");
        var glyf = Find(tables, "glyf"); var loca = Find(tables, "loca"); var cff = Find(tables, "CFF ");
        // Find answers a zero length for an absent tag, so this catches missing and empty tables
        // alike. The 'maxp' and 'loca' tables are left out because only fonts with a 'glyf' table
        // are asked for them.
        foreach (var (name, t) in new[] { ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("cmap", cmap) })
            if (t.length == 0) return $"the '{name}' table is missing";
        // These minimum lengths cover the later two-byte reads at offset 50 of 'head' and offset
        // 34 of 'hhea'.
        if (head.length < 54) return "the 'head' table is cut short";
        if (hhea.length < 36) return "the 'hhea' table is cut short";
        // Each entry counted by 'hhea' takes four bytes, so a count of 200 needs 800 bytes of
        // 'hmtx'.
        if (U16(data, hhea.offset + 34) * 4L > hmtx.length) return "the 'hmtx' table is shorter than 'hhea' says";
        if (CheckCmap(data, cmap) is { } bad) return bad;

        if (glyf.length == 0 && cff.length == 0) return "neither a 'glyf' nor a 'CFF ' table";
        if (glyf.length > 0)
        {
            if (loca.length == 0) return "the 'loca' table is missing";
            if (maxp.length < 6) return "the 'maxp' table is missing or cut short";
            int glyphs = U16(data, maxp.offset + 4);
            bool longOffsets = U16(data, head.offset + 50) != 0;
            // The 'loca' table holds one offset more than there are glyphs, the last marking where
            // the final glyph ends: 100 glyphs need 404 bytes with long offsets and 202 with short
            // ones. The loop below includes that extra entry.
            long need = (glyphs + 1L) * (longOffsets ? 4 : 2);
            if (need > loca.length) return "the 'loca' table is shorter than the glyph count";
            for (int g = 0; g <= glyphs; g++)
            {
                // Short offsets are stored halved, so a stored 300 means byte 600. An offset equal
                // to the table's length passes, since the end entry may point there.
                long at = longOffsets ? U32(data, loca.offset + 4 * g) : 2L * U16(data, loca.offset + 2 * g);
                if (at > glyf.length) return $"glyph {g} lies past the end of the 'glyf' table";
            }
        }
        return null;
    }

    static string? CheckCmap(ReadOnlySpan<byte> data, (uint tag, int offset, int length) cmap)
    {
        if (cmap.length < 4) return "the 'cmap' table is cut short";
        int subtables = U16(data, cmap.offset + 2);
        if (4L + 8L * subtables > cmap.length) return "the 'cmap' table is shorter than its subtable list";
        for (int i = 0; i < subtables; i++)
        {
            // Subtable offsets count from the start of 'cmap', not of the file, and sit in the
            // second half of each 8-byte record.
            long at = U32(data, cmap.offset + 4 + 8 * i + 4);
            if (at + 4 > cmap.length) return "a 'cmap' subtable lies outside its table";
        }
        return null;
    }

    /// <summary>A PNG (signature and a sane header) or a JPEG (start marker).</summary>
    public static string? Image(ReadOnlySpan<byte> data)
    {
        const int maxSide = 16384;
        if (data.Length == 0) return "the file is empty";
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }))
        {
            // The 33 bytes are the 8-byte signature plus a whole IHDR chunk: 4 for its length, 4
            // for its type, 13 of data and 4 of checksum.
            if (data.Length < 33 || U32(data, 12) != Tag("IHDR") || U32(data, 8) != 13) return "the PNG header is missing or cut short";
            uint w = U32(data, 16), h = U32(data, 20);
            if (w == 0 || h == 0 || w > maxSide || h > maxSide) return $"a PNG of {w}x{h} pixels is beyond what is loaded (1 to {maxSide} a side)";
            return null;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return null;
        return "neither a PNG nor a JPEG";
    }

    /// <summary>A sound file of the kind its extension names (.wav, .ogg, .mp3, .flac, .qoa), by its first 16 bytes.</summary>
    public static string? Sound(ReadOnlySpan<byte> head, long fileLength, string extension)
    {
        if (fileLength == 0) return "the file is empty";
        if (fileLength < 16 || head.Length < 4) return $"{fileLength} bytes are too few for a sound";
        // An MP3 may start with an ID3 tag or directly with a frame, whose first eleven bits are
        // set: FF FB passes because FB & E0 is E0. An extension without its dot, or an unlisted
        // one, fails.
        bool ok = extension.ToLowerInvariant() switch
        {
            ".wav" => head.Length >= 12 && U32(head, 0) == Tag("RIFF") && U32(head, 8) == Tag("WAVE"),
            ".ogg" => U32(head, 0) == Tag("OggS"),
            ".flac" => U32(head, 0) == Tag("fLaC"),
            ".qoa" => U32(head, 0) == Tag("qoaf"),
            ".mp3" => (head[0] == 'I' && head[1] == 'D' && head[2] == '3') || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0),
            _ => false,
        };
        return ok ? null : $"not a {extension.TrimStart('.').ToUpperInvariant()} file (or a kind that isn't decoded)";
    }

    static (uint tag, int offset, int length) Find(ReadOnlySpan<(uint tag, int offset, int length)> tables, string tag)
    {
        uint t = Tag(tag);
        foreach (var e in tables) if (e.tag == t) return e;
        return default;
    }

    /// <summary>
    /// The first character goes into the highest byte to match the big-endian U32, so "true"
    /// becomes 0x74727565. Four characters are needed, hence the trailing space in "CFF ".
    /// </summary>
    static uint Tag(string s) => (uint)s[0] << 24 | (uint)s[1] << 16 | (uint)s[2] << 8 | s[3];
    static string TagText(uint t) => new(new[] { (char)(t >> 24), (char)((t >> 16) & 0xFF), (char)((t >> 8) & 0xFF), (char)(t & 0xFF) });
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
}
