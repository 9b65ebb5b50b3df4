/*
 * Checks where the roster puts teammates and the player, how it clears them, and how it restores a
 * teammate from a saved activity. TestRoster.Build takes the template ids and then the ids
 * available from the start, and its shared SpawnPositions are what spawned transforms are compared
 * with. Restoring goes through SpawnTeammateByActivity with a TeammateSpawnState, while direct
 * seating uses the Use command. Frames are run where destruction or behaviour selection has to
 * take effect before the result is read.
 */
using System.Numerics;
using Engine;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Game.Tests.teammates;

public class TeammateControllerTests : GameFixture
{
    [Fact]
    public void Clearing_an_empty_roster_does_nothing_and_finds_no_teammate_after()
    {
        var roster = TestRoster.Build(["Ann"], ["Ann"]);
        roster.ClearAllTeammates();
        Assert.Empty(roster.Teammates);
        roster.SpawnTeammatesDefault();
        roster.ClearAllTeammates();
        // The frame lets the destruction take effect before the live teammates are counted.
        Runtime.Frame();
        Assert.Empty(roster.Teammates);
        Assert.Empty(roster.Names);
        // A missing teammate gives null here, whereas a missing template makes
        // GetTeammatePrefabByName throw.
        Assert.Null(roster.GetTeammateByName("Ann"));
        Assert.Empty(TestRoster.Live());
    }

    [Fact]
    public void Default_spawning_brings_each_available_teammate_once_at_its_own_spawn_point_turned_to_zero()
    {
        // The saved count and the key with index 0 make Dee available although the second list
        // below omits her; Cid is in neither and stays out.
        Prefs.SetInt("NumOpenedTeammates", 1);
        Prefs.SetString("OpenedTeammateID0", "Dee");
        var roster = TestRoster.Build(["Ann", "Bob", "Cid", "Dee"], ["Ann", "Bob"]);
        roster.SpawnTeammatesDefault();
        // The second call must add nobody, so the names still hold three entries.
        roster.SpawnTeammatesDefault();
        Assert.Equal(["Ann", "Bob", "Dee"], roster.Names);
        Assert.False(roster.IsTeammateAvailable("Cid"));
        var spots = roster.Teammates.Select(t => t.transform.position).ToArray();
        Assert.Equal(3, spots.Distinct().Count());
        Assert.All(spots, s => Assert.Contains(s, TestRoster.SpawnPositions));
        Assert.All(roster.Teammates, t => Assert.Equal(Quaternion.Identity, t.transform.rotation));
    }

    /// <summary>
    /// Each array holds indices into SpawnPositions that get a slab. With three teammates to place,
    /// the cases run from no point covered to several, so that some spawns have to leave the
    /// points.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 0, 2, 3 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    public void A_spawn_point_under_a_placed_part_is_passed_over_and_with_none_free_the_nearest_free_floor_is_taken(int[] covered)
    {
        Game.Tests.teammates.movement.WalkerRig.FlatFloor(40f);
        var world = Game.Tests.building.saves.SaveWorld.Build(init: false);
        // The slab template must be registered before Place can find it by id. Its box is 1.6 wide
        // and, centred at 0.25 with height 0.5, rests on the floor at height 0.
        world.Manager.m_BuildingPartReferences.Add(Game.Tests.building.saves.SaveWorld.Template("slab", go =>
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(1.6f, 0.5f, 1.6f);
            box.center = new Vector3(0f, 0.25f, 0f);
        }).GetComponent<BuildingPart>()!);
        // ToArray places the slabs now. A lazy query would place them only when first read, after
        // the teammates had spawned, and again on each later read.
        var slabs = covered.Select(i => world.Place("slab", TestRoster.SpawnPositions[i])).ToArray();
        var roster = TestRoster.Build(["Ann", "Bob", "Cid"], ["Ann", "Bob", "Cid"]);

        roster.SpawnTeammatesDefault();

