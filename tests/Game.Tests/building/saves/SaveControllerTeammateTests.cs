/*
 * Checks what a save record stores about teammates and the seats they take, and how loading that
 * record puts them back. A test takes the main thread, prepares the level and roster, most often
 * through Start, gives the teammates something to do, and then inspects either a SaveData record
 * or the live teammates after a load. Start fills the shared world and roster fields, which Mate
 * and Busy read, so it has to run before them. Records can pass through JSON text on the way, so
 * that what is loaded is what a save file could hold.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Game.Tests.teammates;
using TestSupport;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Game.Tests.building.saves;

public class SaveControllerTeammateTests : GameFixture
{
    /// <summary>
    /// Both fields are null until Start assigns them, or until the test that builds its own empty
    /// roster does so by hand.
    /// </summary>
    SaveWorld world = null!;
    TeammateController roster = null!;

    /// <summary>A started game whose roster knows Ann, Bob, Cid and Dee (all available) and Eve (not available); the default preset spawned the four.</summary>
    void Start(Action? level = null)
    {
        Prefs.SetInt("IsTutorialDone", 1);
        // Init is held back here because the template, the level's furniture and the roster below
        // have to exist when Saves.Init loads the first scene.
        world = SaveWorld.Build(init: false);
        world.Manager.m_BuildingPartReferences.Add(TestRoster.BenchTemplate());
        level?.Invoke();
        roster = TestRoster.Build(["Ann", "Bob", "Cid", "Dee", "Eve"], ["Ann", "Bob", "Cid", "Dee"]);
        world.Saves.Init();
        Runtime.Frame();
    }

    /// <summary>A bench that is the level's own, laid out as the level lays out its furniture: kept across loads, never recorded.</summary>
    static BuildingPart LevelBench(string name, Vector3 at)
    {
        var part = EngineObject.Instantiate(TestRoster.BenchTemplate(), at, Quaternion.Identity);
        // This name is what a record uses for the level's own furniture: a seat on "CrewBench" is
        // saved under "level:CrewBench".
        part.name = name;
        part.m_State = BuildingPart.StateType.PLACED;
        part.gameObject.AddComponent<DontDestroyOnSceneLoad>();
        part.TryGetBasicsCondition!.m_IgnoreSaveLoad = true;
        return part;
    }

    Teammate Mate(string id) => roster.GetTeammateByName(id)!;

    /// <summary>
    /// Writes the record to JSON and reads it back, so the loaded copy shares no objects with the
    /// one just created and a value lost in the text shows up as a failed check.
    /// </summary>
    static SaveData ThroughText(SaveData record) => SaveRecordJson.Read(SaveRecordJson.Write(record, pretty: true));

    /// <summary>
    /// The names returned are all equal, so the length is what counts: the number of living walk
    /// markers. The IsAlive filter keeps destroyed markers out of that count.
    /// </summary>
    static string[] MarkerNames() => EngineObject.FindObjectsByType<Transform>().Where(t => EngineObject.IsAlive(t) && t.gameObject.name == "NewPointToMove").Select(t => t.gameObject.name).ToArray();

    /// <summary>Ann holds a crate, Bob sits on the bench, Cid runs to a point, Dee idles.</summary>
    BuildingPart Busy()
    {
        var crate = world.Place("crate", new Vector3(2, 0, 12));
        Mate("Ann").npcInteraction!.SetItem(crate.GetComponent<Carriable>()!);
        var bench = world.Place("bench", new Vector3(-4, 0, 12));
        CommandsManager.Instance!.ExecuteCommand("Use", Mate("Bob"), bench.GetComponentInChildren<SitdownInterface>()!, true, null);
        // The target is deliberately not called "NewPointToMove", so MarkerNames does not count it
        // and sees just the markers made when a walk is restored.
        var target = new GameObject("Target").transform;
        target.position = new Vector3(4, 0, 6);
        var cid = Mate("Cid");
        // Tests expect exactly this position in the record and again after a load, even though a
        // frame runs at the end of this method.
        cid.transform.root.position = new Vector3(2, 0, 3);
        // Run is given first and MoveToPoint second. The record then names MoveToPoint as the
        // action, while the running is kept apart from it in the IsRun flag.
        CommandsManager.Instance.ExecuteCommand("Run", cid, null, null);
        CommandsManager.Instance.ExecuteCommand("MoveToPoint", cid, null, target, null);
        Runtime.Frame();
        return bench;
    }

    /// <summary>
    /// Compares the record with the scene set up by Busy, one teammate for each kind of activity:
    /// holding, sitting, walking and idling.
    /// </summary>
    [Fact]
    public void A_record_holds_each_teammate_with_what_it_does_and_the_seats_teammates_take()
    {
        using var _ = MainThread.Use();
        Start();
        var bench = Busy();
        var record = world.Saves.CreateSaveData("x", null);

        Assert.Equal(["Ann", "Bob", "Cid", "Dee"], record.TeammateStates.Select(t => t.TeammateName));
        var (ann, bob, cid, dee) = (record.TeammateStates[0], record.TeammateStates[1], record.TeammateStates[2], record.TeammateStates[3]);
        // Holding an item is not a command, so Ann's action name is empty and the crate's
        // identifier in DeviceInHands is the one sign of what she does.
        Assert.Equal(("", "crate"), (ann.TeammateAction.ActionName, ann.TeammateAction.DeviceInHands));
        Assert.Equal("Use", bob.TeammateAction.ActionName);
        Assert.Equal(("MoveToPoint", true), (cid.TeammateAction.ActionName, cid.IsRun));
        Assert.Equal(new Vector3(4, 0, 6), cid.TeammateAction.MoveToPointPosition.ToVector3());
        Assert.Equal(new Vector3(2, 0, 3), cid.TeammatePosition.ToVector3());
        // The position is stored twice, on the teammate's state and on its action, and the two
        // have to agree.
        Assert.Equal(cid.TeammatePosition.ToVector3(), cid.TeammateAction.ActualPosition.ToVector3());
        Assert.Equal(("", "", false), (dee.TeammateAction.ActionName, dee.TeammateAction.DeviceInHands, dee.IsRun));
        var seat = Assert.Single(record.SitPoints);
        // A seat entry names the sitter and the part's identifier, and adds the seat's index in
        // SitdownInterface.Instances. Bob was given the first seat found under the bench, so the
        // index of that seat is expected.
        Assert.Equal(("Bob", "bench"), (seat.SitterName, seat.SitID));
        Assert.Equal(SitdownInterface.Instances.IndexOf(bench.GetComponentInChildren<SitdownInterface>()!), seat.SitterID);
        // The parts carry the same facts from their side: the crate and the bench each list the
        // teammate using them as owner.
        Assert.Equal(["Ann"], record.Data.Single(p => p.m_Identifier == "crate").m_Owner);
        Assert.Equal(["Bob"], record.Data.Single(p => p.m_Identifier == "bench").m_Owner);
    }

    [Fact]
    public void Teammates_come_back_with_their_activity_and_nothing_is_doubled_over_two_loads()
    {
        using var _ = MainThread.Use();
        Start();
        Busy();
        var record = ThroughText(world.Saves.CreateSaveData("x", null));
        // The checkpoint is taken while Busy's arrangement is still live and before the first
        // load, so both loads restore the same situation and one Check fits both.
        world.Saves.SaveCheckPoint();

        Assert.True(world.Saves.LoadData(record, false, true, true, null));
        Runtime.Frame();
        Check();

        SaveWorld.RunUntil(world.Saves.LoadCheckPoint());
        Runtime.Frame();
        Check();

        // Looks up each part and teammate afresh, since a load may have replaced the earlier
        // objects. The exact counts are what catch doubling: a second load that added to the first
        // would give eight teammates or two crates.
        void Check()
        {
            Assert.Equal(4, TestRoster.Live().Length);
            Assert.Equal(["Ann", "Bob", "Cid", "Dee"], roster.Names.Order());
            var crate = world.LiveParts().Single(p => p.m_GeneralSettings.m_Identifier == "crate");
            Assert.Same(crate.GetComponent<Carriable>(), Mate("Ann").npcInteraction!.currentItem);
            Assert.True(Mate("Ann").Context.itemInHands);
            var bench = world.LiveParts().Single(p => p.m_GeneralSettings.m_Identifier == "bench");
            var seats = bench.GetComponentsInChildren<SitdownInterface>();
            // Bob must be known to the seat as its sitter and must also stand at the seat's
            // position, and the bench's second seat has to stay free.
            Assert.Same(Mate("Bob").GetComponentInChildren<TB_SitDown>(), seats[0].sitter);
            Assert.False(seats[1].busy);
            Assert.Equal(seats[0].transform.position, Mate("Bob").transform.position);
            var cid = Mate("Cid");
            Assert.Equal(new Vector3(2, 0, 3), cid.transform.position);
            Assert.True(cid.Context.running);
            Assert.Equal("MoveToPoint", cid.currentCommandID);
            var marker = cid.currentCommand!.GetData<Transform>()!;
            Assert.Equal(("NewPointToMove", new Vector3(4, 0, 6)), (marker.gameObject.name, marker.position));
            // Cid is the one walker, so one marker is right. A marker left over from the first
            // load would make it two on the second check.
            Assert.Single(MarkerNames());
            // Dee had no command, so she is expected at a spawn point, unturned and still without
            // one.
            Assert.Contains(Mate("Dee").transform.position, TestRoster.SpawnPositions);
            Assert.Equal(Quaternion.Identity, Mate("Dee").transform.rotation);
            Assert.Null(Mate("Dee").currentCommand);
        }
    }

    [Fact]
    public void Recorded_teammates_not_available_are_left_out_and_one_without_a_template_breaks_nothing()
    {
        using var _ = MainThread.Use();
        Start();
        var log = CaptureLog();
        // "Gus" was opened in an earlier version and has no template any more.
        roster.openedTeammates.Add("Gus");
        // The three records share this walk. If Eve or Gus were partly restored, their walk could
        // leave a marker beside Ann's, which the check for a single marker would catch.
        var walk = new TeammateAction { ActionName = "MoveToPoint", MoveToPointPosition = new CustomVector(1, 0, 1) };
        var record = new SaveData
        {
            TeammateStates =
            [
                new TeammateState { TeammateName = "Eve", TeammateAction = walk },
                new TeammateState { TeammateName = "Gus", TeammateAction = walk },
                new TeammateState { TeammateName = "Ann", TeammateAction = walk },
            ],
        };
        // The load still reports success, although Gus, listed before Ann, cannot be restored: one
        // bad entry must not stop those after it.
        Assert.True(world.Saves.LoadData(record, false, true, true, null));
        Runtime.Frame();
        // Bob, Cid and Dee are not in the record and are present all the same, so a record with
        // some teammates missing does not remove the available ones.
        Assert.Equal(["Ann", "Bob", "Cid", "Dee"], roster.Names);
        Assert.Equal("MoveToPoint", Mate("Ann").currentCommandID);
        Assert.Single(MarkerNames());
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Teammate Gus couldn't be restored", StringComparison.Ordinal));
        // The flag is static and has to be cleared even when a teammate failed, or the controller
        // would still count as loading after LoadData has returned.
        Assert.False(SaveController.IsLoading);
    }

    [Fact]
    public void A_preset_loaded_without_teammates_respawns_the_default_ones_at_the_spawn_points()
    {
        using var _ = MainThread.Use();
        Start();
        // Gives the teammates commands, a seat and a new position first, so that there is
        // something for the default preset to reset.
        Busy();
        world.Saves.LoadDefaultScene(false, false);
        Runtime.Frame();
        Assert.Equal(4, TestRoster.Live().Length);
        Assert.All(roster.Teammates, t => Assert.Contains(t.transform.position, TestRoster.SpawnPositions));
        Assert.All(roster.Teammates, t => Assert.Null(t.currentCommand));
        Assert.Empty(MarkerNames());
    }

    /// <summary>
    /// Takes three records from one world while the crate passes from the player to Ann, to show
    /// that owner marks are worked out anew each time and that an old record is not changed by
    /// later ones.
    /// </summary>
    [Fact]
    public void Marks_are_rebuilt_a_held_part_carries_its_teammate_alone_and_a_seat_part_each_sitter_once()
    {
        using var _ = MainThread.Use();
        Start();
        var crate = world.Place("crate", new Vector3(2, 0, 12));
        world.Hands.SetItem(crate.GetComponent<Carriable>()!);
        var first = world.Saves.CreateSaveData("first", null);
        world.Hands.Remove();
        Mate("Ann").npcInteraction!.SetItem(crate.GetComponent<Carriable>()!);
        var bench = world.Place("bench", new Vector3(-4, 0, 12));
        var seats = bench.GetComponentsInChildren<SitdownInterface>();
        CommandsManager.Instance!.ExecuteCommand("Use", Mate("Bob"), seats[0], true, null);
        CommandsManager.Instance.ExecuteCommand("Use", Mate("Cid"), seats[1], true, null);
        Runtime.Frame();
        // This record is thrown away; making it is the point. If marks were added to the earlier
        // ones, the crate would end with "Player", "Ann", "Ann" instead of "Ann" alone, and the
        // bench would list Bob and Cid twice.
        world.Saves.CreateSaveData("second", null);
        var third = world.Saves.CreateSaveData("third", null);

        Assert.Equal(["Ann"], crate.Owner);
        Assert.Equal(["Bob", "Cid"], bench.Owner);
        Assert.Equal(2, third.SitPoints.Length);
        // A record made earlier keeps the marks it was made with.
        Assert.True(first.DeviceInHands);
        Assert.Equal(["Player"], first.Data.Single(p => p.m_Identifier == "crate").m_Owner);
    }

    [Fact]
    public void Without_a_record_the_player_goes_to_the_spawn_point_as_at_start()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        world = SaveWorld.Build(init: false);
        // Does the work of Start by hand, because this test needs a roster without teammates and a
        // spawn point set before Init.
        roster = TestRoster.Build([], []);
        roster.playerSpawnPoint = new Vector3(1, 0, -7);
        world.Hands.transform.position = new Vector3(8, 3, 8);
        world.Saves.Init();
        Runtime.Frame();
        Assert.Equal(new Vector3(1, 0, -7), world.Hands.transform.position);
        // Moves the player away again, since otherwise the second check would pass on the position
        // left by Init, even if loading null did nothing.
        world.Hands.transform.position = new Vector3(8, 3, 8);
        world.Saves.LoadData(null, false, true, true, null);
        Assert.Equal(new Vector3(1, 0, -7), world.Hands.transform.position);
    }

    /// <summary>
    /// Builds the record of a teammate standing at the given position. With patrol points the
    /// action is a patrol over them; without any it is a walk to (1, 0, 1).
    /// </summary>
    static TeammateState Walking(string name, Vector3 at, params Vector3[] patrol) => new()
    {
        TeammateName = name,
        TeammatePosition = new CustomVector(at),
        TeammateAction = patrol.Length > 0
            ? new TeammateAction { ActionName = "Patrol", PatrolPoints = patrol.Select(p => new CustomVector(p)).ToArray() }
            : new TeammateAction { ActionName = "MoveToPoint", MoveToPointPosition = new CustomVector(1, 0, 1) },
    };

    const string Twice = "Teammate Ann is recorded more than once; the later record is skipped";
    /// <summary>
    /// Serves both rows with x = 2000. In the patrol row that is the first patrol point, while the
    /// teammate's own position (2, 0, 3) lies inside, so a far patrol point is enough to send it to
    /// a spawn point.
    /// </summary>
    const string Outside = "[Teammates] Ann was recorded at <2000, 0, 5>, outside the level; it comes back at a spawn point";

    /// <summary>
    /// The first record of a name wins and each later one gives a warning, so a hundred Anns give
    /// 99. An idle first record wins over a later walking one, leaving Ann without a command. An
    /// unknown name is reported once, however often it occurs, with its line break shown as "?".
    /// Eve is known but not available, so she is left out without a warning.
    /// </summary>
    public static TheoryData<string, TeammateState[], string[], string, bool> OddRecords => new()
    {
        // case; records; warnings said; Ann's command; Ann at a spawn point
        { "three Anns", [Walking("Ann", new(2, 0, 3)), Walking("Ann", new(4, 0, 3)), Walking("Ann", new(6, 0, 3))], [Twice, Twice], "MoveToPoint", false },
        { "a hundred Anns", Enumerable.Range(0, 100).Select(i => Walking("Ann", new(2, 0, 3))).ToArray(), Enumerable.Repeat(Twice, 99).ToArray(), "MoveToPoint", false },
        { "an idle Ann first", [new TeammateState { TeammateName = "Ann" }, Walking("Ann", new(2, 0, 3))], [Twice], "", true },
        {
            "unknown names",
            [Walking("Zed", new(2, 0, 3)), Walking("Ann", new(2, 0, 3)), Walking("Zed", new(2, 0, 3)), Walking("Yol\nforged line", new(2, 0, 3)), Walking("Eve", new(2, 0, 3))],
            ["The record names an unknown teammate 'Zed'; it is skipped", "The record names an unknown teammate 'Yol?forged line'; it is skipped"],
            "MoveToPoint", false
        },
        { "far outside", [Walking("Ann", new(2000, 0, 5))], [Outside], "MoveToPoint", true },
        { "a patrol far outside", [Walking("Ann", new(2, 0, 3), new(2000, 0, 5), new(4, 0, 5))], [Outside], "Patrol", true },
    };

    /// <summary>
    /// Runs each row through JSON text and a full load; the kind is passed as the assertion
    /// message, so a refused load names its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddRecords))]
    public void Odd_teammate_records_bring_one_teammate_per_id_inside_the_level_and_say_what_they_skip(string kind, TeammateState[] records, string[] warnings, string command, bool atSpawnPoint)
    {
        using var _ = MainThread.Use();
        Start();
        // Set before the load, which judges the records against it. The x values from 1 to 6 used
        // in the rows lie inside, and 2000 lies far outside.
        roster.levelBounds = new Bounds(new Vector3(0, 5, 5), new Vector3(60, 30, 60));
        var log = CaptureLog();
        Assert.True(world.Saves.LoadData(ThroughText(new SaveData { TeammateStates = records }), false, true, true, null), kind);
        Runtime.Frame();

        Assert.Equal(4, TestRoster.Live().Length);
        Assert.Equal(["Ann", "Bob", "Cid", "Dee"], roster.Names.Order());
        var ann = Mate("Ann");
        Assert.Equal(command, ann.currentCommandID ?? "");
        if (atSpawnPoint) Assert.Contains(ann.transform.position, TestRoster.SpawnPositions);
        else Assert.Equal(new Vector3(2, 0, 3), ann.transform.position);
        // Warnings starting with "Read " are left out of the comparison. The others must match in
        // text, number and order.
        Assert.Equal(warnings, log.Where(l => l.Level == LogLevel.Warning && !l.Message.StartsWith("Read ", StringComparison.Ordinal)).Select(l => l.Message));
    }

    [Fact]
    public void A_teammate_seated_on_the_level_s_own_furniture_is_named_by_its_id_and_seated_there_again_after_a_restart()
    {
        using (MainThread.Use())
        {
            // The second bench makes the name matter: with a single one, a seat restored on the
            // wrong furniture could not be told from the right one.
            Start(() => { LevelBench("DummyBench", new Vector3(4, 0, 8)); LevelBench("CrewBench", new Vector3(-4, 0, 8)); });
            var bench = EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.name == "CrewBench");
            // Bob takes the second seat here, but after the restart he is expected in the first
            // one. What is checked across the restart is the bench he sits on, not the place on
            // it.
            var seat = bench.GetComponentsInChildren<SitdownInterface>()[1];
            CommandsManager.Instance!.ExecuteCommand("Use", Mate("Bob"), seat, true, null);
            Runtime.Frame();
            Assert.Same(Mate("Bob").GetComponentInChildren<TB_SitDown>(), seat.sitter);

            var record = world.Saves.CreateSaveData("x", null);
            var sitting = Assert.Single(record.SitPoints);
            Assert.Equal(("Bob", "level:CrewBench"), (sitting.SitterName, sitting.SitID));
            // The level's bench gets no owner mark and no entry among the recorded parts, so the
            // seat entry alone links Bob to it.
            Assert.Empty(bench.Owner);
            Assert.DoesNotContain(record.Data, p => p.m_Identifier == "bench");
        }

        // The quit writes the autosave; the next start loads it into a level built afresh.
        Restart();
        using (MainThread.Use())
        {
            // The level has to be laid out again under the same names before Init runs, because
            // the saved seat refers to its bench by name.
            Start(() => { LevelBench("DummyBench", new Vector3(4, 0, 8)); LevelBench("CrewBench", new Vector3(-4, 0, 8)); });
            var bench = EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.name == "CrewBench");
            var bob = Mate("Bob");
            Assert.True(bob.Context.sitting);
            var seats = bench.GetComponentsInChildren<SitdownInterface>();
            Assert.Same(bob.GetComponentInChildren<TB_SitDown>(), seats[0].sitter);
            Assert.Equal(seats[0].transform.position, bob.transform.position);
            Assert.All(EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.name == "DummyBench").GetComponentsInChildren<SitdownInterface>(), s => Assert.False(s.busy));
        }
    }
}
