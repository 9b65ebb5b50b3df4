/*
 * Checks when SaveController writes the autosave record under LastLoginData, and what checkpoint
 * saves, loads and scene clearing do to the parts and the player. StartedWorld gives each test a
 * running scene of five preset parts. A test then places parts or calls the controller, steps
 * frames by hand and reads the stored record, the live parts or the static flags IsLoading and
 * IsClearing. Many tests delete the autosave key first, so that finding it later proves a new
 * write.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using TestSupport;

namespace Game.Tests.building.saves;

public class SaveControllerAutosaveTests : GameFixture
{
    /// <summary>
    /// The tutorial flag must be set before Build, because without it the start loads the
    /// three-part tutorial preset and the part counts below no longer fit. The two frames let the
    /// start's own load and autosave pass before a test begins.
    /// </summary>
    SaveWorld StartedWorld()
    {
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        Runtime.Frame();
        Runtime.Frame();
        return world;
    }

    static int PartsIn(string key) => SaveRecordJson.Read(Prefs.GetString(key)).Data.Count;

    [Fact]
    public void Ten_placements_in_one_frame_give_one_autosave_write_in_a_later_frame()
    {
        var world = StartedWorld();
        Prefs.DeleteKey("LastLoginData");
        for (int i = 0; i < 10; i++) world.Place("wall", new Vector3(i, 0, 8));
        // Placing only requests an autosave. The key is still absent here, so nothing was written
        // inside the ten Place calls.
        Assert.False(Prefs.HasKey("LastLoginData"));
        Runtime.Frame();
        // Five preset parts plus ten walls make 15, so the one write came after the last
        // placement.
        Assert.Equal(15, PartsIn("LastLoginData"));
        Assert.Equal("False", CrashReporter.GetCustomKey("Quiting"));
        // Deleting the key again makes a second write visible: if each placement had queued its
        // own, the next frame would bring the key back.
        Prefs.DeleteKey("LastLoginData");
        Runtime.Frame();
        Assert.False(Prefs.HasKey("LastLoginData"));
    }

    [Fact]
    public void Placements_during_a_load_write_no_autosave()
    {
        var world = StartedWorld();
        Prefs.DeleteKey("LastLoginData");
        // The load places five parts, which would request an autosave as placements by the player
        // do. Two frames are enough for such a write to show.
        world.Saves.LoadDefaultScene(false, false);
        Runtime.Frame();
        Runtime.Frame();
        Assert.False(Prefs.HasKey("LastLoginData"));
    }

    [Fact]
    public void Quitting_writes_the_autosave_at_once_and_flushes_the_preferences()
    {
        var world = StartedWorld();
        world.Place("wall", new Vector3(30, 0, 0));
        Runtime.Shutdown(); // the quit notifications run; no later frame follows
        // Starting again on the same DataDir makes the preferences come from disk, so the count
        // proves the flush and not just the value in memory. The five preset parts and the wall
        // give 6.
        Runtime.Initialize(new EngineOptions { ProductName = TestProduct.Name, SourceTreeMarker = TestProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 1.0 / 60, DataDir = DataDir, RunLoadHooks = false });
        Assert.Equal(6, PartsIn("LastLoginData"));
    }

    [Fact]
    public void Without_the_players_hands_or_while_the_tutorial_runs_no_autosave_is_written()
    {
        var world = StartedWorld();
        Prefs.DeleteKey("LastLoginData");
        // The two guards are tried one at a time: first skipAutosave with the hands present, then
        // missing hands with skipAutosave off. Either guard failing alone would write the key.
        world.Saves.skipAutosave = true;
        world.Saves.DoSaveLastLoginData();
        world.Saves.skipAutosave = false;
        world.Saves.playerDeviceHandler = null;
        world.Saves.DoSaveLastLoginData();
        Assert.False(Prefs.HasKey("LastLoginData"));
    }

    [Fact]
    public void Owner_marks_are_rebuilt_so_only_the_part_held_now_carries_the_player_mark()
    {
        var world = StartedWorld();
        var first = world.Place("crate", new Vector3(0, 0, 12));
        var second = world.Place("crate", new Vector3(2, 0, 12));
        world.Hands.SetItem(first.GetComponent<Carriable>()!);
        // This first record puts the player mark on the first crate. The second record must take
        // it off again, or two parts would claim to be held.
        world.Saves.CreateSaveData("x", null);
        world.Hands.Remove();
        world.Hands.SetItem(second.GetComponent<Carriable>()!);
        var record = world.Saves.CreateSaveData("x", null);
        Assert.True(record.DeviceInHands);
        // A record shares each part's own mark list.
        Assert.Equal(["Player"], record.Data.Single(p => ReferenceEquals(p.m_Owner, second.Owner)).m_Owner);
        Assert.Empty(record.Data.Single(p => ReferenceEquals(p.m_Owner, first.Owner)).m_Owner);
    }

    [Fact]
    public void A_load_hands_the_part_marked_for_the_player_back_and_puts_the_player_where_it_stood()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        var crate = world.Place("crate", new Vector3(1, 0, 12));
        world.Hands.SetItem(crate.GetComponent<Carriable>()!);
        world.Hands.transform.position = new Vector3(3, 1, -4);
        world.Saves.SaveCheckPoint();
        // Emptying the hands and moving the player to the origin means that the crate and position
        // found after the load can only come from the checkpoint.
        world.Hands.Remove();
        world.Hands.transform.position = Vector3.Zero;
        SaveWorld.RunUntil(world.Saves.LoadCheckPoint());
        Runtime.Frame();
        Assert.Equal(new Vector3(3, 1, -4), world.Hands.transform.position);
        var held = world.Hands.currentItem!.GetComponent<BuildingPart>()!;
        // The load builds new parts, so the held one is matched by identifier and owner mark and
        // must not be the old object.
        Assert.NotSame(crate, held);
        Assert.Equal("crate", held.m_GeneralSettings.m_Identifier);
        Assert.Equal(["Player"], held.Owner);
    }

    [Fact]
    public void The_checkpoint_load_is_single_flight_with_each_event_once_and_in_order()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        new GameObject("FadePanel").AddComponent<FadePanel>();
        world.Saves.SaveCheckPoint();
        var events = new List<string>();
        world.Saves.OnStartLoadingEvent.AddListener(() => events.Add("start"));
        world.Saves.OnEndingLoadingEvent.AddListener(() => events.Add("end"));
        world.Saves.OnLoadCheckPoint.AddListener(() => events.Add("checkpoint"));
        // The load is started but not yet driven to its end, so the calls below meet it in flight.
        // The second load returns an already completed task, and the save reports its refusal
        // through the callback.
        var first = world.Saves.LoadCheckPoint();
        Assert.True(SaveController.IsLoading);
        var second = world.Saves.LoadCheckPoint();
        Assert.True(second.IsCompleted);
        int refused = 0;
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", () => refused++));
        Assert.Equal(1, refused);
        SaveWorld.RunUntil(first);
        Assert.Equal(["start", "end", "checkpoint"], events);
        Assert.False(SaveController.IsLoading);
    }

    [Fact]
    public void A_damaged_checkpoint_loads_the_default_preset_and_is_kept_aside()
    {
        using var _ = MainThread.Use();
        var world = StartedWorld();
        // This text cannot be parsed as a record. The load falls back to the five-part default
        // preset and moves the bad text to a file whose name begins with the key.
        Prefs.SetString("CheckpointSaveKey", "not a record");
        SaveWorld.RunUntil(world.Saves.LoadCheckPoint());
        Runtime.Frame();
        Assert.Equal(5, world.LiveParts().Count);
        Assert.Single(Directory.GetFiles(DataDir, "CheckpointSaveKey.damaged*"));
    }

    [Fact]
    public void Clearing_keeps_parts_that_survive_loads_and_holds_the_flag_one_second_of_real_time()
    {
        var world = StartedWorld();
        var kept = world.Place("wall", new Vector3(-5, 0, 0));
        kept.gameObject.AddComponent<DontDestroyOnSceneLoad>();
        int cleared = 0;
        world.Saves.OnSceneCleared.AddListener(() => cleared++);
        // With game time stopped, a timer on scaled time would never run out, so the flag can only
        // clear by real time.
        Time.timeScale = 0f;
        world.Saves.ClearAllBuildingPart();
        Assert.True(SaveController.IsClearing);
        Runtime.Frame();
        Assert.Equal([kept], world.LiveParts());
        Assert.Equal(1, cleared);
        // At 1/60 s a frame, the 56 frames so far come to about 0.93 s and the flag still holds.
        // Ten more make 1.1 s, past the one second.
        Runtime.Frames(55);
        Assert.True(SaveController.IsClearing);
        Runtime.Frames(10);
        Assert.False(SaveController.IsClearing);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Parts_marked_to_ignore_saves_stay_out_of_records()
    {
        var world = StartedWorld();
        var crate = world.Place("crate", new Vector3(9, 0, 9));
        crate.GetComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingBasicsCondition>()!.m_IgnoreSaveLoad = true;
        // The scene holds six parts now. The count of 5 shows that the marked crate was left out.
        Assert.Equal(5, world.Saves.CreateSaveData("x", null).Data.Count);
    }
}