        Assert.Equal(["Ann", "Bob", "Cid"], roster.Names);
        var spots = roster.Teammates.Select(t => t.transform.position).ToArray();
        Assert.Equal(3, spots.Distinct().Count());
        var free = TestRoster.SpawnPositions.Where((_, i) => !covered.Contains(i)).ToArray();
        foreach (var at in spots)
        {
            // Clear of every slab's footprint, by the body's half width.
            Assert.All(slabs, slab => Assert.True(MathF.Abs(at.X - slab.transform.position.X) > 1.2f || MathF.Abs(at.Z - slab.transform.position.Z) > 1.2f, $"{at} stands in the slab at {slab.transform.position}"));
            // With at least three free points everyone must stand on one; with fewer, someone has
            // to use the floor, so only its height is checked.
            if (free.Length >= 3) Assert.Contains(at, free);
            else Assert.InRange(at.Y, -0.05f, 0.05f);
        }
        // Spawning must not push the slabs away to make room.
        Assert.All(slabs, slab => Assert.Contains(slab.transform.position, covered.Select(i => TestRoster.SpawnPositions[i])));
    }

    [Fact]
    public void A_template_looked_up_by_an_id_no_template_has_fails()
    {
        var roster = TestRoster.Build(["Ann"], ["Ann"]);
        // The lookup returns the template itself, not a copy.
        Assert.Same(roster.teammates[0], roster.GetTeammatePrefabByName("Ann"));
        Assert.Throws<KeyNotFoundException>(() => roster.GetTeammatePrefabByName("Zed"));
    }

    [Fact]
    public void The_player_goes_to_the_player_spawn_point()
    {
        var roster = TestRoster.Build([], []);
        var player = new GameObject("Player").AddComponent<PlayerDeviceInteraction>();
        player.transform.position = new Vector3(5, 2, 5);
        roster.playerSpawnPoint = new Vector3(1, 0, -7);
        // SpawnPlayer takes no argument, so it has to find the player already in the scene; the
        // height changes too, from 2 to 0.
        roster.SpawnPlayer();
        Assert.Equal(new Vector3(1, 0, -7), player.transform.position);
    }

    [Fact]
    public void A_teammate_patrolling_while_running_with_a_device_comes_back_as_one_teammate_doing_all_three()
    {
        var roster = TestRoster.Build(["Ann"], ["Ann"]);
        // The crate exists before the restore, and the check below wants this very object in Ann's
        // hands, not a new one.
        var crate = new GameObject("Crate");
        var part = crate.AddComponent<BuildingPart>();
        part.Owner.Add("Ann");
        crate.AddComponent<Carriable>();
        var state = new TeammateSpawnState
        {
            isHasDevice = true, deviceInHand = "crate", isRun = true, isPatrol = true,
            patrolPoints = [new CustomVector(1, 0, 1), new CustomVector(4, 0, 1)],
        };
        var restore = roster.SpawnTeammateByActivity(roster.teammates[0], state);
        // The task is not awaited, so the restore must have finished by the time the call returns;
        // no frame runs before the checks.
        Assert.True(restore.IsCompletedSuccessfully);
        var ann = Assert.Single(roster.Teammates);
        Assert.Null(roster.CurrentTeammate);
        Assert.Same(crate.GetComponent<Carriable>(), ann.npcInteraction!.currentItem);
        Assert.True(ann.Context.itemInHands);
        // Run is a state kept beside the current command, which is why it holds while Patrol is
        // the current one.
        Assert.True(ann.CommandState("Run"));
        Assert.Equal("Patrol", ann.currentCommandID);
        var points = ann.currentCommand!.GetData<List<Transform>>()!;
        Assert.Equal([new Vector3(1, 0, 1), new Vector3(4, 0, 1)], points.Select(p => p.position));
        // The device step spawned it, at a spawn point; the patrol goes on from there.
        Assert.Contains(ann.transform.position, TestRoster.SpawnPositions);
    }

    [Fact]
    public void A_sitting_teammate_whose_seats_are_all_taken_spawns_and_stays_idle()
    {
        var roster = TestRoster.Build(["Ann"], ["Ann"]);
        var bench = EngineObject.Instantiate(TestRoster.BenchTemplate());
        bench.Owner.Add("Ann");
        var stranger = new Stranger();
        // Every seat is taken before the spawn, so the restore finds none free. The frame later
        // gives selection a chance to act, and the stranger must still hold each seat.
        foreach (var seat in bench.GetComponentsInChildren<SitdownInterface>()) seat.SitDown(stranger);
        roster.SpawnTeammateByActivity(roster.teammates[0], new TeammateSpawnState { isSit = true });
        var ann = Assert.Single(roster.Teammates);
        Runtime.Frame();
        Assert.Null(ann.currentCommand);
        Assert.All(bench.GetComponentsInChildren<SitdownInterface>(), s => Assert.Same(stranger, s.sitter));
    }

    [Fact]
    public void A_teammate_on_a_seat_stands_up_when_the_seat_goes_and_gives_the_seat_back_when_it_goes_itself()
    {
        var roster = TestRoster.Build(["Ann", "Bob"], ["Ann", "Bob"]);
        roster.SpawnTeammatesDefault();
        var (ann, bob) = (roster.GetTeammateByName("Ann")!, roster.GetTeammateByName("Bob")!);
        var bench = EngineObject.Instantiate(TestRoster.BenchTemplate(), new Vector3(0, 0, 5), Quaternion.Identity);
        var seats = bench.GetComponentsInChildren<SitdownInterface>();
        CommandsManager.Instance!.ExecuteCommand("Use", ann, seats[0], true, null);
        CommandsManager.Instance.ExecuteCommand("Use", bob, seats[1], true, null);
        Runtime.Frame();
        Assert.True(ann.Context.sitting);
        Assert.Equal(seats[0].transform.position, ann.transform.position);
        // The seat's sitter is the teammate's sit-down behaviour, not the teammate itself.
        Assert.IsType<TB_SitDown>(seats[1].sitter);

        // Bob is cleared while still seated, so the seat must be released as part of his removal.
        roster.ClearAllTeammates();
        Runtime.Frame();
        Assert.False(seats[1].busy);

        roster.SpawnTeammatesDefault();
        // The earlier reference points at the cleared teammate, so Ann is looked up again after
        // respawning.
        ann = roster.GetTeammateByName("Ann")!;
        CommandsManager.Instance.ExecuteCommand("Use", ann, seats[0], true, null);
        Runtime.Frame();
        Assert.True(ann.Context.sitting);
        EngineObject.Destroy(bench.gameObject);
        // The seat's end drops the command; the next selection stands the teammate up.
        Runtime.Frames(2);
        Assert.False(ann.Context.sitting);
        Assert.Null(ann.currentCommand);
    }

    /// <summary>
    /// A sitter that ignores requests to stand up and belongs to no teammate, so the seats it holds
    /// can be recognised by reference.
    /// </summary>
    sealed class Stranger : ISitter
    {
        public Transform sitter { get; } = new GameObject("Stranger").transform;
        public void ForceStandUp() { }
    }
}
