using _Game.Scripts.SaveSystem;

namespace Game.Tests.building.saves;

/// <summary>The real disk with one fault switched on: where a crash, a kill or a full disk would stop a write.</summary>
public sealed class FaultySaveFileSystem : ISaveFileSystem
{
    public enum Fault { None, BeforeTempComplete, BeforeRename, DiskFull, DuringBackupCopy }

    public Fault fault;
    readonly DiskSaveFileSystem disk = DiskSaveFileSystem.Instance;

    public IReadOnlyList<string> ListFileNames(string folder) => disk.ListFileNames(folder);
    public IReadOnlyList<string> ListFolderNames(string folder) => disk.ListFolderNames(folder);
    public bool Exists(string path) => disk.Exists(path);
    public long GetLength(string path) => disk.GetLength(path);
    public DateTime GetLastWriteTime(string path) => disk.GetLastWriteTime(path);
    public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public async Task WriteAndFlushAsync(string path, byte[] bytes)
    {
        switch (fault)
        {
            case Fault.BeforeTempComplete:
                // Half the bytes reach the disk, then the write stops as a killed process would.
                await disk.WriteAndFlushAsync(path, bytes[..(bytes.Length / 2)]);
                throw new IOException("write stopped before the file was complete");
            case Fault.DiskFull:
                await File.WriteAllBytesAsync(path, bytes[..Math.Min(bytes.Length, 16)]);
                throw new IOException("No space left on device");
            default:
                await disk.WriteAndFlushAsync(path, bytes);
                break;
        }
    }

    public void Copy(string from, string to)
    {
        if (fault == Fault.DuringBackupCopy)
        {
            // Half the old slot reaches the copy, then the process dies.
            var bytes = File.ReadAllBytes(from);
            File.WriteAllBytes(to, bytes[..(bytes.Length / 2)]);
            throw new IOException("copy stopped halfway");
        }
        disk.Copy(from, to);
    }

    public void Move(string from, string to)
    {
        if (fault == Fault.BeforeRename) throw new IOException("stopped before the rename");
        disk.Move(from, to);
    }

    public void Delete(string path) => disk.Delete(path);
}
