/*
 * Checks how the preferences recover from damaged or half-written files by means of the backup.
 * SaveTwice sets up two generations, and Restart then runs its callback between the engine's stop
 * and its next start. Since the stop saves once more, damage has to be written inside that
 * callback, or the stop would replace it. By then the backup holds "second" and no longer "first".
 */
namespace Engine.Tests.Storage;

public class PrefsBackupTests : EngineFixture
{
    /// <summary>
    /// Leaves "second" in the main file and "first" in the backup, because the second save moves
    /// the earlier file aside.
    /// </summary>
    void SaveTwice()
    {
        Prefs.SetString("LastLoginData", "first");
        Prefs.Save();
        Prefs.SetString("LastLoginData", "second");
        Prefs.Save();
    }

    [Fact]
    public void Each_write_keeps_the_file_it_replaces_as_the_backup()
    {
        SaveTwice();
        Assert.Contains("\"first\"", File.ReadAllText(Prefs.BackupPath));
        Assert.Contains("\"second\"", File.ReadAllText(Prefs.FilePath));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"LastLoginData\": \"sec")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_loads_the_backup_with_a_log_line(string damaged)
    {
        SaveTwice();
        var log = CaptureLog();
        Restart(() => File.WriteAllText(Prefs.FilePath, damaged));
        // The stop wrote the file once more, so the backup holds the last good values.
        Assert.Equal("second", Prefs.GetString("LastLoginData"));
        Assert.Contains(log, l => l.Message.Contains("restored from prefs.json.bak"));
        // The damaged file is kept aside, never overwritten by the restore.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"))));
    }

    [Fact]
    public void Temporary_files_of_a_write_killed_midway_are_removed_at_load_and_the_whole_file_is_read()
    {
        SaveTwice();
        var log = CaptureLog();
        Restart(() =>
        {
            File.WriteAllText(Prefs.FilePath + ".tmp", "{\"LastLoginData\": \"thi");
            File.WriteAllText(Prefs.BackupPath + ".tmp", "{\"Last");
        });
        Assert.Equal("second", Prefs.GetString("LastLoginData"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
        // One log line for each leftover: the prefix fits both prefs.json.tmp and
        // prefs.json.bak.tmp.
        Assert.Equal(2, log.Count(l => l.Message.StartsWith("Removed prefs.json") && l.Message.Contains("unfinished write")));
    }

    [Fact]
    public void A_damaged_file_with_a_damaged_backup_starts_empty()
    {
        SaveTwice();
        var log = CaptureLog();
        Restart(() =>
        {
            File.WriteAllText(Prefs.FilePath, "{broken");
            File.WriteAllText(Prefs.BackupPath, "{broken too");
        });
        // With neither file readable the engine still starts, with no keys and an error that
        // mentions the backup.
        Assert.Empty(Prefs.Keys);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("backup") && l.Message.Contains("unreadable"));
    }

    [Fact]
    public void A_file_that_was_restored_from_never_replaces_a_good_backup_with_damage()
    {
        SaveTwice();
        Restart(() => File.WriteAllText(Prefs.FilePath, "{broken"));
        // This change marks the newer generation. If the backup were still the one used for the
        // first restore, "second" would come back but the 1 would be missing.
        Prefs.SetInt("IsTutorialDone", 1);
        Prefs.Save();
        Restart(() => File.WriteAllText(Prefs.FilePath, "{broken again"));
        // The backup now holds the restored values with the later change, never the broken text.
        Assert.Equal(("second", 1), (Prefs.GetString("LastLoginData"), Prefs.GetInt("IsTutorialDone")));
    }
}
