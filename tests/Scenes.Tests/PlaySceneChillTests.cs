/*
 * Checks the places where teammates spend idle time: the points and their props, the timers that
 * send the crew there, and the walk to one of them. Start loads the scene and calls Init on the
 * manager by hand, then hands the manager to the test. Tests that need idle timers spawn the crew
 * afterwards and put the manager through DeactivateInit and Init again, so that it is set up with
 * the crew present. Point order matters, since tests pick points by index.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

public class PlaySceneChillTests : ScenesFixture
{
    /// <summary>
    /// Distance on the floor plane, with height left out: (1, 0, 2) and (4, 5, 6) are 5 apart, from
    /// 3 and 4.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    ChillZonesManager Start()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(5);
        // Started straight into the play scene, nobody runs the bootstrap: its call to the manager is made here.
        var manager = ChillZonesManager.Instance!;
        manager.Init();
        return manager;
    }

    [Fact]
    public void Seven_chill_points_stand_on_the_walkable_mesh_inside_their_rooms_with_their_props()
    {
        var manager = Start();
        var points = manager.chillPoints;
        // This order carries the index arithmetic below: 0 to 2 are sofas, 3 and 4 arcades, 5 and
        // 6 laptops.
        Assert.Equal(["Sofa 1", "Sofa 2", "Sofa 3", "Arcade 1", "Arcade 2", "Laptop 1", "Laptop 2"], manager.GetAllChillZones());
        Assert.Equal(["ChillSofa", "ChillSofa", "ChillSofa", "ChillArcade", "ChillArcade", "ChillLaptop", "ChillLaptop"], points.Select(p => p.command));
        Assert.Same(TeammateController.Instance, manager.teammateController);

        // Lounge, arcade corner and office, in that order, each holding its own room's spots and no other.
        Assert.Equal(points.Take(3), manager.ChillPointsIn(manager.areas[0]));
        Assert.Equal(points.Skip(3).Take(2), manager.ChillPointsIn(manager.areas[1]));
        Assert.Equal(points.Skip(5), manager.ChillPointsIn(manager.areas[2]));

        foreach (var point in points)
        {
            var data = point.Data!;
            Assert.Same(point.gameObject, data.gameObject);
            Assert.Equal("Point", data.Point!.name);
            Assert.Equal("PosePoint", data.PosePoint!.name);
            Assert.Empty(data.SiblingPointsDatas);
            Assert.False(data.IsBusy);
            // The search may reach 0.3 in any direction, but the next line allows only 0.1
            // sideways. A small height gap to the mesh is fine, a point beside it is not.
            Assert.True(NavMesh.SamplePosition(data.Point.position, out var hit, 0.3f, NavMesh.AllAreas), point.devConsoleName);
            Assert.InRange(Flat(hit.position, data.Point.position), 0f, 0.1f);
        }
        // Compares the exact type, so a sofa carrying a derived kind of point data would fail.
        Assert.All(points.Take(3), p => Assert.Equal(typeof(ChillPointData), p.Data!.GetType()));

        var level = GameObject.Find("Level")!.transform;
        // Counts from 1 to match the object names. For i = 1 the arcade is points[3] and the
        // laptop points[5]; for i = 2 they are points[4] and points[6].
        for (int i = 1; i <= 2; i++)
        {
            var arcade = Assert.IsType<ArcadePointData>(points[2 + i].Data);
            Assert.Same(level.Find($"ArcadeCorner/ArcadeMachine{i} Screen")!.GetComponent<ArcadeAutomat>(), arcade.arcadeAutomat);
            Assert.Equal(3, arcade.arcadeAutomat!.idleTextures.Length);
            Assert.Equal(4, arcade.arcadeAutomat.playingTextures.Length);

            var desk = Assert.IsType<LaptopPointData>(points[4 + i].Data);
            Assert.Same(level.Find($"Office/Laptop{i} Screen")!.GetComponent<Laptop>(), desk.laptop);
            Assert.NotNull(desk.laptop!.idleTexture);
            Assert.Equal(3, desk.laptop.workingTextures.Length);
            // The desk's lamp: off until a visit's "LampOn".
            var glow = desk.zoneItems[0].item!;
            Assert.Equal([(glow, true, "LampOn"), (glow, false, "LampOff")], desk.zoneItems.Select(z => (z.item!, z.state, z.animationEvent)));
            Assert.False(glow.activeSelf);
            // The true argument includes inactive objects; without it the light under the
            // switched-off glow would not be found.
            Assert.NotNull(glow.GetComponentInChildren<Light>(true));
        }
        // Each screen shows its own pictures on its own material.
        var screens = points.Skip(3).Take(2).Select(p => ((ArcadePointData)p.Data!).arcadeAutomat!.TargetMaterial).ToList();
        // A shared material would make one machine's picture change appear on the other.
        Assert.NotSame(screens[0], screens[1]);
        Assert.Same(points[3].Data is ArcadePointData a ? a.arcadeAutomat!.idleTextures[0] : null, screens[0]!.mainTexture);
    }

    [Fact]
    public void The_chill_dump_lists_the_points_and_the_idle_timers_of_the_spawned_crew()
    {
        var manager = Start();
        TeammateController.Instance!.SpawnTeammatesDefault();
        Runtime.Frames(3);
        // Start ran Init before the crew existed, so the manager is shut down and set up again to
        // give each spawned teammate a timer.
        manager.DeactivateInit();
        manager.Init();
        Runtime.Frames(60);

        var dump = ChillDump.Build();
        Assert.True((bool)dump["initialized"]!);
        var points = (JArray)dump["points"]!;
        Assert.Equal(7, points.Count);
        Assert.Equal("Sofa 1", (string?)points[0]["name"]);
        Assert.Equal("Level/Lounge/Sofa/Seat1", (string?)points[0]["path"]);
        Assert.Equal("ChillLaptop", (string?)points[6]["command"]);
        Assert.All(points, p => Assert.False((bool)p["busy"]!));
        var timers = (JArray)dump["timers"]!;
        Assert.Equal(["Quabo", "Veskar", "Lundrel"], timers.Select(t => (string?)t["teammate"]));
        Assert.All(timers, t => Assert.InRange((double)t["time"]!, 20.0, 40.0));
        // Sixty frames are about one second, so a timer can have counted to 1 at most, with 0.01
        // to spare for rounding. That is far below the 20 to 40 it counts towards, so nobody has
        // left yet.
        Assert.All(timers, t => Assert.InRange((double)t["timer"]!, 0.5, 1.01));
    }

    [Fact]
    public void A_load_rests_the_manager_from_its_start_and_its_end_starts_it_again_with_fresh_timers()
    {
        var manager = Start();
        TeammateController.Instance!.SpawnTeammatesDefault();
        manager.DeactivateInit();
        manager.Init();
        Runtime.Frames(30);
        var before = manager.TeammatesWanderings[0];
        Assert.True(before.wanderingTimer > 0f);

        var saves = EngineObject.FindFirstObjectByType<SaveController>()!;
        // The save controller's events are raised directly, so the manager's reaction is tested
        // without loading any save.
        saves.OnStartLoadingEvent.Invoke();
        Assert.False(manager.IsInitialized);
        float rested = before.wanderingTimer;
        Runtime.Frames(30);
        // Exact equality is right here: a resting manager must not add even one frame's time.
        Assert.Equal(rested, before.wanderingTimer);

        saves.OnEndingLoadingEvent.Invoke();
        Assert.True(manager.IsInitialized);
        // The variable still holds the old timer object, so this shows that the restart built new
        // ones and did not just reset them.
        Assert.NotSame(before, manager.TeammatesWanderings[0]);
        Assert.Equal(0f, manager.TeammatesWanderings[0].wanderingTimer);
    }

    [Fact]
    public void A_teammate_walks_through_the_office_door_to_a_desk_spot_and_the_door_shuts_behind_it()
    {
        var manager = Start();
        var roster = TeammateController.Instance!;
        roster.SpawnTeammatesDefault();
        Runtime.Frames(10);
        var teammate = roster.Teammates[0];
        var desk = manager.chillPoints.Single(p => p.devConsoleName == "Laptop 1").Data!.Point!;
        // True is returned before any frame has run, so it says the order was accepted, not that
        // the teammate has arrived.
        Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, desk, null));

        // Waits up to 2400 frames, 40 seconds of game time, for the walk from the spawn place
        // through the door.
        Runtime.FramesUntil(() => Flat(teammate.transform.position, desk.position) < 0.5f, 2400);
        Assert.InRange(Flat(teammate.transform.position, desk.position), 0f, 0.5f);
        var door = GameObject.Find("Level")!.transform.Find("OfficeDoor")!.GetComponent<Door>()!;
        // Three more seconds let the door close after the teammate is through; state 0 is shut.
        Runtime.Frames(180);
        Assert.Equal(0, door.doorState);
    }
}
