namespace Engine;

/// <summary>
/// Holds the data folder for one run of the game, so a second copy on the same folder can't write its view of the
/// preferences over the first one's. The lock is the operating system's lock on an open file: it goes with the
/// process, so a copy that was killed leaves a file that the next run simply takes over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    public enum Outcome
    {
        /// <summary>This run holds the folder.</summary>
        Held,
        /// <summary>Another run holds it.</summary>
        InUse,
        /// <summary>The folder can't be made or written (a file on its path, a read-only disk).</summary>
        NotWritable,
        /// <summary>The lock file couldn't be made for another reason (a full disk); the run goes on unlocked.</summary>
        Unlocked,
    }

    readonly FileStream stream;

    public string Folder { get; }

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>Takes the folder (creating it); <paramref name="detail"/> says why not when the outcome isn't <see cref="Outcome.Held"/>.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string detail)
    {
        held = null;
        detail = "";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.NotWritable;
        }
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try { stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (UnauthorizedAccessException e) { detail = e.Message; return Outcome.NotWritable; }
        catch (IOException e) when (IoError.IsSharingViolation(e)) { detail = e.Message; return Outcome.InUse; }
        catch (IOException e) when (IoError.IsReadOnly(e)) { detail = e.Message; return Outcome.NotWritable; }
        catch (IOException e) { detail = e.Message; return Outcome.Unlocked; }
        held = new DataFolderLock(folder, stream);
        return Outcome.Held;
    }

    public void Dispose() => stream.Dispose();
}

/// <summary>What an I/O failure was, from its platform error code.</summary>
static class IoError
{
    // On Unix the code is the errno value; on Windows a Win32 error in an HRESULT.
    public static bool IsSharingViolation(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult is 11 or 35;

    public static bool IsReadOnly(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 19
        : e.HResult is 30;

    public static bool IsDiskFull(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 39 or 112
        : e.HResult is 28;
}
