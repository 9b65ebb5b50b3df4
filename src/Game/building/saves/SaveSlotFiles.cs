using System.Globalization;
using System.Text;
using Engine;

namespace _Game.Scripts.SaveSystem;

/// <summary>
/// The numbered slot files "QuaboSaves_N.txt" of the data folder. Only a name made of the prefix, a plain decimal
/// number and ".txt" is a slot, and paths are made from the number alone, so no text from a file or a player ever
/// reaches a path. A write goes to "QuaboSaves_N.txt.tmp", is flushed to the disk and renamed over the slot, keeping
/// the slot it replaces as "QuaboSaves_N.txt.bak": a crash, a kill or a full disk leaves the old slot or the new one.
/// </summary>
public sealed class SaveSlotFiles(string folder, ISaveFileSystem files)
{
    public const string FilePrefix = "QuaboSaves_";
    public const string Extension = ".txt";
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>A slot file beyond this is not read: no scene the game makes comes near it.</summary>
    public const long MaxSlotBytes = 32L * 1024 * 1024;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string Folder { get; } = folder;

    /// <summary>The largest number a new save may take; only tests lower it, to reach the end of the numbers.</summary>
    internal int LargestSlot { get; set; } = int.MaxValue;
    public ISaveFileSystem Files { get; } = files;

    /// <summary>"QuaboSaves_" + a decimal number without sign, blanks or leading zeros + ".txt"; nothing else.</summary>
    public static bool TryParseSlotFileName(string? fileName, out int slot) => TryParse(fileName, StringComparison.Ordinal, out slot);

