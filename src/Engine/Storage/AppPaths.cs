namespace Engine;

/// <summary>Where the game keeps its data and finds its built-in content.</summary>
public static class AppPaths
{
    static string? dataDir;
    static string? contentDir;

    /// <summary>Per-user folder for saves, preferences and logs.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (dataDir is null) Configure(Runtime.Options);
            return dataDir!;
        }
    }

    /// <summary>The built-in content folder ("content/").</summary>
    public static string ContentPath
    {
        get
        {
            if (contentDir is null) Configure(Runtime.Options);
            return contentDir!;
        }
    }

    public static string ResourcesPath => Path.Combine(ContentPath, "Resources");

    internal static void Configure(EngineOptions options)
    {
        dataDir = ResolveDataDir(options.DataDir, options);
        Directory.CreateDirectory(dataDir);
        contentDir = Path.GetFullPath(options.ContentDir ?? FindContent(AppContext.BaseDirectory, options.SourceTreeMarker));
    }

    /// <summary>The data folder a run on <paramref name="data"/> uses (the platform's usual folder when null).</summary>
    public static string ResolveDataDir(string? data, EngineOptions options) => Path.GetFullPath(data ?? DefaultDataDir(options.DataFolderName ?? options.ProductName));

    static string DefaultDataDir(string folderName)
    {
        // The platform's usual place for application data (XDG on Linux, AppData on Windows).
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, folderName);
    }

    /// <summary>
    /// "content" beside the executable. Only an executable inside a source tree (a build under the folder that
    /// holds the solution, as "dotnet run" and the tests have) falls back to that tree's content; the working
    /// folder plays no part, so a copied build never picks up another checkout's content.
    /// </summary>
    internal static string FindContent(string executableDir, string? sourceTreeMarker)
    {
        var beside = Path.Combine(executableDir, "content");
        if (Directory.Exists(beside) || string.IsNullOrEmpty(sourceTreeMarker)) return beside;
        for (var d = new DirectoryInfo(executableDir); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, sourceTreeMarker))) continue;
            var c = Path.Combine(d.FullName, "content");
            return Directory.Exists(c) ? c : beside;
        }
        return beside;
    }

    /// <summary>Logs the content folder in use, or where it was looked for, and the parts of it the engine reads that are missing.</summary>
    public static void ReportContent()
    {
        var c = ContentPath;
        if (!Directory.Exists(c))
        {
            EngineLog.LogError($"Content folder not found: looked for {c} (beside the executable, or in the source tree it was built in)");
            return;
        }
        EngineLog.Log($"Content folder: {c}");
        foreach (var (folder, holds) in new[] { ("Resources", "data assets"), (Localization.LocalizationPackage.FolderName, "translations") })
            if (!Directory.Exists(Path.Combine(c, folder)))
                EngineLog.LogError($"Content folder {c} has no {folder} folder: the game starts without its {holds}");
    }

    /// <summary>Writes a file atomically: a temporary file beside it, flushed to the disk, then a rename.</summary>
    public static void WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytesAtomic(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // On the disk before the rename, so a power cut leaves the old file or the new one, never an empty one.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A failed write (a full disk) keeps the old file and leaves no half-written temporary behind.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary file that an atomic write of <paramref name="path"/> leaves when the process dies inside
    /// it, with a log line; the file itself still holds its last complete write. Answers whether there was one.
    /// </summary>
    public static bool RemoveAtomicWriteLeftover(string path)
    {
        var tmp = path + ".tmp";
        if (!File.Exists(tmp)) return false;
        try
        {
            File.Delete(tmp);
            EngineLog.Log($"Removed {Path.GetFileName(tmp)}, an unfinished write of an earlier run; {Path.GetFileName(path)} keeps its last complete write");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Couldn't remove {tmp}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file aside as "NAME.TAG-TIME" (adding "-2", "-3" ... when that name is taken, so no earlier
    /// copy is ever overwritten); answers the new path.
    /// </summary>
    public static string KeepAside(string path, string tag)
    {
        var stem = $"{path}.{tag}-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; ; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            // Taken between the look and the move: try the next name.
            catch (IOException) when (File.Exists(aside) && File.Exists(path)) { }
        }
    }
}
