/*
 * Measures what placed building parts cost once they have come to rest. One test stands four parts
 * on a floor and watches physics counters and transform stamps frame by frame; the other fills the
 * Play scene with a thousand parts through a save record and measures the bytes allocated while
 * three teammates stand among them. Both build first, then call Settle, then measure, because
 * parts that are still falling do real work and would spoil the numbers.
 */
using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Socket;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Quabo.Scenes.Tests.Building;

/// <summary>Placed parts that only stand cost the frame nothing: no body to prepare, no trigger to read, no garbage.</summary>
public class RestingPartsTests : ScenesFixture
{
    /// <summary>
    /// Runs frames until at most one body is awake or the limit is spent, then 30 more. Reaching
    /// the limit raises no error, so a pile that keeps moving shows up in the caller's own checks.
    /// </summary>
    static void Settle(int limit = 600)
    {
        for (int i = 0; i < limit && PhysicsScene.Default.awakeBodyCount > 1; i++) Runtime.Frame();
        Runtime.Frames(30);
    }

    [Fact]
    public void A_placed_part_that_only_stands_costs_no_step_work_in_its_conditions_and_sockets()
    {
        var manager = PartTemplateBuilder.CreateManager();
        var floor = new GameObject("Floor");
        floor.layer = LayerMask.GetOrAddLayer("Ground");
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
        // foundation is placed.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var foundation = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("foundation"), Vector3.Zero, Vector3.Zero, Vector3.One)!;
        var wall = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("wall"), new Vector3(0, 0.5f, 0.9f), Vector3.Zero, Vector3.One)!;
        var low = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("crate"), new Vector3(-0.45f, 0.5f, -0.4f), Vector3.Zero, Vector3.One)!;
        // The second crate goes 0.81 above the first (0.5 + 0.81 = 1.31), the same step between
        // levels that the large test uses.
        var high = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("crate"), new Vector3(-0.45f, 1.31f, -0.4f), Vector3.Zero, Vector3.One)!;
        Settle();
        // Several stability tests (about one a second each) fall in the frames watched.
        var parts = new[] { foundation, wall, low, high };
        // Stamps are taken for the transforms below each part too, so a child that is rewritten
        // shows even when its root stays still.
        var stamps = parts.SelectMany(p => p.GetComponentsInChildren<Transform>()).ToDictionary(t => t, t => t.changeStamp);
        var sockets = foundation.GetComponentsInChildren<BuildingSocket>();
        // Without any socket on the foundation, a count of zero trigger reads would say nothing
        // about sockets.
        Assert.NotEmpty(sockets);
        for (int i = 0; i < 150; i++)
        {
            Runtime.Frame();
            // Read after each frame and not once at the end, so that a single busy frame among the
            // 150 is enough to fail.
            Assert.Equal(0, PhysicsScene.Default.preparedBodyCount);
            Assert.Equal(0, PhysicsScene.Default.triggerReads);
        }
        Assert.All(stamps, s => Assert.Equal(s.Value, s.Key.changeStamp));
        Assert.All(parts, p => Assert.Equal(BuildingPart.StateType.PLACED, p.m_State));
        Assert.True(low.GetComponent<Rigidbody>()!.IsSleeping());
    }

    [Fact]
    public void A_play_frame_among_a_thousand_resting_parts_allocates_nothing()
    {
        Prefs.SetInt("IsTutorialDone", 1);
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var saves = EngineObject.FindFirstObjectByType<SaveController>()!;
        // The record holds the position the player already has, so loading it keeps him on the
        // spot the grid leaves free.
        var record = new SaveData { PlayerPosition = new CustomVector(GameObject.Find("Player")!.transform.position) };
        var hits = new Collider[4];
        var player = GameObject.Find("Player")!.transform.position;
        // Foundations with a wall and a stack of crates each, on free floor only.
        for (float z = -15f; z <= 22.5f && record.Data.Count < 1000; z += 2.2f)
        for (float x = -26.5f; x <= 26.5f && record.Data.Count < 1000; x += 2.2f)
        {
            // The point takes the player's own height, so the 4 metres are measured along the
            // ground alone.
            if (Vector3.Distance(new Vector3(x, player.Y, z), player) < 4f) continue;
            // The box reaches from 0.02 (1.59 - 1.57) to 3.16, so a floor at height 0 does not
            // count as an obstacle while furniture standing on it does. Its half width of 1.05
            // stays below half the grid step of 2.2.
            if (Physics.OverlapBoxNonAlloc(new Vector3(x, 1.59f, z), new Vector3(1.05f, 1.57f, 1.05f), hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore) > 0) continue;
            Add(record, "foundation", new Vector3(x, 0f, z));
            Add(record, "wall", new Vector3(x, 0.5f, z + 0.9f));
            // Four stacks of three crates, at heights 0.5, 1.31 and 2.12. With the foundation and
            // the wall, each spot adds 14 entries.
            for (int stack = 0; stack < 4; stack++)
                for (int level = 0; level < 3; level++)
                    Add(record, "crate", new Vector3(x + (stack % 2 == 0 ? -0.45f : 0.45f), 0.5f + level * 0.81f, z + (stack < 2 ? -0.52f : 0.32f)));
        }
        Assert.True(record.Data.Count >= 1000);
        // The loops check the count between spots, so it can overshoot: 71 spots give 994, the
        // next one 1008, and the last 8 crates are cut off here.
        record.Data.RemoveRange(1000, record.Data.Count - 1000);
        Assert.True(saves.LoadData(record, false, false, true, null));
        Runtime.FramesUntil(() => !SaveController.IsLoading && !SaveController.IsClearing, 2000);
        Settle(1500);
        // The level's own furniture (the car) stands registered beside the slot's parts.
        Assert.Equal(1000, BuildingManager.Instance!.RegisteredBuildingParts.Count(p => p != null && p.GetComponent<DontDestroyOnSceneLoad>() == null));

        // The crew stands among them with live ragdolls, whose joints are read every step. Each is told to stay where
        // it is: a stroll's start makes its routine, and when one starts is up to the idle timers.
        var crew = EngineObject.FindObjectsByType<Teammate>();
        Assert.Equal(3, crew.Length);
        foreach (var teammate in crew)
        {
            var spot = new GameObject("Stay " + teammate.name).transform;
            spot.position = teammate.transform.position;
            Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, spot, null));
        }
        // Gives the orders time to take effect, so that what they allocate on starting falls
        // outside the measured frames.
        Runtime.Frames(120);
        long bytes = TestSupport.Allocations.LeastOf(4, () => Runtime.Frames(30));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The identifier serves as the name as well, so entries of one kind share a name; rotation is
    /// left at its default.
    /// </summary>
    static void Add(SaveData record, string id, Vector3 at)
        => record.Data.Add(new BuildingPart.SaveSettings { m_Identifier = id, m_Name = id, m_Position = at, m_Scale = Vector3.One });
}
