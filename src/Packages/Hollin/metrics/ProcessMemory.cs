using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Hollin.Analytics.Performance;

/// <summary>
/// The process's private and resident memory in bytes. Where the system offers "/proc/self/statm" it is read
/// into a kept buffer through a kept handle, which makes no garbage; elsewhere the process is refreshed.
/// </summary>
internal static class ProcessMemory
{
    const string StatmPath = "/proc/self/statm";

    static readonly byte[] buffer = new byte[256];
    static SafeFileHandle? statm;
    static bool statmFailed;
    static Process? process;

    public static (long privateBytes, long workingSet) Read()
    {
        if (!statmFailed && TryReadStatm(out var figures)) return figures;
        process ??= Process.GetCurrentProcess();
        process.Refresh();
        return (process.PrivateMemorySize64, process.WorkingSet64);
    }

    // Fields in pages: size, resident, shared, text, library, data (data and stack), dirty.
    static bool TryReadStatm(out (long privateBytes, long workingSet) figures)
    {
        figures = default;
        try
        {
            statm ??= File.OpenHandle(StatmPath, FileMode.Open, FileAccess.Read);
            int length = RandomAccess.Read(statm, buffer, 0);
            Span<long> fields = stackalloc long[7];
            int count = 0;
            long value = 0;
            bool inNumber = false;
            foreach (byte b in buffer.AsSpan(0, length))
            {
                if (b is >= (byte)'0' and <= (byte)'9')
                {
                    value = value * 10 + (b - '0');
                    inNumber = true;
                }
                else if (inNumber)
                {
                    if (count < fields.Length) fields[count] = value;
                    count++;
                    value = 0;
                    inNumber = false;
                }
            }
            if (inNumber && count < fields.Length) fields[count++] = value;
            if (count < 6) throw new FormatException(StatmPath + " holds fewer figures than expected");
            long page = Environment.SystemPageSize;
            figures = (fields[5] * page, fields[1] * page);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or NotSupportedException or PlatformNotSupportedException)
        {
            statmFailed = true;
            statm?.Dispose();
            statm = null;
            return false;
        }
    }
}
