using Newtonsoft.Json.Linq;

namespace Engine.Tests.Storage;

/// <summary>Writes of the preferences on a worker: one at a time, the newest on disk in the end, failures logged on the main thread.</summary>
public class PrefsAsyncTests : EngineFixture
{
    // The continuation comes back through the main thread's queue, which frames empty.
    static bool Finish(Task<bool> write)
    {
        for (int i = 0; i < 5000 && !write.IsCompleted; i++)
        {
            Runtime.Frame();
            Thread.Sleep(1);
        }
        Assert.True(write.IsCompleted, "the write never finished");
        Runtime.Frame();
        return write.Result;
    }

    static string OnDisk(string key) => (string)JObject.Parse(File.ReadAllText(Prefs.FilePath))[key]!;

    [Fact]
    public void Two_writes_in_turn_leave_the_newer_on_disk_and_the_older_as_the_backup()
    {
        Prefs.SetString("LastLoginData", "first");
        var first = Prefs.SaveAsync();
        Prefs.SetString("LastLoginData", "second");
        var second = Prefs.SaveAsync();

        Assert.True(Finish(second));
        Assert.True(Finish(first));
        Assert.Equal("second", OnDisk("LastLoginData"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
        Prefs.SetString("LastLoginData", "third");
        Assert.True(Finish(Prefs.SaveAsync()));
        Assert.Contains("\"second\"", File.ReadAllText(Prefs.BackupPath));
    }

    [Fact]
    public void A_text_made_later_is_seen_by_readers_at_once_and_made_once()
    {
        int made = 0;
        Prefs.SetStringLater("LastLoginData", () => { Interlocked.Increment(ref made); return "record"; });
        Assert.Equal("record", Prefs.GetString("LastLoginData"));
        Assert.True(Finish(Prefs.SaveAsync()));
        Assert.Equal("record", OnDisk("LastLoginData"));
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_maker_that_fails_is_logged_and_the_key_keeps_its_earlier_value()
    {
        var log = CaptureLog();
        Prefs.SetString("LastLoginData", "earlier");
        Prefs.SetStringLater("LastLoginData", () => throw new InvalidOperationException("no record"));
        Assert.True(Finish(Prefs.SaveAsync()));
        Assert.Equal("earlier", OnDisk("LastLoginData"));
        Assert.Equal("earlier", Prefs.GetString("LastLoginData"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("no record"));
    }

    [Fact]
    public void A_write_made_while_another_runs_waits_for_it_and_lands_last()
    {
        using var release = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        // The first write is held while it makes its text, so the synchronous write (as at quit) finds it running.
        Prefs.SetStringLater("LastLoginData", () => { started.Set(); release.Wait(); return "held"; });
        var held = Prefs.SaveAsync();
        Assert.True(started.Wait(5000));
        Prefs.SetString("LastLoginData", "at quit");
        var releaser = Task.Run(async () => { await Task.Delay(50); release.Set(); });
        Prefs.Save();

        // The held write landed first (its file is the backup now), the synchronous one last.
        Assert.Equal("at quit", OnDisk("LastLoginData"));
        Assert.True(Finish(held));
        Assert.Equal("at quit", OnDisk("LastLoginData"));
        Assert.Contains("\"held\"", File.ReadAllText(Prefs.BackupPath));
    }

    [Fact]
    public void An_older_write_that_starts_after_a_newer_one_is_dropped()
    {
        // Whether the older queued write or the newer synchronous one gets to the file first is up to the threads:
        // over some rounds both orders come up, and the newer value must win every time.
        for (int round = 0; round < 20; round++)
        {
            using var release = new ManualResetEventSlim();
            Prefs.SetStringLater("LastLoginData", () => { release.Wait(); return "held"; });
            var held = Prefs.SaveAsync();
            Prefs.SetString("LastLoginData", "older " + round);
            var older = Prefs.SaveAsync();
            Prefs.SetString("LastLoginData", "newer " + round);
            release.Set();
            Prefs.Save();
            Assert.True(Finish(older));
            Assert.True(Finish(held));
            Assert.Equal("newer " + round, OnDisk("LastLoginData"));
        }
    }

    [Fact]
    public void A_write_that_succeeds_is_answered_without_waiting_for_a_frame()
    {
        // Once the frames stop (a test's end, the game's shutdown) nothing would run an answer queued for them.
        Prefs.SetString("LastLoginData", "now");
        var write = Prefs.SaveAsync();
        // Polled without a frame in between.
        for (int i = 0; i < 10000 && !write.IsCompleted; i++) Thread.Sleep(1);
        Assert.True(write.IsCompletedSuccessfully, "the answer waited for a frame");
        Assert.Equal("now", OnDisk("LastLoginData"));
    }

    [Fact]
    public void A_failing_write_is_logged_on_the_main_thread_and_the_next_one_works()
    {
        var errorThreads = new List<int>();
        Action<LogEntry> onLog = l => { if (l.Level == LogLevel.Error) lock (errorThreads) errorThreads.Add(Environment.CurrentManagedThreadId); };
        EngineLog.MessageLogged += onLog;
        var log = CaptureLog();
        Prefs.SetString("LastLoginData", "first");
        Prefs.Save();
        // A folder where the temporary file goes: the write can't be made, the file on disk stays as it was.
        var blocker = Prefs.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        Prefs.SetString("LastLoginData", "second");
        var failing = Prefs.SaveAsync();
        Assert.False(Finish(failing));
        EngineLog.MessageLogged -= onLog;
        Assert.Single(log, l => l.Level == LogLevel.Error && l.Message.Contains("Preferences couldn't be written"));
        Assert.Equal([Environment.CurrentManagedThreadId], errorThreads);
        Assert.Equal("first", OnDisk("LastLoginData"));

        Directory.Delete(blocker);
        Assert.True(Finish(Prefs.SaveAsync()));
        Assert.Equal("second", OnDisk("LastLoginData"));
    }
}
