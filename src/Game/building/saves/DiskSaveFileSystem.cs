/*
 * Maps the save slots' file operations onto System.IO and holds no state, so callers can share
 * Instance. Listings treat a missing folder as empty, while IO errors from the other calls reach
 * the caller. To replace a slot, complete WriteAndFlushAsync on another path first, then Move it
 * over the slot.
 */
namespace _Game.Scripts.SaveSystem;

/// <summary>The save slots' files on the real disk.</summary>
public sealed class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    public IReadOnlyList<string> ListFileNames(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder)) names.Add(Path.GetFileName(path));
        return names;
    }

    public IReadOnlyList<string> ListFolderNames(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var names = new List<string>();
        // GetFileName takes the last segment, "old" from "saves/old"; GetDirectoryName would give
        // the parent.
        foreach (var path in Directory.EnumerateDirectories(folder)) names.Add(Path.GetFileName(path));
        return names;
    }

    public bool Exists(string path) => File.Exists(path);
    public long GetLength(string path) => new FileInfo(path).Length;
    /// <summary>
    /// A missing file gives a date far in the past here, not an exception, unlike GetLength.
    /// </summary>
    public DateTime GetLastWriteTime(string path) => File.GetLastWriteTime(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public async Task WriteAndFlushAsync(string path, byte[] bytes)
    {
        // Create truncates an existing file at once, before the new bytes are in.
        await using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
        await stream.WriteAsync(bytes).ConfigureAwait(false);
        // On the disk before anyone renames it over a slot, so a power cut never leaves an empty slot.
        stream.Flush(flushToDisk: true);
    }

    public void Copy(string from, string to) => File.Copy(from, to, overwrite: true);
    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) => File.Delete(path);
}
