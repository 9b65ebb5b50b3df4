/*
 * Places catalogue parts in the building-demo scene through BuildingManager and checks that they
 * work together: a tumbler switching a fan over a wire, and a lift carrying a crate. Each test
 * calls StartDemo first, since Place needs the scene's live BuildingManager instance. Frames are
 * run between the steps so that the wiring, the physics and the machines can catch up before the
 * next check.
 */
using System.Numerics;
using _Game.Scripts.Moving_Platforms;
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Quabo.Scenes.Tests.LabItems;

/// <summary>Lab items placed from the catalogue in the building demo.</summary>
public class LabItemsBuildingDemoTests : ScenesFixture
{
    static BuildingPart Place(string id, Vector3 at, float yaw = 0f)
    {
        var manager = BuildingManager.Instance!;
        return manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), at, new Vector3(0f, yaw, 0f), Vector3.One)!;
    }

    static void StartDemo()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(3);
    }

    [Fact]
    public void A_wire_drawn_in_the_demo_switches_its_fan_from_the_tumbler()
    {
        StartDemo();
        var placer = BuildingPlacer.Instance!;
        // The wired parts are placed between the change to PLACE and the change to NONE, and the
        // line is looked up only after the mode has been left.
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        Runtime.Frames(1);
        var tumbler = Place("tumbler", new Vector3(-2f, 0f, -2f));
        Place("wire_post", new Vector3(-1f, 0f, -2f));
        var fan = Place("large_fan", new Vector3(0f, 0f, -2f));
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, false);
        Runtime.Frames(2);
        var line = EngineObject.FindObjectsByType<Engine.Effects.LineRenderer>().Single(l => l.name == "Wire");
        // The wire runs over the post in two spans. Ten segments a span with a shared point at the
        // post give 2 x 10 + 1 = 21 points.
        Assert.Equal(21, line.positionCount);

        tumbler.GetComponentInChildren<Tumbler>()!.OnInteract(null);
        Runtime.Frames(70);
        Assert.True(fan.transform.Find("Airflow")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_crate_on_a_placed_lift_rides_up_to_the_top()
    {
        StartDemo();
        var lift = Place("lift", new Vector3(2f, 0f, 0f));
        Runtime.Frames(3);
        var platform = lift.transform.Find("Platform")!;
        var crate = Place("crate", platform.position + new Vector3(0f, 0.12f, 0f));
        // The crate is kinematic at first and cannot ride until physics has it, so this waits for
        // the handover, then gives it half a second to settle on the platform.
        Runtime.FramesUntil(() => !crate.GetComponent<Rigidbody>()!.isKinematic, 120);
        Runtime.Frames(30);
        lift.GetComponent<LiftPlatform>()!.Activate();
        Runtime.Frames(5 * 60);
        // Five seconds take the platform to its top at height 3, within a millimetre. The crate is
        // checked apart from it, because the platform could rise without its load.
        Assert.InRange(platform.position.Y, 2.999f, 3.001f);
        Assert.True(crate.transform.position.Y > 2.9f, $"the crate stays at {crate.transform.position}");
    }
}
