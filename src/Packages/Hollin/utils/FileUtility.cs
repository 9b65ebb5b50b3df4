namespace Hollin.Utils;

public static class FileUtility
{
    /// <summary>A byte count in binary units: 512 B, 1.5 KB, 1 MB.</summary>
    public static string GetBytesReadable(long i)
    {
        string sign = i < 0 ? "-" : "";
        // The magnitude of long.MinValue does not fit a long; an unsigned one holds it.
        ulong a = i < 0 ? (ulong)(-(i + 1)) + 1 : (ulong)i;
        string suffix;
        ulong readable;
        if (a >= 0x1000000000000000) { suffix = "EB"; readable = a >> 50; }
        else if (a >= 0x4000000000000) { suffix = "PB"; readable = a >> 40; }
        else if (a >= 0x10000000000) { suffix = "TB"; readable = a >> 30; }
        else if (a >= 0x40000000) { suffix = "GB"; readable = a >> 20; }
        else if (a >= 0x100000) { suffix = "MB"; readable = a >> 10; }
        else if (a >= 0x400) { suffix = "KB"; readable = a; }
        else return sign + a + " B";
        return sign + (readable / 1024.0).ToString("0.### ") + suffix;
    }
}
