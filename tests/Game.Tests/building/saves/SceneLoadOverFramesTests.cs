/*
 * Checks that a scene load is spread over frames: it places a limited share of parts per frame,
 * holds off other loads and saves meanwhile, and never lets a half-built scene be stored. Tests
 * build a scene with StartedWorld, start a load through SaveController and step Runtime.Frame
 * while the static IsLoading is true. A slot load has a stage before that, when its file is read
 * on a worker, and HeldReads can hold that stage open. The closing tests cover PartRestoreBudget,
 * which decides how many parts one frame may place.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Engine.UI;
using Keldra.Core;
using TestSupport;
using Trellmark.Features.Runtime.Buildings.Manager.Saver;

namespace Game.Tests.building.saves;

public class SceneLoadOverFramesTests : GameFixture
{
    /// <summary>
    /// Taken from the game's constant so that the rows at Share and Share + 1 stay on the boundary.
    /// The row of 350 parts needs exactly four shares, which holds for a share from 88 to 116; a
    /// constant outside that range means changing the row.
    /// </summary>
    const int Share = PartRestoreBudget.PartsPerFrame;

    /// <summary>
    /// With the tutorial marked as done before Build, the world comes up with the default preset.
    /// Its five walls are what later tests count as the untouched scene.
    /// </summary>
    SaveWorld StartedWorld(ISaveFileSystem? files = null)
    {
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build(files);
        Runtime.Frame();
        return world;
    }

    static BuildingSaver.SaveData Record(int parts) => SaveRecordJson.Read(SaveWorld.Scene(parts));

    static int PartsIn(string key) => SaveRecordJson.Read(Prefs.GetString(key)).Data.Count;

    void WriteSlot(int slot, string name, int parts)
    {
        Directory.CreateDirectory(DataDir);
        // The name is set by replacing the exact text that the pretty form gives an empty
        // SaveName. If that spacing changed, nothing would be replaced and the slot would stay
        // unnamed without an error here.
        File.WriteAllText(Path.Combine(DataDir, $"QuaboSaves_{slot}.txt"),
            SaveWorld.Scene(parts).Replace("\"SaveName\": \"\"", "\"SaveName\": \"" + name + "\""));
    }

    [Theory]
    [InlineData(40, 0)]     // within one share: the whole load runs in the call, as before
    [InlineData(Share, 0)]
    [InlineData(Share + 1, 1)]
    [InlineData(350, 3)]
    public void A_record_places_one_share_of_its_parts_a_frame_in_record_order_and_ends_once(int parts, int laterFrames)
    {
        var world = StartedWorld();
        var panel = SaveWorld.LoadingPanel();
        var log = CaptureLog();
        var events = new List<string>();
        world.Saves.OnStartLoadingEvent.AddListener(() => events.Add("start"));
        world.Saves.OnEndingLoadingEvent.AddListener(() => events.Add("end:" + SaveController.IsLoading));
        var record = Record(parts);

        Assert.True(world.Saves.LoadData(record, false, true, true, null));
        // Only a load that outlasts its frame needs the cover; a small one stays as the caller asked.
        Assert.Equal(laterFrames > 0, panel.gameObject.activeSelf);
        int frames = 0;
        while (SaveController.IsLoading)
        {
            // The first share is placed inside LoadData itself, so after n more frames n + 1
            // shares are in. With Share + 1 parts, progress reads Share / (Share + 1) on entry,
            // and one frame finishes the load.
            Assert.Equal(Math.Min(parts, (frames + 1) * Share) / (float)parts, world.Saves.LoadProgress, 4);
            Assert.True(panel.gameObject.activeSelf);
            Assert.Equal(["start"], events);
            // A load asked for during another is turned away with false, and the checks after the
            // loop show that it leaves no event or part behind.
            Assert.False(world.Saves.LoadData(Record(1), false, false, false, null));
            // Stops the test after ten frames, since a load that never finished would otherwise
            // keep this loop running for good.
            Assert.True(frames++ < 10, "the load never ended");
            Runtime.Frame();
        }
        Assert.Equal(laterFrames, frames);
        Assert.Equal(["start", "end:True"], events);
        Assert.Single(log, l => l.Message == $"<b>Trellmark</b> Loaded {parts} Building Parts.");
        Runtime.Frame();
        // Comparing whole sequences proves three things at once: record order is kept, no part is
        // missing, and the five walls of the starting scene are gone.
        Assert.Equal(record.Data.Select(d => d.m_Position), world.LiveParts().Select(p => p.transform.position));
    }

    [Fact]
    public void A_slot_load_shows_the_loading_panel_closes_the_description_once_and_raises_the_start_event_twice()
    {
        WriteSlot(1, "Lab1", 6);
        var world = StartedWorld();
        var description = new GameObject("SaveDescriptionMenu").AddComponent<SaveDescriptionMenu>();
        // The description must exist by now, because LoadingPanel hangs it under the views before
        // it invokes the screen manager's Initialize.
        var panel = SaveWorld.LoadingPanel(description);
        UIManager.Instance!.Show(description);
        var events = new List<string>();
        world.Saves.OnStartLoadingEvent.AddListener(() => events.Add("start:" + SaveController.IsLoading));
        world.Saves.OnEndingLoadingEvent.AddListener(() => events.Add("end:" + SaveController.IsLoading));
        int closed = 0;
        description.OnClose.AddListener(() => closed++);

        // The description's load button, with no warning to ask first.
        description.currentSaveId = 1;
        description.Load();
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(description.gameObject.activeSelf);
        Assert.Equal(1, closed);
        // A slot load raises the start event here, when the file read begins, and once more before
        // its end, so listeners have to cope with two starts for one end.
        Assert.Equal(["start:True"], events);
        // Nothing else starts while the file is read.
        Assert.False(world.Saves.LoadData(Record(1), false, false, false, null));
        SaveWorld.RunUntil(() => !SaveController.IsLoading);
        Assert.Equal(["start:True", "start:True", "end:True"], events);
        Runtime.Frame();
        Assert.Equal(6, world.LiveParts().Count);
        // The load is recorded once in the analytics log, despite the two start events.
        Assert.Single(File.ReadAllLines(Path.Combine(DataDir, Analytics.LogFileName)), l => l.Contains("save_loaded"));
        // The panel goes back once its minimum time is over, and not to the description the load closed.
        SaveWorld.RunUntil(() => !panel.gameObject.activeSelf);
        Assert.False(description.gameObject.activeSelf);
    }

    [Fact]
    public void A_damaged_slot_fails_its_load_with_the_end_event_and_the_scene_untouched()
    {
        Directory.CreateDirectory(DataDir);
        // The text breaks off inside the first part, so parsing fails before any of the scene is
        // replaced.
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_2.txt"), "{\"Data\":[{\"m_Identifier\":");
        var world = StartedWorld();
        var log = CaptureLog();
        int starts = 0, ends = 0;
        world.Saves.OnStartLoadingEvent.AddListener(() => starts++);
        world.Saves.OnEndingLoadingEvent.AddListener(() => ends++);
        world.Saves.LoadSaveFile(2);
        // On the manual clock the next frame takes the worker's answer.
        Runtime.Frame();
        Assert.False(SaveController.IsLoading);
        // The end event comes on failure too, so whoever reacted to the start is released. There
        // is one start only, as the load never reaches the stage that raises the second.
        Assert.Equal((1, 1), (starts, ends));
        Assert.Equal(5, world.LiveParts().Count);
        Assert.True(world.Saves.IsSaveDamaged(2));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error loading save 2: "));
        Assert.DoesNotContain(log, l => l.Message.Contains("Loaded"));
    }

    [Fact]
    public void An_autosave_asked_for_before_a_load_waits_for_its_end_and_then_keeps_the_whole_scene()
    {
        var world = StartedWorld();
        // Removed after the world has started, so that the key's presence later shows a new
        // autosave and not one from the start-up.
        Prefs.DeleteKey("LastLoginData");
        world.Place("wall", new Vector3(30, 0, 0));
        world.Saves.LoadData(Record(250), false, true, true, null);
        while (SaveController.IsLoading)
        {
            Runtime.Frame();
            // IsLoading is asked again after the frame, because the frame that ends the load is
            // allowed to write the autosave.
            if (SaveController.IsLoading) Assert.False(Prefs.HasKey("LastLoginData"));
        }
        // The count is 250 and not 251: the wall placed at x = 30 belonged to the scene that the
        // load replaced.
        Assert.Equal(250, PartsIn("LastLoginData"));
    }

    [Theory]
    [InlineData(true)]   // a slot or the autosave: the player goes where the record says
    [InlineData(false)]  // a preset from the menu: the player stays where he stands
    public void Quitting_mid_load_stores_the_scene_the_load_brings_never_the_half_built_one(bool loadPlayerPosition)
    {
        var world = StartedWorld();
        // Differs from the record's (0, 1, -10), so the stored position shows whether it came from
        // the record or from the player.
        world.Hands.transform.position = new Vector3(7, 1, 7);
        var record = Record(250);
        world.Saves.LoadData(record, false, true, loadPlayerPosition, null);
        Runtime.Frame();
        Assert.True(SaveController.IsLoading);
        // Confirms that the quit below really falls in mid-load, with some parts placed and others
        // still to come.
        Assert.InRange(world.LiveParts().Count, 1, 249);

        Restart(); // the quit notifications run; no later frame follows
        var stored = SaveRecordJson.Read(Prefs.GetString("LastLoginData"));
        // All 250 positions are stored although fewer parts were live, so the quit save has to
        // take its parts from the record being loaded and not from the scene.
        Assert.Equal(record.Data.Select(d => d.m_Position), stored.Data.Select(d => d.m_Position));
        Assert.Equal(loadPlayerPosition ? new Vector3(0, 1, -10) : new Vector3(7, 1, 7), stored.PlayerPosition.ToVector3());
        Assert.Equal("LastLoginData", stored.SaveName);
    }

    [Theory]
    [InlineData(false)]  // while its parts are placed
    [InlineData(true)]   // while its slot file is read
    public void A_controller_gone_in_the_middle_of_a_load_leaves_loads_and_saves_open(bool slot)
    {
        WriteSlot(1, "Lab1", 250);
        var world = StartedWorld();
        if (slot) world.Saves.LoadSaveFile(1);
        else world.Saves.LoadData(Record(250), false, true, true, null);
        Assert.True(SaveController.IsLoading);
        // IsLoading is static and outlives the controller. Left set, it would keep refusing loads
        // and saves for the next one, so destroying the controller must clear it in either stage.
        EngineObject.Destroy(world.Saves.gameObject);
        Runtime.Frame();
        Assert.False(SaveController.IsLoading);
    }

    [Fact]
    public void The_package_file_keeps_its_last_whole_scene_while_a_load_places_parts()
    {
        var world = StartedWorld();
        var saver = new GameObject("BuildingSaver").AddComponent<BuildingSaver>();
        saver.m_LoadBuildingAtStart = false;
        saver.CustomPath = Path.Combine(DataDir, "package.txt");
        saver.ForceSave();
        int PartsInFile() => SaveRecordJson.Read(File.ReadAllText(saver.CustomPath)).Data.Count;
        Assert.Equal(5, PartsInFile());
        world.Saves.LoadData(Record(250), false, true, true, null);
        Runtime.Frame();
        // In mid-load this call leaves the file with the five parts of the earlier scene; the same
        // call writes 250 once the load is over.
        saver.ForceSave();
        Assert.Equal(5, PartsInFile());
        SaveWorld.RunUntil(() => !SaveController.IsLoading);
        Runtime.Frame();
        saver.ForceSave();
        Assert.Equal(250, PartsInFile());
    }

    [Fact]
    public void A_large_checkpoint_comes_back_over_frames_and_its_load_ends_with_the_last_part()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var panel = SaveWorld.LoadingPanel();
        Prefs.SetString("CheckpointSaveKey", SaveWorld.Scene(250));
        var checkpoints = 0;
        world.Saves.OnLoadCheckPoint.AddListener(() => checkpoints++);
        var load = world.Saves.LoadCheckPoint();
        Assert.False(load.IsCompleted);
        Assert.True(panel.gameObject.activeSelf);
        Runtime.Frame();
        // After a further frame neither the task nor the event has fired, so code awaiting the
        // checkpoint cannot go on with a part-built scene.
        Assert.Equal((false, 0), (load.IsCompleted, checkpoints));
        SaveWorld.RunUntil(load);
        Assert.Equal(1, checkpoints);
        Assert.False(SaveController.IsLoading);
        Runtime.Frame();
        Assert.Equal(250, world.LiveParts().Count);
    }

    /// <summary>The disk, with reads of chosen slots held until released, and the thread of every read noted.</summary>
    sealed class HeldReads : ISaveFileSystem
    {
        readonly DiskSaveFileSystem disk = DiskSaveFileSystem.Instance;
        /// <summary>
        /// Starts unset, so a read of a held file waits until the test sets it.
        /// </summary>
        public readonly ManualResetEventSlim Released = new(false);
        /// <summary>
        /// Read by workers without a lock, so it must be filled before the world is built and reads
        /// can begin.
        /// </summary>
        public readonly HashSet<string> Held = new();
        public readonly List<int> ReadThreads = new();

        public IReadOnlyList<string> ListFileNames(string folder) => disk.ListFileNames(folder);
        public IReadOnlyList<string> ListFolderNames(string folder) => disk.ListFolderNames(folder);
        public bool Exists(string path) => disk.Exists(path);
        public long GetLength(string path) => disk.GetLength(path);
        public DateTime GetLastWriteTime(string path) => disk.GetLastWriteTime(path);

        public byte[] ReadAllBytes(string path)
        {
            // Reads may come from several workers at once. The list is its own lock, and the test
            // takes the same lock to look at it.
            lock (ReadThreads) ReadThreads.Add(Environment.CurrentManagedThreadId);
            // The wait is limited to ten seconds, so a test that fails before releasing does not
            // leave a worker stuck for good.
            if (Held.Contains(Path.GetFileName(path))) Released.Wait(TimeSpan.FromSeconds(10));
            return disk.ReadAllBytes(path);
        }

        public Task WriteAndFlushAsync(string path, byte[] bytes) => disk.WriteAndFlushAsync(path, bytes);
        public void Copy(string from, string to) => disk.Copy(from, to);
        public void Move(string from, string to) => disk.Move(from, to);
        public void Delete(string path) => disk.Delete(path);
    }

    [Fact]
    public void The_open_load_menu_shows_each_slot_as_it_is_read_and_the_frames_never_read_a_slot_themselves()
    {
        WriteSlot(1, "Lab1", 2);
        WriteSlot(2, "Lab2", 2);
        var files = new HeldReads();
        files.Held.Add("QuaboSaves_1.txt");
        var world = StartedWorld(files);
        var menu = LoadMenuKit.Build();
        menu.Show();
        Runtime.Frame();
        string Shown() => string.Join("|", menu.GetComponentsInChildren<Text>().Select(t => t.text));
        // Both rows are there while neither name is shown, so the menu does not wait for file
        // contents before it lays out its slots.
        Assert.Equal(2, menu.activeSlots.Count);
        Assert.DoesNotContain("Lab", Shown());

        files.Released.Set();
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);
        Runtime.Frame();
        Assert.Contains("Lab1", Shown());
        Assert.Contains("Lab2", Shown());
        // The test thread is the one running the frames, so its id must not be among the threads
        // that read files.
        lock (files.ReadThreads) Assert.DoesNotContain(Environment.CurrentManagedThreadId, files.ReadThreads);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]   // a budget always lets one part through, so every load ends
    public void A_count_budget_lets_exactly_its_count_through(int count, int allowed)
    {
        // AllowsAnother is asked with the number already placed, before each part. A budget of 0
        // still says yes at n = 0 and no at n = 1, which gives one part.
        var budget = PartRestoreBudget.ByCount(count);
        int n = 0;
        while (n < 1000 && budget.AllowsAnother(n)) n++;
        Assert.Equal(allowed, n);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1e9, 1000)]
    public void A_time_budget_lets_one_part_through_at_least_and_more_while_its_time_lasts(double milliseconds, int allowed)
    {
        // For the 1e9 ms row, the 1000 is the loop's own cap: the budget would go on allowing
        // parts for days.
        var budget = PartRestoreBudget.ByTime(milliseconds);
        int n = 0;
        while (n < 1000 && budget.AllowsAnother(n)) n++;
        Assert.Equal(allowed, n);
    }

    [Theory]
    [InlineData(0, 0.0, int.MaxValue)]  // the first frame of a load: only its time holds it
    [InlineData(200, 40.0, 50)]         // 0.2 ms a part over an idle frame: 50 parts fill the 10 ms
    [InlineData(200, 5.0, 400)]         // cheap parts: the count doubles, no more
    [InlineData(200, 0.0, 400)]         // nothing measured over idle: doubles too
    [InlineData(4, 1.0, 16)]            // a small count grows to 16 at once
    [InlineData(10, 5000.0, 1)]         // one part dearer than the whole share: one a frame, never none
    public void On_the_real_clock_the_next_frame_places_what_the_last_frames_cost_per_part_allows(int placed, double extraMs, int allowed)
    {
        // Growth is capped at twice the last count or 16, whichever is larger. Four parts in 1 ms
        // cost 0.25 ms each, so 40 would fit in 10 ms, but doubling gives 8 and the cap is 16. Ten
        // parts at 500 ms each fit none, and the result is raised to 1.
        Assert.Equal(allowed, PartRestoreBudget.CountAfter(placed, extraMs));
    }

    [Fact]
    public void On_the_manual_clock_a_frame_places_a_fixed_count()
    {
        // Counting parts instead of measuring time gives the same number on a slow machine as on a
        // fast one, and the exact frame counts in the load tests depend on that.
        Assert.True(PartRestoreBudget.RepeatsByFrame);
        var budget = PartRestoreBudget.ForThisFrame();
        int n = 0;
        while (n < 1000 && budget.AllowsAnother(n)) n++;
        Assert.Equal(Share, n);
    }
}
