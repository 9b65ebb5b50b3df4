/*
 * Checks how numbered save files live in the data folder: which names count as slots, which number
 * a new save gets, what a failed write leaves behind, and what is cleaned up, deleted or refused.
 * Put seeds real files in DataDir, and Slots looks at that folder through a FaultySaveFileSystem
 * whose fault field makes a write fail at a chosen stage. The closing test covers ThumbnailCheck,
 * which judges picture bytes by their signature, header sizes and length.
 */
using _Game.Scripts.SaveSystem;
using Engine;
using TestSupport;

namespace Game.Tests.building.saves;

public class SaveSlotFilesTests : GameFixture
{
    readonly FaultySaveFileSystem files = new();
    /// <summary>
    /// Each access builds a new SaveSlotFiles over the same folder and file system. Files carry
    /// over between accesses, but a setting made on one instance does not, so a test that changes
    /// one must keep it in a local.
    /// </summary>
    SaveSlotFiles Slots => new(DataDir, files);

    string Put(string name, string text)
    {
        Directory.CreateDirectory(DataDir);
        var path = Path.Combine(DataDir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("QuaboSaves_1.txt", 1)]
    [InlineData("QuaboSaves_10.txt", 10)]
    [InlineData("QuaboSaves_0.txt", 0)]
    [InlineData("QuaboSaves_2147483647.txt", 2147483647)]
    [InlineData("QuaboSaves_01.txt", null)]
    [InlineData("QuaboSaves_-5.txt", null)]
    [InlineData("QuaboSaves_+5.txt", null)]
    [InlineData("QuaboSaves_ 3.txt", null)]
    [InlineData("QuaboSaves_3 .txt", null)]
    [InlineData("QuaboSaves_1.5.txt", null)]
    [InlineData("QuaboSaves_abc.txt", null)]
    [InlineData("QuaboSaves_.txt", null)]
    [InlineData("QuaboSaves_٣.txt", null)]
    [InlineData("QuaboSaves_2147483648.txt", null)]
    [InlineData("QuaboSaves_1.txt.tmp", null)]
    [InlineData("QuaboSaves_1.txt.bak", null)]
    [InlineData("quabosaves_1.txt", null)]
    [InlineData("QuaboSaves_1.TXT", null)]
    public void Only_a_plain_decimal_number_makes_a_slot_name(string name, int? slot)
    {
        // A name must be exactly what the number would be written as, so that one slot has one
        // name: 01 and +5 are refused, and so is the Arabic digit, although Unicode classes it as
        // a decimal digit. 2147483648 is one past int.MaxValue and must fail instead of wrapping.
        Assert.Equal(slot.HasValue, SaveSlotFiles.TryParseSlotFileName(name, out int parsed));
        if (slot.HasValue) Assert.Equal(slot.Value, parsed);
    }

    [Fact]
    public void Existing_slots_are_listed_ascending_without_temporary_backup_or_odd_files()
    {
        foreach (var n in new[] { "QuaboSaves_7.txt", "QuaboSaves_2.txt", "QuaboSaves_10.txt", "QuaboSaves_3.txt.tmp", "QuaboSaves_4.txt.bak", "QuaboSaves_05.txt", "prefs.json" })
            Put(n, "{}");
        // The order is numeric, so 10 comes after 7; sorting the names as text would put it before
        // 2.
        Assert.Equal(new[] { 2, 7, 10 }, Slots.ExistingSlots());
    }

    /// <summary>
    /// The search starts one above the highest slot file and steps over taken names: with file 3
    /// and folders 4, 5 and 7 it tries 4 and 5, then returns 6. A temporary name or one in other
    /// letter case also blocks its number, though neither is a slot. When nothing is left above, it
    /// takes the lowest free number from 1, so files 1, 2, 3 and int.MaxValue with folder 4 give 5.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], 1)]
    [InlineData(new[] { "QuaboSaves_1.txt", "QuaboSaves_2.txt", "QuaboSaves_7.txt" }, new string[0], 8)]
    [InlineData(new[] { "QuaboSaves_0.txt" }, new string[0], 1)]
    [InlineData(new[] { "QuaboSaves_3.txt" }, new[] { "QuaboSaves_4.txt" }, 5)]
    [InlineData(new[] { "QuaboSaves_3.txt" }, new[] { "QuaboSaves_4.txt", "QuaboSaves_5.txt", "QuaboSaves_7.txt" }, 6)]
    [InlineData(new string[0], new[] { "QuaboSaves_1.txt" }, 2)]
    [InlineData(new[] { "QuaboSaves_2.txt" }, new[] { "QuaboSaves_3.txt.tmp" }, 4)]
    [InlineData(new[] { "QuaboSaves_2.txt", "quabosaves_3.TXT" }, new string[0], 4)]
    [InlineData(new[] { "QuaboSaves_2147483646.txt" }, new string[0], 2147483647)]
    [InlineData(new[] { "QuaboSaves_2147483647.txt" }, new string[0], 1)]
    [InlineData(new[] { "QuaboSaves_2147483647.txt" }, new[] { "QuaboSaves_4.txt" }, 1)]
    [InlineData(new[] { "QuaboSaves_1.txt", "QuaboSaves_2.txt", "QuaboSaves_3.txt", "QuaboSaves_2147483647.txt" }, new[] { "QuaboSaves_4.txt" }, 5)]
    [InlineData(new[] { "QuaboSaves_2147483646.txt" }, new[] { "QuaboSaves_2147483647.txt" }, 1)]
    public void A_new_slot_is_the_highest_plus_one_past_taken_names_and_never_wraps_below_zero(string[] fileNames, string[] folderNames, int next)
    {
        foreach (var name in fileNames) Put(name, "{}");
        foreach (var name in folderNames) Directory.CreateDirectory(Path.Combine(DataDir, name));
        Assert.Equal(next, Slots.NextFreeSlot());
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new int[0], null)]
    [InlineData(new[] { 1, 3 }, new int[0], 2)]
    [InlineData(new[] { 1, 3 }, new[] { 2 }, null)]
    [InlineData(new int[0], new[] { 1, 2, 3 }, null)]
    public void At_the_end_of_the_numbers_the_lowest_free_one_serves_or_none(int[] files, int[] folders, int? next)
    {
        foreach (var n in files) Put(SaveSlotFiles.FileNameOf(n), "{}");
        foreach (var n in folders) Directory.CreateDirectory(Path.Combine(DataDir, SaveSlotFiles.FileNameOf(n)));
        var slots = Slots;
        // Lowering the limit to 3 makes the end of the range reachable. With files 1 and 3 the
        // next number would be 4, so the search falls back to the gap at 2; with a folder on 2 as
        // well nothing is free and the result is null.
        slots.LargestSlot = 3;
        Assert.Equal(next, slots.NextFreeSlot());
    }

