/*
 * Checks how a door behaves as part of an experiment: the player cannot use it, an AutoOpener
 * still can, and log messages report suspicious states. The doors are built under a parent
 * carrying ExperimentPart, and a frame is run so that start-up work is done before the checks. A
 * door outside any such parent serves as the contrast.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Doors;

public class DoorExperimentTests : GameFixture
{
    [Fact]
    public void A_door_among_an_experiment_s_parts_is_not_offered_ignores_interaction_and_still_moves_for_its_auto_opener()
    {
        var log = CaptureLog();
        // A building part, so that the mark puts it among the experiment's parts.
        var part = new GameObject("Experiment Part");
        part.AddComponent<BuildingPart>();
        part.AddComponent<ExperimentPart>();
        var door = DoorRig.Build("Exp", state: 0, parent: part.transform);
        var auto = new GameObject("Auto").AddComponent<AutoOpener>();
        auto.door = door;
        auto.layer = 1 << 5;
        var zone = new GameObject("Zone").AddComponent<BoxCollider>();
        // Only the first zone is set, which is enough here because the walker enters from that
        // side.
        auto.trigger1 = zone;
        Runtime.Frames(1);

        Assert.True(door.inActiveExperiment);
        Assert.False(door.Visible);
        // A null ability would open an ordinary closed door to 1, so staying at 0 shows that the
        // experiment blocks the interaction.
        door.OnInteract(null);
        Assert.Equal(0, door.doorState);

        auto.EnterTrigger(zone, new GameObject("Walker") { layer = 5 }.AddComponent<SphereCollider>());
        Runtime.Frames(1);
        Assert.Equal(-1, door.doorState);
        // The diagnostic is written while the experiment is being prepared, and the state is kept all the same.
        Assert.Contains(log, e => e.Message == "[Door] TestDoor: состояние -> -1 во время подготовки эксперимента");
        Assert.Equal(-1, Prefs.GetInt("DoorStateExp", 99));
    }

    [Fact]
    public void A_door_made_open_inside_an_experiment_part_warns_at_start()
    {
        var log = CaptureLog();
        var part = new GameObject("Experiment Part");
        part.AddComponent<ExperimentPart>();
        DoorRig.Build("Exp", state: 1, parent: part.transform);
        // These two doors differ from the first in one condition each: one is inside the part but
        // closed, the other open but outside. Neither may warn. All three objects are named
        // TestDoor, so the id 'Exp' in the message shows which one did.
        DoorRig.Build("Closed", state: 0, parent: part.transform);
        DoorRig.Build("Outside", state: 1);
        Runtime.Frames(1);
        var warning = Assert.Single(log, e => e.Message.Contains("деталь эксперимента"));
        Assert.Equal("[Door] TestDoor: деталь эксперимента создана с открытой дверью, _doorState 1, doorID 'Exp', rememberState True", warning.Message);
    }

    [Fact]
    public void Outside_an_experiment_the_door_is_offered_and_writes_no_diagnostic()
    {
        var log = CaptureLog();
        var door = DoorRig.Build("Free", state: 0);
        Runtime.Frames(1);
        Assert.True(door.Visible);
        door.OnInteract(null);
        Assert.Equal(1, door.doorState);
        Assert.DoesNotContain(log, e => e.Message.StartsWith("[Door]", StringComparison.Ordinal));
    }
}
