/*
 * Follows an autosave from its trigger to the preferences file through AutosaveWrite, the task of
 * the latest write. A trigger updates the preferences in memory at once, while the file follows
 * when the task ends, so the tests compare both. StartedWorld first lets the start's own write
 * finish, which gives a settled file to measure against. Finished and Written then drive a task to
 * its end before its result or the file is read.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Newtonsoft.Json.Linq;
using TestSupport;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Game.Tests.building.saves;

/// <summary>The autosave's file write runs on a worker: the record is the scene at the trigger, and the newest record ends on disk.</summary>
public class SaveControllerAutosaveWriteTests : GameFixture
{
    SaveWorld StartedWorld()
    {
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        Runtime.Frame();
        Runtime.Frame();
        // The pattern holds when there is no write yet as well as when the last one has completed,
        // so the wait also ends if the start triggered none.
        SaveWorld.RunUntil(() => world.Saves.AutosaveWrite is not { IsCompleted: false });
        // Saving here makes sure that the file exists and matches memory before a test reads its
        // text or time stamp.
        Prefs.Save();
        return world;
    }

    /// <summary>
    /// The record is JSON stored as a string inside the preferences JSON, so it is parsed twice:
    /// once for the file and once for the value under the key.
    /// </summary>
    SaveData OnDisk() => SaveRecordJson.Read((string)JObject.Parse(File.ReadAllText(Prefs.FilePath))["LastLoginData"]!);

    [Fact]
    public void Triggers_in_two_frames_leave_the_newer_record_on_disk()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        int before = world.LiveParts().Count;
        world.Place("wall", new Vector3(20, 0, 0));
        Runtime.Frame();
        var first = world.Saves.AutosaveWrite!;
        world.Place("wall", new Vector3(22, 0, 0));
        Runtime.Frame();
        var second = world.Saves.AutosaveWrite!;
        // Two different tasks show that the second frame started a write of its own and did not
        // join the first.
        Assert.NotSame(first, second);

        Assert.True(Finished(first));
        Assert.True(Finished(second));
        // With the five-part preset this is 7. A 6 on disk would mean that the older record landed
        // last.
        Assert.Equal(before + 2, OnDisk().Data.Count);
        Assert.Equal(before + 2, SaveRecordJson.Read(Prefs.GetString("LastLoginData")).Data.Count);
    }

    [Fact]
    public void The_record_holds_the_scene_as_it_was_at_the_trigger()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var wall = world.Place("wall", new Vector3(20, 0, 0));
        // The placing asks for an autosave of its own in the next frame; let it land first, or its newer record
        // (made after the changes below) could reach the disk before this test's write and stand in for it.
        Runtime.Frame();
        SaveWorld.RunUntil(() => world.Saves.AutosaveWrite is not { IsCompleted: false });
        Assert.False(world.Saves.AutosavePending);
        // The position is kept before the wall moves, because the saved part is looked up by where
        // it stood at the trigger.
        var at = wall.transform.position;
        wall.m_Properties.Add("painted");
        world.Saves.DoSaveLastLoginData();
        var write = world.Saves.AutosaveWrite!;
        // Changed on the main thread right after the trigger, while the worker may still be writing.
        wall.m_Properties.Add("scratched");
        wall.Owner.Add("Teammate");
        wall.transform.position = new Vector3(40, 0, 0);

        // The array is filled from left to right, so the record in memory is read while the write
        // may still be running. Written then waits for the task before it reads the disk.
        foreach (var record in new[] { SaveRecordJson.Read(Prefs.GetString("LastLoginData")), Written(write) })
        {
            var saved = Assert.Single(record.Data, p => p.m_Position == at);
            // The property added before the trigger is in and the one added after it is not, so
            // the record holds its own copy of the list.
            Assert.Equal(["painted"], saved.m_Properties);
            Assert.Empty(saved.m_Owner);
            Assert.DoesNotContain(record.Data, p => p.m_Position == new Vector3(40, 0, 0));
        }
    }

    static bool Finished(Task<bool> write)
    {
        // Driving the task to completion first means that reading Result does not block the
        // thread.
        SaveWorld.RunUntil(write);
        return write.Result;
    }

    SaveData Written(Task<bool> write)
    {
        Assert.True(Finished(write));
        return OnDisk();
    }

    [Fact]
    public void Quitting_while_a_write_is_pending_leaves_the_scene_at_quit_on_disk()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        int before = world.LiveParts().Count;
        world.Place("wall", new Vector3(20, 0, 0));
        Runtime.Frame();
        // This write's record holds only the first new wall. The two walls placed next have had no
        // frame, so only the quit autosave can bring the count to three more than before.
        var pending = world.Saves.AutosaveWrite!;
        world.Place("wall", new Vector3(22, 0, 0));
        world.Place("wall", new Vector3(24, 0, 0));
        Runtime.Shutdown(); // the quit autosave is written before this returns; no later frame follows

        Assert.Equal(before + 3, OnDisk().Data.Count);
        // The write that was pending never lands afterwards.
        Thread.Sleep(100);
        Assert.Equal(before + 3, OnDisk().Data.Count);
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void A_failing_write_is_logged_and_the_next_autosave_is_written()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var log = CaptureLog();
        int before = world.LiveParts().Count;
        var kept = File.ReadAllText(Prefs.FilePath);
        var blocker = Prefs.FilePath + ".tmp";
        // A folder under the temporary file's name makes the write fail before it can touch the
        // real file.
        Directory.CreateDirectory(blocker);
        world.Place("wall", new Vector3(20, 0, 0));
        Runtime.Frame();
        var failing = world.Saves.AutosaveWrite!;
        // A failed write ends with false and does not throw, and the preferences file keeps its
        // old text.
        Assert.False(Finished(failing));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("Preferences couldn't be written"));
        Assert.Equal(kept, File.ReadAllText(Prefs.FilePath));

        Directory.Delete(blocker);
        world.Place("wall", new Vector3(22, 0, 0));
        Runtime.Frame();
        // Both walls are counted although the first one's write failed, because each record holds
        // the whole scene and not just the latest change.
        Assert.Equal(before + 2, Written(world.Saves.AutosaveWrite!).Data.Count);
        // The backup is the last good file, so the failed attempt did not replace it with
        // anything.
        Assert.Equal(kept, File.ReadAllText(Prefs.BackupPath));
        Assert.False(SaveController.IsSaving || SaveController.IsLoading);
    }

    [Fact]
    public void Nothing_is_written_while_a_load_places_its_parts()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var write = world.Saves.AutosaveWrite;
        var stamp = File.GetLastWriteTimeUtc(Prefs.FilePath);
        var text = File.ReadAllText(Prefs.FilePath);
        world.Saves.LoadDefaultScene(false, false);
        Runtime.Frame();
        Runtime.Frame();
        // The same task object means that no new write was started. The time stamp below also
        // catches a rewrite with identical text, which comparing the contents would miss.
        Assert.Same(write, world.Saves.AutosaveWrite);
        Assert.Equal(text, File.ReadAllText(Prefs.FilePath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Prefs.FilePath));
    }
}
