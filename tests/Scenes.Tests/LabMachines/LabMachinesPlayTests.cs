using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Quabo.Scenes.Tests.PlayScene;

namespace Quabo.Scenes.Tests.LabMachines;

/// <summary>The test hall's machines in the play scene, driven by scripted sessions from a normal start.</summary>
public class LabMachinesPlayTests : ScenesFixture
{
    static Transform Hall(string path) => GameObject.Find("Level")!.transform.Find("TestHall/" + path)!;

    [Fact]
    public void A_crate_placed_on_the_press_bed_is_taken_in_and_a_use_flattens_it_into_a_shell()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-press-session.txt");
        var player = GameObject.Find("Player")!.transform;
        PlaySession.RunTo(860, shift);
        var press = Hall("HydraulicPress");
        var slot = press.Find("PressSlot")!;
        Assert.True(Math.Abs(player.position.X - (slot.position.X - 2.5f)) < 0.3f && Math.Abs(player.position.Z - slot.position.Z) < 0.4f,
            $"the player stands at {player.position}");

        PlaySession.RunTo(1001, shift);
        var crate = press.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == "crate(Clone)");
        Assert.True(crate != null, "no crate under the press");
        var pressCore = press.Find("PressHead")!.GetComponent<HydraulicPress>()!;
        Assert.True(crate!.parent == press, $"socket {slot.Find("Socket")!.gameObject.activeSelf} item {pressCore.currentItem} at {crate.position} mounted {crate.GetComponent<Mountable>()?.isMounted} slot {slot.GetComponent<MountSlot>()!.mountedItem}");
        Assert.False(slot.Find("Socket")!.gameObject.activeSelf);

        PlaySession.RunTo(1022, shift);
        var head = press.Find("PressHead")!.GetComponent<HydraulicPress>()!;
        Assert.True(head.isPressing);
        Runtime.Frames(8 * 60);
        Assert.True(crate, "the shell is gone");
        Assert.Same(press, crate.parent);
        Assert.InRange(crate.lossyScale.Y, 0.05f, 0.09f);
        Assert.Empty(crate.GetComponentsInChildren<Collider>(true));
        Assert.Empty(crate.GetComponentsInChildren<BuildingPart>(true));
        Assert.Empty(crate.GetComponentsInChildren<Rigidbody>(true));
        Assert.True(slot.Find("Socket")!.gameObject.activeSelf);
        Assert.False(head.isPressing);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }
}
