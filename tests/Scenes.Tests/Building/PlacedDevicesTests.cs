/*
 * Places catalogue devices in a bare world, switches them as a player's lever would, and checks
 * what they do to their neighbours after a number of simulated frames. World makes the floor and
 * the manager, Place puts a part down through that manager, and Switch activates the part's own
 * provider. The tests let the parts settle before switching, and their frame counts are tied to
 * the delays of the devices.
 */
using System.Numerics;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

/// <summary>Catalogue devices placed on a floor and switched, with real physics.</summary>
public class PlacedDevicesTests : ScenesFixture
{
    /// <summary>
    /// The floor is 1 thick and centred at y -0.5, so its top is at y 0 and a part placed at height
    /// 0 stands on it.
    /// </summary>
    static BuildingManager World()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        return PartTemplateBuilder.CreateManager();
    }

    static BuildingPart Place(BuildingManager manager, string id, Vector3 at, float yaw = 0f)
        => manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id)!, at, new Vector3(0f, yaw, 0f), Vector3.One)!;

    static void Switch(BuildingPart part) => part.GetComponentInChildren<ActivatableProvider>()!.Activate();

    [Fact]
    public void The_blower_pushes_a_crate_away_and_the_pusher_shoves_one_and_kicks_back()
    {
        var manager = World();
        // The two pairs are 5 apart on X, to keep blower and pusher from disturbing each other's
        // crate. Both crates stand ahead of their device on +Z.
        var blower = Place(manager, "air_blower", new Vector3(0f, 0f, 0f));
        var blown = Place(manager, "crate", new Vector3(0f, 0f, 1.6f));
        var pusher = Place(manager, "pusher", new Vector3(5f, 0f, 0f));
        var shoved = Place(manager, "crate", new Vector3(5f, 0f, 1.0f));
        Runtime.Frames(30);
        // Positions are read after 30 frames of settling, so that a crate dropping into place is
        // not counted as a push.
        var blownAt = blown.transform.position;
        var shovedAt = shoved.transform.position;
        var pusherAt = pusher.transform.position;
        Switch(blower);
        Switch(pusher);
        Runtime.Frames(90);
        Assert.True(blown.transform.position.Z - blownAt.Z > 0.3f, $"blown crate from {blownAt} to {blown.transform.position}");
        Assert.True(shoved.transform.position.Z - shovedAt.Z > 0.1f, $"shoved crate from {shovedAt} to {shoved.transform.position}");
        // The pusher itself has to end up behind where it stood, which is its recoil.
        Assert.True(pusher.transform.position.Z < pusherAt.Z, $"pusher from {pusherAt} to {pusher.transform.position}");
    }

    [Fact]
    public void The_flamethrower_lights_a_campfire_and_a_lit_fuse_sets_off_an_igniter_which_sets_off_a_device()
    {
        var manager = World();
        var thrower = Place(manager, "flamethrower", Vector3.Zero);
        var fire = Place(manager, "campfire", new Vector3(0f, 0f, 1.3f)).GetComponent<Campfire>()!;
        var fuse = Place(manager, "fuse", new Vector3(5f, 0f, 0f));
        var igniter = Place(manager, "igniter", new Vector3(5f, 0f, 0.75f));
        var jet = Place(manager, "jet", new Vector3(5f, 0f, 1.3f)).GetComponent<Device>()!;
        Runtime.Frames(30);
        Switch(thrower);
        Switch(fuse);
        // At 190 frames the fuse has set off the igniter while the jet still waits; 70 more, 260
        // in all, have to be enough for the jet. Changing the delay of fuse or igniter means
        // revisiting both counts.
        Runtime.Frames(60 * 3 + 10);
        Assert.False(jet.IsActive);
        Assert.True(igniter.GetComponent<Igniter>()!.IsActive);
        Runtime.Frames(70);
        Assert.True(jet.IsActive);
        Assert.True(fire.burning, $"campfire at {fire.temperature}");
    }

    [Fact]
    public void The_mounting_board_switches_the_devices_in_its_slots_together()
    {
        var manager = World();
        var board = Place(manager, "mount_board", Vector3.Zero);
        // The board stands a moment before anything is mounted on it, as it does in play.
        Runtime.Frames(2);
        var slots = board.GetComponentsInChildren<MountSlot>();
        var devices = new List<Device>();
        for (int i = 0; i < 2; i++)
        {
            var blower = Place(manager, "air_blower", slots[i].transform.position);
            slots[i].MountFromEditMode(blower.GetComponent<Mountable>()!);
            devices.Add(blower.GetComponent<Device>()!);
        }
        Runtime.Frames(5);
        var group = board.GetComponentInChildren<GroupActivate>()!;
        Assert.True(group.IsEnabled);
        // Only the first blower is switched; the second has to follow through the board's group.
        // Switching off below goes through the group directly.
        Switch(devices[0].GetComponent<BuildingPart>()!);
        Assert.All(devices, d => Assert.True(d.IsActive));
        group.Deactivate();
        Assert.All(devices, d => Assert.False(d.IsActive));
    }
}