    [Fact]
    public void Folders_named_like_slots_are_reported_and_never_listed_as_slots()
    {
        Put("QuaboSaves_2.txt", "{}");
        foreach (var name in new[] { "QuaboSaves_9.txt", "QuaboSaves_4.txt", "QuaboSaves_x.txt", "QuaboSaves_5.txt.tmp" })
            Directory.CreateDirectory(Path.Combine(DataDir, name));
        Assert.Equal(new[] { 2 }, Slots.ExistingSlots());
        // Folders come back in ascending number order, whatever order they were created in. The
        // names ending in _x.txt and .txt.tmp do not parse as slots, so they are not reported.
        Assert.Equal(new[] { (4, "QuaboSaves_4.txt"), (9, "QuaboSaves_9.txt") }, Slots.FoldersNamedLikeSlots());
    }

    [Fact]
    public void A_write_replaces_the_slot_keeps_the_old_one_as_backup_and_leaves_no_temporary_file()
    {
        using var _ = MainThread.Use();
        var path = Put("QuaboSaves_1.txt", "old");
        // Frames are run until the task ends instead of blocking on it, so that work the write
        // hands back to this thread can get its turn.
        var write = Slots.WriteAsync(1, "new");
        while (!write.IsCompleted) Runtime.Frame();
        Assert.True(write.IsCompletedSuccessfully);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(FaultySaveFileSystem.Fault.BeforeTempComplete)]
    [InlineData(FaultySaveFileSystem.Fault.BeforeRename)]
    [InlineData(FaultySaveFileSystem.Fault.DiskFull)]
    [InlineData(FaultySaveFileSystem.Fault.DuringBackupCopy)]
    public void A_failed_write_keeps_the_old_slot_and_its_backup_byte_for_byte_and_reports_the_failure(FaultySaveFileSystem.Fault fault)
    {
        using var _ = MainThread.Use();
        var path = Put("QuaboSaves_3.txt", "the old save");
        // An older backup is put in place first, because a write that refreshed the backup and
        // then failed would have lost this copy even with the slot itself intact.
        Put("QuaboSaves_3.txt.bak", "the save before it");
        var before = File.ReadAllBytes(path);
        files.fault = fault;
        var write = Slots.WriteAsync(3, new string('x', 5000));
        while (!write.IsCompleted) Runtime.Frame();
        // The task wraps its failure in an AggregateException, so the IOException is found one
        // level in.
        Assert.IsType<IOException>(write.Exception?.InnerException);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("the save before it", File.ReadAllText(path + ".bak"));
        // Both temporary names are checked, since the backup has an unfinished form of its own
        // besides the slot's.
        Assert.False(File.Exists(path + ".tmp") || File.Exists(path + ".bak.tmp"));
        Assert.Equal(new[] { 3 }, Slots.ExistingSlots());
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_with_a_log_line_and_other_files_stay()
    {
        var log = CaptureLog();
        Put("QuaboSaves_1.txt", "good");
        Put("QuaboSaves_1.txt.tmp", "half");
        Put("QuaboSaves_9.txt.tmp", "half");
        Put("QuaboSaves_9.txt.bak.tmp", "half a backup");
        Put("notes.txt.tmp", "not ours");
        Put("QuaboSaves_09.txt.bak.tmp", "not a slot's");
        // The three removed are the .tmp of slots 1 and 9 and the .bak.tmp of slot 9, which go
        // even though slot 9 has no finished file. 09 is not a valid slot number, so that file is
        // left alone like notes.txt.tmp.
        Assert.Equal(3, Slots.RemoveLeftovers());
        Assert.True(File.Exists(Path.Combine(DataDir, "QuaboSaves_1.txt")) && File.Exists(Path.Combine(DataDir, "notes.txt.tmp")));
        Assert.Equal(new[] { "QuaboSaves_09.txt.bak.tmp" }, Directory.GetFiles(DataDir, "QuaboSaves_*.tmp").Select(Path.GetFileName));
        Assert.Equal(3, log.Count(l => l.Message.Contains("unfinished save write")));
    }

    [Fact]
    public void Deleting_a_slot_deletes_its_backup_too()
    {
        var path = Put("QuaboSaves_4.txt", "a");
        Put("QuaboSaves_4.txt.bak", "b");
        Assert.True(Slots.Delete(4));
        Assert.False(File.Exists(path) || File.Exists(path + ".bak"));
        // A second delete finds nothing and returns false, so the result tells whether there was a
        // slot to remove.
        Assert.False(Slots.Delete(4));
    }

    [Fact]
    public void An_oversized_or_non_text_slot_is_refused_unread()
    {
        // SetLength makes the file one byte too long without writing any content, and the using
        // block closes it before ReadText opens it.
        using (var f = File.Create(Path.Combine(Directory.CreateDirectory(DataDir).FullName, "QuaboSaves_5.txt")))
            f.SetLength(SaveSlotFiles.MaxSlotBytes + 1);
        Assert.Contains("more than", Assert.Throws<InvalidDataException>(() => Slots.ReadText(5)).Message);
        // The byte 0xFF cannot occur in UTF-8, so reading has to fail here instead of putting
        // replacement characters into the save.
        File.WriteAllBytes(Path.Combine(DataDir, "QuaboSaves_6.txt"), [0xFF, 0xFE, 0x00, 0xC3]);
        Assert.Throws<InvalidDataException>(() => Slots.ReadText(6));
    }

    /// <summary>
    /// Builds just the start of a PNG: the eight-byte signature, the header chunk's length of 13
    /// and its IHDR tag, then width at offset 16 and height at offset 20, both big-endian. The rest
    /// stays zero, so it would not decode; size must be at least 24 for the fields to fit.
    /// </summary>
    static byte[] Png(uint width, uint height, int size = 64)
    {
        var b = new byte[size];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// The cases sit on the limits: a side of 1024 passes and 1025 fails in either direction. The
    /// one over the size cap has a good header of 16 x 16, so only its length can refuse it.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> Thumbnails => new()
    {
        { "316 x 181", Png(316, 181), true },
        { "1024 x 1024", Png(1024, 1024), true },
        { "1025 wide", Png(1025, 10), false },
        { "1025 high", Png(10, 1025), false },
        { "huge header", Png(0x7FFFFFFF, 0x7FFFFFFF), false },
        { "zero side", Png(0, 5), false },
        { "over the size cap", Png(16, 16, ThumbnailCheck.MaxBytes + 1), false },
        { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], false },
        { "short", [0x89, (byte)'P', (byte)'N', (byte)'G'], false },
        { "empty", [], false },
        { "none", null, false },
    };

    [Theory]
    [MemberData(nameof(Thumbnails))]
    public void Thumbnails_reach_the_decoder_only_as_small_png(string what, byte[]? bytes, bool accepted)
    {
        // The case name is passed as the message because a bare comparison of two booleans would
        // not say which picture failed.
        Assert.True(accepted == ThumbnailCheck.IsAcceptable(bytes), what);
    }
}
