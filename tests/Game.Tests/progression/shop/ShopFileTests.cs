/*
 * Covers how the shop's save file is written, replaced and read back. Each test starts a
 * three-item catalogue, buys something to cause a save, and then inspects the file, its .tmp and
 * .bak neighbours, or the state after Restart and a second start. Write failures come from a
 * ShopFiles subclass handed to the rig; damaged or partial files are put on disk before the start,
 * since that is when the file is read.
 */
using Engine;

namespace Game.Tests.Progression.Shop;

public class ShopFileTests : GameFixture
{
    /// <summary>
    /// One item of each kind, in an order that the file must repeat: levelled, coin, advert.
    /// Passing files replaces the file layer, and null leaves the choice to the rig.
    /// </summary>
    static ShopRig Rig(ShopFiles? files = null)
        => new ShopRig(ShopRig.Levelled("Capacity", (1, 5, 40), (2, 9, 60)), ShopRig.Coin("b", 10), ShopRig.Ad("c", lasting: true)).Start(files);

    /// <summary>
    /// All three items are written, including b, which was never bought. Capacity has risen to
    /// level 2 but stores isPurchased false, because its progress lies in the level; c has no
    /// timer, so its claim time stays 0.
    /// </summary>
    [Fact]
    public void The_file_is_pretty_with_the_members_in_order_and_the_items_in_catalogue_order()
    {
        var rig = Rig();
        rig.Status.OnItemPurchased("Capacity");
        rig.Status.OnItemPurchased("c");
        string Record(string id, int level, bool bought) => $$"""
                {
                  "itemId": "{{id}}",
                  "currentLevel": {{level}},
                  "lastAdRewardTime": 0,
                  "isPurchased": {{(bought ? "true" : "false")}}
                }
            """;
        var expected = "{\n  \"items\": [\n" + string.Join(",\n", Record("Capacity", 2, false), Record("b", 1, false), Record("c", 1, true)) + "\n  ]\n}";
        // Line endings are made equal on both sides, since those of the raw string follow the
        // source file and those of the saved text may differ.
        Assert.Equal(expected.Replace("\r\n", "\n"), File.ReadAllText(ShopRig.FilePath).Replace("\r\n", "\n"));
    }

    /// <summary>A file layer that breaks at a chosen point of the write.</summary>
    sealed class FailingFiles(string how) : ShopFiles
    {
        /// <summary>
        /// Off at first, so a test can let one good save through before the writes start to break.
        /// </summary>
        public bool failing;

        public override void WriteAtomic(string path, string text)
        {
            if (!failing) { base.WriteAtomic(path, text); return; }
            switch (how)
            {
                case "torn temporary":
                    // A kill while the temporary file was being written: half of it is on the disk.
                    File.WriteAllText(path + ".tmp", text[..(text.Length / 2)]);
                    throw new IOException("killed");
                // The temporary file is complete but was never moved into place, so it must not
                // count as saved.
                case "before rename":
                    File.WriteAllText(path + ".tmp", text);
                    throw new IOException("killed");
                // Nothing reaches the disk in this case, so there is no temporary file to clean
                // up.
                default:
                    throw new IOException("No space left on device");
            }
        }
    }

    /// <summary>
    /// The claim of c is saved, the upgrade of Capacity is not. The running game keeps level 2,
    /// while the next start reads the old file: c purchased, Capacity at level 1.
    /// </summary>
    [Theory]
    [InlineData("torn temporary")]
    [InlineData("before rename")]
    [InlineData("disk full")]
    public void A_failed_write_keeps_the_old_file_and_the_memory_state(string how)
    {
        var log = CaptureLog();
        var files = new FailingFiles(how);
        var rig = Rig(files);
        rig.Status.OnItemPurchased("c");
        files.failing = true;
        rig.Status.OnItemPurchased("Capacity");
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("An error occurred while writing shop data to file: ", StringComparison.Ordinal));
        Assert.Equal(2, rig.Status.GetItemLevel("Capacity"));

