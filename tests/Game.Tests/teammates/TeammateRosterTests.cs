/*
 * Checks how TeammateController spawns, opens, looks up, resets and clears teammates, and how it
 * restores them from saved state. TestRoster.Build makes a fresh roster from Crew, with AtStart
 * available from the beginning, and Prefs carries opened ids from one roster to the next.
 * Preferences a roster should read must therefore be written before Build. The restore tests pass
 * a TeammateSpawnState to SpawnTeammateByActivity and compare the resulting command, item, mode,
 * seat and position with the table row.
 */
using System.Numerics;
using Engine;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Game.Tests.teammates;

public class TeammateRosterTests : GameFixture
{
    /// <summary>
    /// The order matters: Bralvik is the first id outside AtStart, which decides whom roster.Test()
    /// opens, and Tamsik comes after it.
    /// </summary>
    static readonly string[] Crew = ["Quabo", "Veskar", "Lundrel", "Bralvik", "Tamsik"];
    static readonly string[] AtStart = ["Quabo", "Veskar", "Lundrel"];

    [Fact]
    public void Default_spawning_puts_each_available_teammate_at_its_own_point_named_after_it()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        roster.SpawnTeammatesDefault();
        Assert.Equal(AtStart, roster.Names);
        Assert.Equal(AtStart.Select(id => "Teammate_" + id), roster.Teammates.Select(t => t.transform.root.name));
        var spots = roster.Teammates.Select(t => t.transform.position).ToArray();
        // Together with the next check this demands different points from the known set, without
        // fixing which teammate gets which.
        Assert.Equal(3, spots.Distinct().Count());
        Assert.All(spots, s => Assert.Contains(s, TestRoster.SpawnPositions));
        // The spawn points are turned by 90 degrees, yet default spawning leaves teammates
        // unturned. Opening one takes over the turn of its point instead.
        Assert.All(roster.Teammates, t => Assert.Equal(Quaternion.Identity, t.transform.rotation));
    }

    [Fact]
    public void An_opened_teammate_is_saved_appears_at_point_zero_once_and_comes_back_with_the_others_after_a_restart()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        roster.SpawnTeammatesDefault();
        roster.OpenTeammate("Tamsik", save: true);
        // The repeat must change nothing: the saved count stays 1 and only one Tamsik stands in
        // the roster.
        roster.OpenTeammate("Tamsik", save: true);
        Assert.Equal(1, Prefs.GetInt("NumOpenedTeammates", 0));
        Assert.Equal("Tamsik", Prefs.GetString("OpenedTeammateID0", ""));
        var tamsik = Assert.Single(roster.Teammates, t => t.teamateID == "Tamsik");
        Assert.Equal(TestRoster.SpawnPositions[0], tamsik.transform.position);
        // Opened with the spawn point's turn, not turned to zero.
        Assert.Equal(90f, tamsik.transform.eulerAngles.Y, 0.01f);
        Assert.Equal(4, roster.Teammates.Count);

        // The old roster is of no use after this, so a new one is built and has only the
        // preferences to learn of Tamsik from.
        Restart();
        roster = TestRoster.Build(Crew, AtStart);
        Assert.True(roster.IsTeammateAvailable("Tamsik"));
        Assert.False(roster.IsTeammateAvailable("Bralvik"));
        roster.SpawnTeammatesDefault();
        // Teammates available from the start come first, opened ones after them.
        Assert.Equal(["Quabo", "Veskar", "Lundrel", "Tamsik"], roster.Names);
    }

    [Fact]
    public void The_second_opened_teammate_takes_point_one_and_opening_without_saving_leaves_the_preferences()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        // The point index follows the number opened before: Bralvik takes 0, so Tamsik gets 1.
        // This holds with saving off, while the stored count stays 0.
        roster.OpenTeammate("Bralvik", save: false);
        roster.OpenTeammate("Tamsik", save: false);
        Assert.Equal(TestRoster.SpawnPositions[1], roster.GetTeammateByName("Tamsik")!.transform.position);
        Assert.Equal(0, Prefs.GetInt("NumOpenedTeammates", 0));
    }

    [Fact]
    public void The_roster_test_opens_the_first_template_that_is_not_available()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        // Nobody has been spawned, but Quabo, Veskar and Lundrel count as available, so the search
        // passes them and stops at Bralvik.
        roster.Test();
        Assert.Equal(["Bralvik"], roster.Names);
        Assert.True(roster.GetTeammateByName("Bralvik", out var bralvik));
        Assert.Equal(TestRoster.SpawnPositions[0], bralvik!.transform.position);
        Assert.False(roster.GetTeammateByName("Tamsik", out var none));
        Assert.Null(none);
    }

    /// <summary>
    /// One row for each way to fail: an unknown id, no points at all, and a first point that is
    /// null. The Cyrillic text is compared in full, so rewording a log message breaks its row.
    /// </summary>
    public static TheoryData<string, int, bool, string> OpeningErrors => new()
    {
        // id; spawn points kept; first point emptied; log line
        { "Nobody", 5, false, "[Teammates] Нет префаба напарника с id Nobody" },
        { "Tamsik", 0, false, "[Teammates] Не заданы точки спавна напарников, Tamsik не открыт" },
        { "Tamsik", 5, true, "[Teammates] Точка спавна пустая, Tamsik не открыт" },
    };

    [Theory]
    [MemberData(nameof(OpeningErrors))]
    public void Opening_without_a_template_or_a_usable_point_only_logs(string id, int points, bool emptyFirst, string line)
    {
        var roster = TestRoster.Build(Crew, AtStart);
        // Keeps the first points entries: 5 removes nothing, 0 removes all five.
        roster.teammatesSpawnPoints.RemoveRange(points, roster.teammatesSpawnPoints.Count - points);
        if (emptyFirst) roster.teammatesSpawnPoints[0] = null!;
        var log = CaptureLog();
        roster.OpenTeammate(id, save: true);
        Assert.Contains(log, e => e.Message == line);
        // A failed opening must leave no trace, even with save: true: no teammate, no opened id
        // and no stored count.
        Assert.Empty(roster.Teammates);
        Assert.Empty(roster.openedTeammates);
        Assert.Equal(0, Prefs.GetInt("NumOpenedTeammates", 0));
    }

    [Fact]
    public void Opened_ids_that_are_empty_or_unknown_are_logged_and_never_spawned()
    {
        // Stored before Build, because the roster reads its opened ids from the preferences as it
        // is set up.
        Prefs.SetInt("NumOpenedTeammates", 3);
        Prefs.SetString("OpenedTeammateID0", "");
        Prefs.SetString("OpenedTeammateID1", "Ghost");
        Prefs.SetString("OpenedTeammateID2", "Tamsik");
        var log = CaptureLog();
        var roster = TestRoster.Build(Crew, AtStart);
        roster.SpawnTeammatesDefault();
        Assert.Equal(["Quabo", "Veskar", "Lundrel", "Tamsik"], roster.Names);
        // One line for the empty id and one for Ghost; Tamsik has a template and causes none.
        Assert.Equal(2, log.Count(e => e.Message.StartsWith("[Teammates] Opened teammate ")));
        Assert.False(roster.IsTeammateAvailable(""));
    }

    /// <summary>
    /// The shorter of stored count and stored ids limits the reading. A count of 1000 with one id
    /// reads one entry, and a count of 2 with three ids never reaches Bralvik. Ghost stored three
    /// times stays in the list three times but is logged once.
    /// </summary>
    public static TheoryData<int, string[], string[], int> StoredRosters => new()
    {
        // stored count; ids stored under index 0, 1, ...; ids read; "has no template" lines
        { 1000, ["Ghost"], ["Ghost"], 1 },
        { 500, ["Tamsik"], ["Tamsik"], 0 },
        { 4, ["Ghost", "Ghost", "Tamsik", "Ghost"], ["Ghost", "Ghost", "Tamsik", "Ghost"], 1 },
        { 2, ["Tamsik", "Ghost", "Bralvik"], ["Tamsik", "Ghost"], 1 },
    };

    [Theory]
    [MemberData(nameof(StoredRosters))]
    public void The_stored_roster_count_reads_no_further_than_the_stored_ids_and_says_each_missing_template_once(int count, string[] stored, string[] read, int lines)
    {
        Prefs.SetInt("NumOpenedTeammates", count);
        for (int i = 0; i < stored.Length; i++) Prefs.SetString("OpenedTeammateID" + i, stored[i]);
        var log = CaptureLog();
        var roster = TestRoster.Build(Crew, AtStart);
        Assert.Equal(read, roster.openedTeammates);
        Assert.Equal(lines, log.Count(e => e.Message.StartsWith("[Teammates] Opened teammate ")));
        roster.SpawnTeammatesDefault();
        // The three from the start always spawn, and Tamsik makes four when its id was read. Ghost
        // adds nobody, having no template.
        Assert.Equal(read.Contains("Tamsik") ? 4 : 3, roster.Teammates.Count);
    }

    [Fact]
    public void An_index_lookup_answers_only_for_a_live_spawned_teammate()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        roster.SpawnTeammatesDefault();
        var log = CaptureLog();
        Assert.False(roster.IsValidId(5, out var missing));
        Assert.Null(missing);
        Assert.Contains(log, e => e.Message == "Index 5 is out of bounds.");
        Assert.True(roster.IsValidId(1, out var second));
        Assert.Equal("Veskar", second!.teamateID);
        EngineObject.Destroy(roster.Teammates[1].gameObject);
        // Lets the destruction take effect before the lookup.
        Runtime.Frame();
        // Index 1 now answers false, which also shows that Lundrel has not slid down from index 2
        // into the freed place.
        Assert.False(roster.IsValidId(1, out _));
    }

    [Fact]
    public void Clearing_twice_removes_every_teammate_unregisters_each_once_and_leaves_nothing_behind()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        roster.SpawnTeammatesDefault();
        Assert.Equal(3, CommandsManager.Instance!.GetRegisteredCommandExecuters().Count);
        roster.ClearAllTeammates();
        // The second call meets an already emptied roster and must pass without an error.
        roster.ClearAllTeammates();
        // Destroyed objects need this frame to go before Live() searches the scene for survivors.
        Runtime.Frame();
        Assert.Empty(roster.Teammates);
        Assert.Empty(roster.Names);
        Assert.Empty(TestRoster.Live());
        Assert.Empty(CommandsManager.Instance.GetRegisteredCommandExecuters());
    }

    [Fact]
    public void Reset_puts_each_teammate_at_its_own_spawn_point_upright_and_idle()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        roster.SpawnTeammatesDefault();
        foreach (var t in roster.Teammates)
        {
            // Moves the root away and tips it by 80 degrees, so that the reset has both a position
            // and a tilt to undo; the command below gives it something to cancel.
            t.transform.root.SetPositionAndRotation(new Vector3(40, 3, 40), QuaternionUtil.Euler(0, 45, 80));
            CommandsManager.Instance!.ExecuteCommand("MoveToPoint", t, null, new GameObject("Far").transform, null);
        }
        roster.ResetAllTeammates();
        for (int i = 0; i < 3; i++)
        {
            var t = roster.Teammates[i];
            Near(TestRoster.SpawnPositions[i], t.transform.position);
            // A dot product of unit quaternions near 1 means nearly the same rotation; this bound
            // allows about half a degree.
            Assert.True(Quaternion.Dot(Quaternion.Identity, t.transform.rotation) > 0.99999f);
            Assert.Null(t.currentCommand);
        }
    }

    /// <summary>A carriable crate and a placed bench with teammate seats, both owned by Quabo; the crate is the first owned part.</summary>
    static (BuildingPart bench, Carriable crate) Owned()
    {
        var crate = new GameObject("Crate");
        crate.AddComponent<BuildingPart>().Owner.Add("Quabo");
        var carriable = crate.AddComponent<Carriable>();
        var bench = EngineObject.Instantiate(TestRoster.BenchTemplate(), new Vector3(0, 0, 6), Quaternion.Identity);
        bench.Owner.Add("Quabo");
        return (bench, carriable);
    }

    /// <summary>
    /// Allows a tenth of a millimetre for rounding where exact equality would be too strict.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Carrying a device and running leave the current command null, since they are states and not
    /// commands. Patrolling, sitting and moving each come back as a command. The last row combines
    /// two: the crate is in hand while MoveToPoint is current.
    /// </summary>
    public static TheoryData<string, TeammateSpawnState, string?, bool, bool, bool> Restores => new()
    {
        // case; saved state; current command afterwards; holds the crate; runs; sits
        { "device", new TeammateSpawnState { isHasDevice = true }, null, true, false, false },
        { "run", new TeammateSpawnState { isRun = true }, null, false, true, false },
        { "patrol", new TeammateSpawnState { isPatrol = true, patrolPoints = [new CustomVector(1, 0, 1), new CustomVector(2, 0, 5)] }, "Patrol", false, false, false },
        { "sitting", new TeammateSpawnState { isSit = true }, "Use", false, false, true },
        { "moving", new TeammateSpawnState { isMoveToPoint = true, movePoint = new CustomVector(5, 0, 5), spawnPoint = new CustomVector(2, 0, 2), spawnRotation = new CustomVector(0, 30, 0) }, "MoveToPoint", false, false, false },
        { "moving with a device", new TeammateSpawnState { isHasDevice = true, isMoveToPoint = true, movePoint = new CustomVector(5, 0, 5), spawnPoint = new CustomVector(2, 0, 2) }, "MoveToPoint", true, false, false },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_saved_teammate_comes_back_doing_what_it_did(string @case, TeammateSpawnState state, string? command, bool holds, bool runs, bool sits)
    {
        var roster = TestRoster.Build(Crew, AtStart);
        // The device row sets only a flag and names no object, so the crate and the bench must
        // stand in the scene, owned by Quabo, before the restore begins.
        var (bench, crate) = Owned();
        // The restore has to be complete on return, without waiting for a frame; the frame that
        // follows lets the behaviours take up the restored command.
        Assert.True(roster.SpawnTeammateByActivity(roster.GetTeammatePrefabByName("Quabo"), state).IsCompletedSuccessfully, @case);
        Runtime.Frame();
        var quabo = Assert.Single(roster.Teammates);
        Assert.Null(roster.CurrentTeammate);
        Assert.Equal(command, quabo.currentCommandID);
        // Checked in both directions: rows without a device must not end up with the crate in
        // hand.
        Assert.Equal(holds, ReferenceEquals(quabo.npcInteraction!.currentItem, crate));
        Assert.Equal(holds, quabo.Context.itemInHands);
        Assert.Equal(runs, quabo.CommandState("Run"));
        Assert.Equal(sits, quabo.IsSitting);
        var seats = bench.GetComponentsInChildren<SitdownInterface>();
        if (sits) Near(seats[0].GetPositionAndRotation().position, quabo.transform.position);
        // The saved vectors come back as transforms, and their order is part of the check because
        // it is the route.
        if (state.isPatrol) Assert.Equal([new Vector3(1, 0, 1), new Vector3(2, 0, 5)], quabo.currentCommand!.GetData<List<Transform>>()!.Select(p => p.position));
        if (state.isMoveToPoint)
        {
            Assert.Equal(new Vector3(2, 0, 2), quabo.transform.position);
            var marker = quabo.currentCommand!.GetData<Transform>()!;
            // The saved target has no object of its own, so the restore makes a marker at that
            // position to serve as the command's data.
            Assert.Equal(("NewPointToMove", new Vector3(5, 0, 5)), (marker.name, marker.position));
        }
        else if (!state.isPatrol && !sits) Assert.Contains(quabo.transform.position, TestRoster.SpawnPositions);
    }

    [Fact]
    public void A_patrol_record_without_points_spawns_the_teammate_where_it_stood_without_the_patrol()
    {
        var roster = TestRoster.Build(Crew, AtStart);
        var log = CaptureLog();
        // patrolPoints is left unset here. The restore must still finish, using spawnPoint for the
        // position and logging instead of starting a patrol.
        var restore = roster.SpawnTeammateByActivity(roster.GetTeammatePrefabByName("Veskar"),
            new TeammateSpawnState { isPatrol = true, spawnPoint = new CustomVector(3, 0, 4) });
        Assert.True(restore.IsCompletedSuccessfully);
        var veskar = Assert.Single(roster.Teammates);
        Assert.Equal(new Vector3(3, 0, 4), veskar.transform.position);
        Assert.Null(veskar.currentCommand);
        Assert.Contains(log, e => e.Message == "Patrol without points for Veskar");
        roster.SpawnTeammatesDefault();
        // Default spawning skips Veskar, who is already there, and appends the other two, hence
        // the changed order.
        Assert.Equal(["Veskar", "Quabo", "Lundrel"], roster.Names);
    }
}
