/*
 * Exercises the numbered save slots: writing, numbering, renaming, listing and deleting them.
 * SaveAsync and UpdateSaveName return tasks that RunUntil drives to their end, and a refused or
 * failed save reports through its callback instead of OnEndingSaveEvent. The tests compare the
 * slot files on disk with the names and numbers the controller lists, since both must agree after
 * success and after failure. IsSaving and IsLoading are static and shut out overlapping work, so
 * several tests check that IsSaving is off again.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Newtonsoft.Json.Linq;
using TestSupport;

namespace Game.Tests.building.saves;

public class SaveControllerSaveTests : GameFixture
{
    /// <summary>
    /// Passing a file system lets a test inject write faults. The tutorial flag selects the
    /// five-part default preset, which the saved part count relies on.
    /// </summary>
    SaveWorld StartedWorld(ISaveFileSystem? files = null)
    {
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build(files);
        Runtime.Frame();
        return world;
    }

    string SlotPath(int n) => Path.Combine(DataDir, $"QuaboSaves_{n}.txt");

    [Fact]
    public void A_slot_save_writes_pretty_json_with_a_316_by_181_png_and_lists_under_its_name()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var log = CaptureLog();
        int ended = 0;
        world.Saves.OnEndingSaveEvent.AddListener(() => ended++);
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", () => Assert.Fail("refused")));
        var text = File.ReadAllText(SlotPath(1));
        // The line break and two-space indent before the name show that the JSON is indented.
        // Carriage returns are dropped so that the check holds with either kind of line ending.
        Assert.Contains("\n  \"SaveName\": \"Lab1\"", text.Replace("\r", ""));
        // The icon is stored as a JSON array of numbers, one for each PNG byte, so the elements
        // are cast one by one.
        var icon = ((JArray)JObject.Parse(text)["Icon"]!).Select(t => (byte)(int)t).ToArray();
        Assert.True(ThumbnailCheck.IsAcceptable(icon));
        // The starting size does not matter, because LoadImage resizes the texture to the decoded
        // picture.
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(icon));
        Assert.Equal((316, 181), (picture.width, picture.height));
        Assert.Equal(1, ended);
        Assert.False(SaveController.IsSaving);
        Assert.Equal("Lab1", world.Saves.GetSaveFileNameById(1));
        Assert.Contains(log, l => l.Message == "<b>Trellmark</b> Saved 5 Building Parts.");
        Assert.NotNull(world.Saves.GetSpriteFromTextureByIndex(1));
        // Only the shape of the date is checked, since the time of the save differs on each run.
        Assert.Matches(@"^\d\d\.\d\d\.\d{4}/\d\d:\d\d$", world.Saves.GetFileLastModifiedDate(1));
        Assert.Equal("File not found", world.Saves.GetFileLastModifiedDate(9));
    }

    [Theory]
    [InlineData(FaultySaveFileSystem.Fault.BeforeTempComplete)]
    [InlineData(FaultySaveFileSystem.Fault.BeforeRename)]
    [InlineData(FaultySaveFileSystem.Fault.DiskFull)]
    public void A_failed_save_keeps_every_old_slot_calls_back_and_leaves_the_controller_ready(FaultySaveFileSystem.Fault fault)
    {
        using var _ = MainThread.Use();
        var files = new FaultySaveFileSystem();
        var world = StartedWorld(files);
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        SaveWorld.RunUntil(world.Saves.SaveAsync(2, "Other", null));
        var slot1 = File.ReadAllBytes(SlotPath(1));
        var slot2 = File.ReadAllBytes(SlotPath(2));
        int ended = 0, failed = 0;
        // Listening starts after the two setup saves, so ended counts only the saves below.
        world.Saves.OnEndingSaveEvent.AddListener(() => ended++);

        files.fault = fault;
        // Same name as slot 1 into slot 2's number: both old files are at stake.
        SaveWorld.RunUntil(world.Saves.SaveAsync(2, "Lab1", () => failed++));
        Assert.Equal((1, 0), (failed, ended));
        Assert.False(SaveController.IsSaving);
        Assert.Equal(slot1, File.ReadAllBytes(SlotPath(1)));
        Assert.Equal(slot2, File.ReadAllBytes(SlotPath(2)));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
        // The names in memory must not change either, or the list would show a save that is not on
        // disk.
        Assert.Equal(("Lab1", "Other"), (world.Saves.GetSaveFileNameById(1), world.Saves.GetSaveFileNameById(2)));

        files.fault = FaultySaveFileSystem.Fault.None;
        // A normal save right after the fault proves that no flag or temporary file blocks the
        // controller. The failure count stays at 1 and ended rises to 1.
        SaveWorld.RunUntil(world.Saves.SaveAsync(3, "Lab3", () => failed++));
        Assert.Equal((1, 1), (failed, ended));
        Assert.True(File.Exists(SlotPath(3)));
    }

    [Fact]
    public void An_older_slot_of_the_same_name_goes_only_after_the_new_one_is_written()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        bool oldStillThereWhileSaving = false;
        // The listener looks for the old file at the moment the new save starts, when deleting it
        // already would leave no copy if the write failed.
        world.Saves.OnStartSaveEvent.AddListener(() => oldStillThereWhileSaving = File.Exists(SlotPath(1)));
        var log = CaptureLog();
        SaveWorld.RunUntil(world.Saves.SaveAsync(2, "Lab1", null));
        Assert.True(oldStillThereWhileSaving);
        // The backup goes with the slot, so nothing of the older save remains beside the new one.
        Assert.False(File.Exists(SlotPath(1)) || File.Exists(SlotPath(1) + ".bak"));
        Assert.Equal(new[] { 2 }, world.Saves.GetExistingSaveIndices());
        // The message is Russian for "File deleted" and carries the full path.
        Assert.Contains(log, l => l.Message == "Файл удалён: " + SlotPath(1));
    }

    [Fact]
    public void A_save_is_refused_while_saving_or_loading_and_a_load_does_nothing_while_a_save_awaits_its_picture()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        int refused = 0;
        // The task is deliberately not driven yet, so the save stays in progress while the second
        // save and the load are tried.
        var first = world.Saves.SaveAsync(1, "Lab1", () => refused++);
        Assert.True(SaveController.IsSaving);
        SaveWorld.RunUntil(world.Saves.SaveAsync(2, "Lab2", () => refused++));
        Assert.Equal(1, refused);
        int loads = 0;
        world.Saves.OnStartLoadingEvent.AddListener(() => loads++);
        world.Saves.LoadDefaultScene(false, false);
        // The load is dropped without raising its start event, and the first save can still finish
        // below.
        Assert.Equal(0, loads);
        SaveWorld.RunUntil(first);
        Assert.Equal(new[] { 1 }, world.Saves.GetExistingSaveIndices());

        // Setting the flag by hand stands for a running load. It is static, so it is put back
        // before the test goes on.
        SaveController.IsLoading = true;
        SaveWorld.RunUntil(world.Saves.SaveAsync(3, "Lab3", () => refused++));
        SaveController.IsLoading = false;
        Assert.Equal(2, refused);
    }

    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 2 }, 3)]
    [InlineData(new[] { 1, 2, 7 }, 8)]
    public void A_new_save_takes_the_highest_slot_number_plus_one(int[] existing, int next)
    {
        Directory.CreateDirectory(DataDir);
        // The files must exist before StartedWorld runs, because the slots are found at start. The
        // number is then asked for after one frame, without waiting for the slots' contents to be
        // read.
        foreach (var n in existing) File.WriteAllText(SlotPath(n), "{}");
        Assert.Equal(next, StartedWorld().Saves.GetNextSaveIndex());
    }

    [Fact]
    public void Next_to_the_largest_slot_and_a_folder_named_like_a_slot_a_save_lands_in_a_listed_slot()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        SaveWorld.RunUntil(world.Saves.SaveAsync(int.MaxValue, "Top", () => Assert.Fail("refused")));
        var top = File.ReadAllBytes(SlotPath(int.MaxValue));
        // The folder takes the path of slot 4, where a file could not be written, so that number
        // must be passed over.
        Directory.CreateDirectory(SlotPath(4));

        int next = world.Saves.GetNextSaveIndex();
        SaveWorld.RunUntil(world.Saves.SaveAsync(next, "Fresh", () => Assert.Fail("refused")));

        // The highest number plus one would overflow int and turn negative here, so a free number
        // below the top has to be chosen. The search for names with a minus sign further down
        // checks the same on disk.
        Assert.InRange(next, 1, int.MaxValue - 1);
        Assert.NotEqual(4, next);
        Assert.Equal(new[] { next, int.MaxValue }, world.Saves.GetExistingSaveIndices());
        Assert.Equal("Fresh", world.Saves.GetSaveFileNameById(next));
        Assert.Equal(top, File.ReadAllBytes(SlotPath(int.MaxValue)));
        Assert.Empty(Directory.GetFiles(DataDir, "QuaboSaves_-*"));
        // The next start lists the new slot too.
        Restart();
        Prefs.SetInt("IsTutorialDone", 1);
        var again = SaveWorld.Build();
        SaveWorld.RunUntil(() => !again.Saves.IsReadingSlots);
        Assert.Equal("Fresh", again.Saves.GetSaveFileNameById(next));
    }

    [Fact]
    public void With_no_number_left_a_save_is_refused_with_a_message_and_every_slot_is_kept()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        // Lowering the limit to 2 makes running out of numbers reachable with two saves.
        world.Saves.Slots.LargestSlot = 2;
        SaveWorld.RunUntil(world.Saves.SaveAsync(world.Saves.GetNextSaveIndex(), "One", null));
        SaveWorld.RunUntil(world.Saves.SaveAsync(world.Saves.GetNextSaveIndex(), "Two", null));
        var before = new[] { File.ReadAllBytes(SlotPath(1)), File.ReadAllBytes(SlotPath(2)) };
        int refused = 0, ended = 0;
        world.Saves.OnEndingSaveEvent.AddListener(() => ended++);
        var log = CaptureLog();

        int next = world.Saves.GetNextSaveIndex();
        // The marker value goes straight into SaveAsync, as a caller that does not check it would
        // do. The save is refused by callback, and no slot is written or replaced.
        SaveWorld.RunUntil(world.Saves.SaveAsync(next, "Three", () => refused++));

        Assert.Equal(SaveController.NoSlotLeft, next);
        Assert.Equal((1, 0), (refused, ended));
        Assert.False(SaveController.IsSaving);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("No slot number is left"));
        Assert.Equal(new[] { 1, 2 }, world.Saves.GetExistingSaveIndices());
        Assert.Equal(before, new[] { File.ReadAllBytes(SlotPath(1)), File.ReadAllBytes(SlotPath(2)) });
        // The names are sorted first, so the test does not depend on the order in which they are
        // returned.
        Assert.Equal(["One", "Two"], world.Saves.GetAllSaveNames().Order());
    }

    [Fact]
    public void A_folder_named_like_a_slot_is_logged_at_start_as_a_damaged_slot_is_and_left_out()
    {
        Directory.CreateDirectory(SlotPath(4));
        File.WriteAllText(SlotPath(6), "not a save");
        // The log is captured before the world starts, because both errors arise while the slots
        // are read.
        var log = CaptureLog();
        var world = StartedWorld();
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);

        var errors = log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.StartsWith("Error loading save 4: QuaboSaves_4.txt is a folder", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Error loading save 6: ", StringComparison.Ordinal));
        // The damaged file keeps its place in the list, while the folder is left out and is not
        // counted as damaged either.
        Assert.Equal(new[] { 6 }, world.Saves.GetExistingSaveIndices());
        Assert.False(world.Saves.IsSaveDamaged(4));
    }

    [Fact]
    public void Renaming_rewrites_the_slot_safely_and_an_unknown_slot_is_refused()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        var log = CaptureLog();
        SaveWorld.RunUntil(world.Saves.UpdateSaveName(1, "Renamed"));
        Assert.Equal("Renamed", (string)JObject.Parse(File.ReadAllText(SlotPath(1)))["SaveName"]!);
        // The previous contents stay in the backup, so the old name can still be found there after
        // the rename.
        Assert.Contains("\"Lab1\"", File.ReadAllText(SlotPath(1) + ".bak"));
        Assert.Contains(log, l => l.Message == "Save name updated for ID 1: Renamed");
        // An unknown slot ends in a logged error and a finished task, not an exception.
        SaveWorld.RunUntil(world.Saves.UpdateSaveName(5, "X"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message == "Save with ID 5 does not exist.");
    }

    [Fact]
    public void A_rename_writes_the_parts_as_they_were_saved_not_as_they_are_now()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var crate = world.Place("crate", new Vector3(2, 0, 12));
        crate.m_Properties.Add("mounted in slot 0");
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        // Savers change a part's own list in place as mounts come and go.
        crate.m_Properties[0] = "unmounted";
        crate.Owner.Add("Someone");
        SaveWorld.RunUntil(world.Saves.UpdateSaveName(1, "Renamed"));
        // Single also requires that no preset part has properties, which makes the crate the only
        // match.
        var saved = SaveRecordJson.Read(File.ReadAllText(SlotPath(1))).Data.Single(p => p.m_Properties.Count > 0);
        Assert.Equal(["mounted in slot 0"], saved.m_Properties);
        Assert.DoesNotContain("Someone", saved.m_Owner);
    }

    [Fact]
    public void A_thumbnail_is_made_once_per_slot_and_let_go_when_the_slot_is_deleted()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        var first = world.Saves.GetSpriteFromTextureByIndex(1)!;
        // The same object on the second call shows that the sprite is cached and not decoded from
        // the icon again.
        Assert.Same(first, world.Saves.GetSpriteFromTextureByIndex(1));
        world.Saves.DeleteSaveFile(1);
        // The texture is checked one frame after the deletion, which leaves time for a deferred
        // destroy to take effect.
        Runtime.Frame();
        Assert.False(first.hasTexture);
        Assert.Null(world.Saves.GetSpriteFromTextureByIndex(1));
    }
}
