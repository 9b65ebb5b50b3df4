namespace Engine;

/// <summary>
/// Checks the folders and files a command line names before the first frame, so a path that can't be written
/// stops the run at once, with the option named, instead of failing after the run.
/// </summary>
public static class OutputPaths
{
    /// <summary>Why the data folder can't be used, or null: a file at its place or above it.</summary>
    public static string? CheckFolder(string option, string folder)
    {
        var full = Path.GetFullPath(folder);
        if (File.Exists(full)) return $"{option}: {folder} is a file, not a folder";
        if (FileAbove(full) is { } file) return $"{option}: {folder} lies under the file {file}";
        return null;
    }

    /// <summary>Why a file the run will write can't be written, or null: a folder at its place, a file above it, a read-only folder.</summary>
    public static string? CheckFile(string option, string file)
    {
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) return $"{option}: {file} is a folder, not a file";
        if (FileAbove(full) is { } above) return $"{option}: {file} lies under the file {above}";
        var dir = NearestFolder(full);
        return dir is not null && Unwritable(dir) is { } why ? $"{option}: can't write into {dir} ({why})" : null;
    }

    /// <summary>Why nothing can be written into an existing folder, or null. A full disk still counts as writable.</summary>
    public static string? Unwritable(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException e) { return e.Message; }
        catch (IOException e) when (IoError.IsDiskFull(e)) { return null; }
        catch (IOException e) { return e.Message; }
    }

    static string? FileAbove(string full)
    {
        for (var d = Path.GetDirectoryName(full); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) return null;
            if (File.Exists(d)) return d;
        }
        return null;
    }

    static string? NearestFolder(string full)
    {
        for (var d = Path.GetDirectoryName(full); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (Directory.Exists(d)) return d;
        return null;
    }
}