    static bool TryParse(string? fileName, StringComparison comparison, out int slot)
    {
        slot = 0;
        if (fileName is null || !fileName.StartsWith(FilePrefix, comparison) || !fileName.EndsWith(Extension, comparison)) return false;
        var digits = fileName.AsSpan(FilePrefix.Length, fileName.Length - FilePrefix.Length - Extension.Length);
        if (digits.Length == 0 || (digits.Length > 1 && digits[0] == '0')) return false;
        foreach (var c in digits) if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out slot);
    }

    public static string FileNameOf(int slot) => FilePrefix + slot.ToString(CultureInfo.InvariantCulture) + Extension;

    public string PathOf(int slot) => Path.Combine(Folder, FileNameOf(slot));

    public bool Exists(int slot) => Files.Exists(PathOf(slot));

    /// <summary>Slot numbers of the files present, ascending.</summary>
    public List<int> ExistingSlots()
    {
        var slots = new List<int>();
        foreach (var name in Files.ListFileNames(Folder))
            if (TryParseSlotFileName(name, out int slot)) slots.Add(slot);
        slots.Sort();
        return slots;
    }

    /// <summary>Folders named like a slot file, by slot number ascending: they are no slots, and no save can be written there.</summary>
    public List<(int slot, string name)> FoldersNamedLikeSlots()
    {
        var folders = new List<(int, string)>();
        foreach (var name in Files.ListFolderNames(Folder))
            if (TryParseSlotFileName(name, out int slot)) folders.Add((slot, name));
        folders.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return folders;
    }

    /// <summary>
    /// The number a new save takes: the highest slot + 1, stepping over each number whose name something else already
    /// holds (a folder, say), so the write can't fail on it. Numbers never wrap: past the largest one the lowest free
    /// number from 1 serves. None when every number is taken.
    /// </summary>
    public int? NextFreeSlot()
    {
        var slots = ExistingSlots();
        var taken = TakenNumbers();
        long first = slots.Count == 0 ? 1 : (long)slots[^1] + 1;
        return FirstFreeFrom(taken, first, LargestSlot) ?? FirstFreeFrom(taken, 1, LargestSlot);
    }

    // A number is taken when anything holds its slot name, or a folder its temporary name (a write starts there).
    // Names that differ only in case count too, as they are one name on some disks.
    SortedSet<int> TakenNumbers()
    {
        var taken = new SortedSet<int>();
        foreach (var name in Files.ListFileNames(Folder))
            if (TryParse(name, StringComparison.OrdinalIgnoreCase, out int slot)) taken.Add(slot);
        foreach (var name in Files.ListFolderNames(Folder))
        {
            var slotName = name.EndsWith(TempSuffix, StringComparison.OrdinalIgnoreCase) ? name[..^TempSuffix.Length] : name;
            if (TryParse(slotName, StringComparison.OrdinalIgnoreCase, out int slot)) taken.Add(slot);
        }
        return taken;
    }

    static int? FirstFreeFrom(SortedSet<int> taken, long first, int largest)
    {
        if (first > largest) return null;
        long candidate = first;
        foreach (int n in taken.GetViewBetween((int)first, largest))
        {
            if (n != candidate) break;
            candidate++;
        }
        return candidate <= largest ? (int)candidate : null;
    }

    /// <summary>The slot's text; throws <see cref="InvalidDataException"/> for a file over the cap or not UTF-8, and the file errors of a missing one.</summary>
    public string ReadText(int slot)
    {
        var path = PathOf(slot);
        long size = Files.GetLength(path);
        if (size > MaxSlotBytes) throw new InvalidDataException($"the file is {size} bytes, more than the {MaxSlotBytes} a save may hold");
        var bytes = Files.ReadAllBytes(path);
        if (bytes.Length > MaxSlotBytes) throw new InvalidDataException($"the file is {bytes.Length} bytes, more than the {MaxSlotBytes} a save may hold");
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return Utf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { throw new InvalidDataException("the file is not UTF-8 text"); }
    }

    /// <summary>True when the slot file exists and holds at least one byte.</summary>
    public bool IsNotEmpty(int slot)
    {
        var path = PathOf(slot);
        try { return Files.Exists(path) && Files.GetLength(path) > 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public DateTime? LastWriteTime(int slot)
    {
        var path = PathOf(slot);
        try { return Files.Exists(path) ? Files.GetLastWriteTime(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Writes the slot: the temporary file in full and flushed, the old slot copied to its backup, then the rename.
    /// Any failure leaves the old slot as it was, removes the temporary file and is passed on to the caller.
    /// </summary>
    public async Task WriteAsync(int slot, string text)
    {
        var path = PathOf(slot);
        var tmp = path + TempSuffix;
        var backupTmp = path + BackupSuffix + TempSuffix;
        var bytes = Utf8.GetBytes(text);
        try
        {
            await Files.WriteAndFlushAsync(tmp, bytes);
            if (Files.Exists(path))
            {
                // Copied aside first, so a kill inside the copy leaves the older backup whole rather than half of this one.
                Files.Copy(path, backupTmp);
                Files.Move(backupTmp, path + BackupSuffix);
            }
            Files.Move(tmp, path);
        }
        catch
        {
            foreach (var leftover in new[] { tmp, backupTmp })
            {
                try { if (Files.Exists(leftover)) Files.Delete(leftover); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.LogWarning($"Couldn't remove {leftover}: {e.Message}"); }
            }
            throw;
        }
    }

    /// <summary>Deletes the slot and its backup; answers whether the slot file was there.</summary>
    public bool Delete(int slot)
    {
        var path = PathOf(slot);
        bool existed = Files.Exists(path);
        if (existed) Files.Delete(path);
        if (Files.Exists(path + BackupSuffix)) Files.Delete(path + BackupSuffix);
        return existed;
    }

    /// <summary>Removes temporary files a killed run left behind, each with a log line; answers how many.</summary>
    public int RemoveLeftovers()
    {
        int removed = 0;
        foreach (var name in Files.ListFileNames(Folder))
        {
            if (!name.EndsWith(TempSuffix, StringComparison.Ordinal)) continue;
            var target = name[..^TempSuffix.Length];
            if (target.EndsWith(BackupSuffix, StringComparison.Ordinal)) target = target[..^BackupSuffix.Length];
            if (!TryParseSlotFileName(target, out _)) continue;
            var path = Path.Combine(Folder, name);
            try
            {
                Files.Delete(path);
                removed++;
                EngineLog.Log($"Removed {name}, an unfinished save write of an earlier run; the slot keeps its last complete save");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.LogWarning($"Couldn't remove {name}: {e.Message}"); }
        }
        return removed;
    }
}
