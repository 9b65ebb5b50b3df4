/*
 * Follows two scripted sessions in the test hall, one feeding a crate to the hydraulic press and
 * one shooting a crate from the slingshot. Each test replays its session and stops at chosen
 * frames with RunTo, passing the shift that Replay returned. The player's place is checked first
 * and the loaded crate next, so that a session gone astray fails at the step where it went wrong.
 * Only then is the machine's work judged, by the crate's final state or its speed.
 */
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
        // The player should stand 2.5 from the slot on its -X side. The later steps aim from here,
        // so a walk that ended elsewhere would spoil them.
        Assert.True(Math.Abs(player.position.X - (slot.position.X - 2.5f)) < 0.3f && Math.Abs(player.position.Z - slot.position.Z) < 0.4f,
            $"the player stands at {player.position}");

        PlaySession.RunTo(1001, shift);
        // The true also takes in inactive children, so a crate that is hidden inside the press is
        // still found.
        var crate = press.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == "crate(Clone)");
        Assert.True(crate != null, "no crate under the press");
        var pressCore = press.Find("PressHead")!.GetComponent<HydraulicPress>()!;
        // Being taken in means that the crate hangs directly under the press and not under the
        // slot, whose socket is switched off meanwhile.
        Assert.True(crate!.parent == press, $"socket {slot.Find("Socket")!.gameObject.activeSelf} item {pressCore.currentItem} at {crate.position} mounted {crate.GetComponent<Mountable>()?.isMounted} slot {slot.GetComponent<MountSlot>()!.mountedItem}");
        Assert.False(slot.Find("Socket")!.gameObject.activeSelf);

        PlaySession.RunTo(1022, shift);
        var head = press.Find("PressHead")!.GetComponent<HydraulicPress>()!;
        Assert.True(head.isPressing);
        // Eight seconds cover the whole stroke, as isPressing must be false again by the end of
        // them.
        Runtime.Frames(8 * 60);
        Assert.True(crate, "the shell is gone");
        Assert.Same(press, crate.parent);
        Assert.InRange(crate.lossyScale.Y, 0.05f, 0.09f);
        // The shell is the same object as the crate, flattened and stripped of its colliders,
        // building part and body, so that only something to look at is left.
        Assert.Empty(crate.GetComponentsInChildren<Collider>(true));
        Assert.Empty(crate.GetComponentsInChildren<BuildingPart>(true));
        Assert.Empty(crate.GetComponentsInChildren<Rigidbody>(true));
        // With the work done the socket is back on.
        Assert.True(slot.Find("Socket")!.gameObject.activeSelf);
        Assert.False(head.isPressing);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_crate_placed_in_the_pouch_flies_off_at_the_shot_speed_when_the_lever_is_switched()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-slingshot-session.txt");
        PlaySession.RunTo(800, shift);
        var player = GameObject.Find("Player")!.transform;
        var sling = Hall("Slingshot");
        var slot = sling.Find("Fastening/PouchSlot")!;
        Assert.True(Math.Abs(player.position.X - slot.position.X) < 0.4f && Math.Abs(player.position.Z - (slot.position.Z - 2.5f)) < 0.4f,
            $"the player stands at {player.position}");

        PlaySession.RunTo(941, shift);
        // Taken while the crate still sits in the pouch, since the reference has to outlast the
        // shot.
        var mounted = slot.GetComponent<MountSlot>()!.mountedItem;
        Assert.True(mounted != null, "nothing in the pouch");
        var crate = mounted!.transform;
        Assert.Equal("crate(Clone)", crate.name);
        var shooter = sling.GetComponent<Slingshot>()!;
        Assert.Equal(10f, shooter.shotForce);
        Assert.Contains(shooter.segments, s => s.activeSelf);

        PlaySession.RunTo(958, shift);
        var lever = sling.Find("Lever/LeverStick")!;
        var eye = Camera.main!.transform;
        // Read just before the lever is used, so the failure message can tell what the player was
        // looking at.
        var seen = EngineObject.FindFirstObjectByType<Keldra.Interactions.InteractionCommunicator>()!.GetFirstInterface("Activate");
        PlaySession.RunTo(961, shift);
        Assert.True(shooter.shooting, $"eye {eye.position} fwd {eye.forward} lever {lever.position} sees {seen}");
        // Dumps every third frame: the crate leaves the pouch once the snap is over. Each keeps the physics clock,
        // since bodies move in physics steps, not frames.
        var dumps = new List<(Vector3 at, bool free, float time)>();
        for (int i = 0; i < 90; i++)
        {
            // Until a dump shows the crate free, only frames 0, 3, 6 and so on are kept. After
            // that each frame is, so if frame 30 finds it free, 31 and 32 are kept too and the
            // speed can be measured finely.
            if (i % 3 == 0 || dumps.Count > 0 && dumps[^1].free) dumps.Add((crate.position, crate.parent == null, Time.fixedTime));
            Runtime.Frames(1);
        }
        int first = dumps.FindIndex(d => d.free);
        // Above zero rules out two cases at once: -1, when the crate never came free, and 0, when
        // it was already free at the first dump.
        Assert.True(first > 0, "the crate never left the pouch");
        Assert.True(dumps[^1].at.Z - sling.position.Z > 3f, $"the crate is only at {dumps[^1].at}");
        // The first 0.05 s of free flight, by the physics clock.
        int later = dumps.FindIndex(first, d => d.time - dumps[first].time >= 0.05f - 1e-4f);
        // Divides by the time that really passed between the two dumps, which may be more than
        // 0.05 s. The result must lie within 1.5 of the shot force of 10.
        float speed = Vector3.Distance(dumps[later].at, dumps[first].at) / (dumps[later].time - dumps[first].time);
        Assert.True(speed > 8.5f && speed < 11.5f, $"speed {speed}");
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }
}
