/*
 * Checks that a BigDoorController ties a small door to a big one: while the gate is open, the
 * wicket is shut and disabled, and shutting the gate frees it again. One test switches the gate
 * during play, the other starts with both doors stored as open.
 */
using Engine;

namespace Game.Tests.Devices.Doors;

public class BigDoorControllerTests : GameFixture
{
    [Fact]
    public void The_wicket_works_only_while_the_gate_is_shut_and_opening_the_gate_shuts_it()
    {
        var gate = DoorRig.Build("Gate", state: 0);
        var wicket = DoorRig.Build("Wicket", state: 0);
        var icon = new GameObject("WicketLock");
        icon.SetActive(false);
        wicket.disableIcon = icon;
        var controller = new GameObject("Controller").AddComponent<BigDoorController>();
        controller.bigDoor = gate;
        controller.smallDoor = wicket;
        Runtime.Frames(1);
        Assert.False(wicket.disable);

        wicket.Switch(UnityForward);
        Assert.Equal(1, wicket.doorState);
        gate.Switch(UnityForward);
        Assert.Equal(0, wicket.doorState);
        // The default of 99 tells a stored 0 from a missing key, so this proves that the forced
        // closing was saved too.
        Assert.Equal(0, Prefs.GetInt("DoorStateWicket", 99));
        Assert.True(wicket.disable);
        Assert.False(wicket.Visible);
        wicket.Switch(UnityForward);
        Assert.Equal(0, wicket.doorState);
        // The controller sets the flag only: the wicket's icon stays as it was.
        Assert.False(icon.activeSelf);

        // Switching an open door shuts it whatever the direction, so the same call that opened the
        // gate now closes it.
        gate.Switch(UnityForward);
        Assert.False(wicket.disable);
        wicket.Switch(-UnityForward);
        Assert.Equal(-1, wicket.doorState);
    }

    [Fact]
    public void A_gate_restored_open_shuts_a_restored_open_wicket_at_start()
    {
        // The stored states must be in place before the doors start, as they override the authored
        // state 0.
        Prefs.SetInt("DoorStateGate", 1);
        Prefs.SetInt("DoorStateWicket", -1);
        var gate = DoorRig.Build("Gate", state: 0);
        var wicket = DoorRig.Build("Wicket", state: 0);
        var controller = new GameObject("Controller").AddComponent<BigDoorController>();
        controller.bigDoor = gate;
        controller.smallDoor = wicket;
        Runtime.Frames(1);
        Assert.Equal(1, gate.doorState);
        Assert.Equal(0, wicket.doorState);
        Assert.True(wicket.disable);
    }

    static readonly System.Numerics.Vector3 UnityForward = System.Numerics.Vector3.UnitZ;
}