        Restart();
        // A new capture after the restart keeps messages of the first run out of the check for a
        // successful load.
        log = CaptureLog();
        var again = Rig();
        Assert.Contains(log, e => e.Message == "Shop data loaded successfully!");
        Assert.Equal(ItemState.Purchased, again.Status.GetStatus("c"));
        Assert.Equal(1, again.Status.GetItemLevel("Capacity"));
        // The start clears away what the broken write left behind, whether it was half a file or a
        // whole one.
        Assert.False(File.Exists(ShopRig.FilePath + ".tmp"));
    }

    [Fact]
    public void A_save_puts_a_new_file_in_place_and_never_writes_into_the_old_one()
    {
        var rig = Rig();
        rig.Status.OnItemPurchased("c");
        var before = File.ReadAllText(ShopRig.FilePath);
        // A reader of the old file still sees it whole: a write into it would have been seen half done by a kill.
        using var old = new FileStream(ShopRig.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        rig.Status.OnItemPurchased("Capacity");
        Assert.Equal(before, new StreamReader(old).ReadToEnd());
        Assert.Contains("\"currentLevel\": 2", File.ReadAllText(ShopRig.FilePath));
    }

    /// <summary>
    /// The backup is one save behind: after buying c and then b, it holds exactly the text written
    /// for c.
    /// </summary>
    [Fact]
    public void The_replaced_file_is_kept_as_a_backup()
    {
        var rig = Rig();
        rig.Status.OnItemPurchased("c");
        var first = File.ReadAllText(ShopRig.FilePath);
        rig.Status.OnItemPurchased("b");
        Assert.Equal(first, File.ReadAllText(ShopRig.FilePath + ".bak"));
    }

    /// <summary>
    /// The three texts fail in different ways: JSON cut off in the middle, no JSON at all, and
    /// valid JSON whose items member is a number instead of a list. Each must end in one logged
    /// error and a usable shop.
    /// </summary>
    [Theory]
    [InlineData("{ \"items\": [ { \"itemId\": \"c\", \"currentLevel\": 1, \"isPur")]
    [InlineData("not json at all")]
    [InlineData("{ \"items\": 5 }")]
    public void A_damaged_file_is_logged_and_every_item_starts_from_its_defaults(string text)
    {
        // No save has happened yet, so the folder may not exist and writing the file would fail.
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        File.WriteAllText(ShopRig.FilePath, text);
        var log = CaptureLog();
        var rig = Rig();
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("An error occurred while parsing shop data: ", StringComparison.Ordinal));
        Assert.Equal(ItemState.NotPurchased, rig.Status.GetStatus("c"));
        Assert.Equal(1, rig.Status.GetItemLevel("Capacity"));
        // Overwritten by the next save, and the damaged text never becomes the backup.
        rig.Status.OnItemPurchased("b");
        Assert.Contains("\"itemId\": \"c\"", File.ReadAllText(ShopRig.FilePath));
        Assert.False(File.Exists(ShopRig.FilePath + ".bak"));
    }

    /// <summary>
    /// Level 0 is raised to 1, which matters because the value lookup then finds the row with 40.
    /// The record without an id must neither stop the load nor hand its level 2 to another item,
    /// and b, with only an id, gets level 1 and not purchased.
    /// </summary>
    [Fact]
    public void Missing_members_read_as_their_defaults_and_a_level_below_one_reads_one()
    {
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        File.WriteAllText(ShopRig.FilePath, """
            { "items": [ { "itemId": "Capacity", "currentLevel": 0 }, { "itemId": "c", "isPurchased": true }, { "currentLevel": 2 }, { "itemId": "b" } ] }
            """);
        var rig = Rig();
        Assert.Equal(1, rig.Status.GetItemLevel("Capacity"));
        Assert.Equal(40, rig.Status.GetCurrentItemValue("Capacity"));
        Assert.Equal(ItemState.Purchased, rig.Status.GetStatus("c"));
        Assert.Equal((1, ItemState.NotPurchased), (rig.Status.GetItemLevel("b"), rig.Status.GetStatus("b")));
    }

    /// <summary>
    /// The unfinished text lies beside a good file. The start must delete it without reading it, so
    /// c stays purchased.
    /// </summary>
    [Fact]
    public void A_leftover_temporary_file_is_removed_at_start_and_the_file_keeps_its_last_write()
    {
        Rig().Status.OnItemPurchased("c");
        Restart();
        File.WriteAllText(ShopRig.FilePath + ".tmp", "{ \"items\": [");
        var rig = Rig();
        Assert.False(File.Exists(ShopRig.FilePath + ".tmp"));
        Assert.Equal(ItemState.Purchased, rig.Status.GetStatus("c"));
    }
}
