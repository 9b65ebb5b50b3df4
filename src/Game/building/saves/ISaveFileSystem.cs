namespace _Game.Scripts.SaveSystem;

/// <summary>
/// The file operations the save slots use. The game uses <see cref="DiskSaveFileSystem"/>; tests put a layer in
/// between that fails where a crash or a full disk would, to prove that no old save is lost.
/// </summary>
public interface ISaveFileSystem
{
    /// <summary>Names (not paths) of the files directly in the folder; none when the folder is missing.</summary>
    IReadOnlyList<string> ListFileNames(string folder);
    /// <summary>Names (not paths) of the folders directly in the folder; none when the folder is missing.</summary>
    IReadOnlyList<string> ListFolderNames(string folder);
    bool Exists(string path);
    long GetLength(string path);
    DateTime GetLastWriteTime(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or truncates the file, writes every byte and flushes it to the disk before completing.</summary>
    Task WriteAndFlushAsync(string path, byte[] bytes);
    void Copy(string from, string to);
    /// <summary>Renames, replacing the target.</summary>
    void Move(string from, string to);
    void Delete(string path);
}
