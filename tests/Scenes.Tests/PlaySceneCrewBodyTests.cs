/*
 * Checks how a teammate's ragdoll, capsule, head-look and movement respond to being knocked over,
 * approached, lifted or warped. The static Quabo helper starts the scene, spawns the crew and
 * returns that one teammate after half a second of settling. Each test then disturbs the body
 * directly, runs frames, and compares the state before and after.
 */
using System.Numerics;
using Engine;
using Engine.Ragdolls;

namespace Quabo.Scenes.Tests;

/// <summary>The crew's bodies in the laboratory: the fitted capsule, the head-look, falling and the watchdog's view of them.</summary>
public class PlaySceneCrewBodyTests : ScenesFixture
{
    static Teammate Quabo()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var roster = TeammateController.Instance!;
        roster.SpawnTeammatesDefault();
        Runtime.Frames(30);
        return roster.GetTeammateByName("Quabo")!;
    }

    [Fact]
    public void A_knocked_over_teammate_has_a_capsule_that_lies_with_its_body()
    {
        var quabo = Quabo();
        var capsule = quabo.transform.Find("BodyCapsule")!.GetComponent<CapsuleCollider>()!;
        // Direction 1 is the capsule's own Y axis, upright on a standing body; 2 is its Z axis,
        // which is why the lying check below uses the forward vector.
        Assert.Equal(1, capsule.direction);
        Assert.InRange(capsule.height, 1.4f, 2.1f);
        // The ragdoll is killed first, so the push topples a limp body and not one still holding
        // its pose.
        quabo.ragdollPuppet!.Kill();
        quabo.ragdollPuppet.hips!.AddForce(new Vector3(0, 0, 600f), ForceMode.Impulse);
        Runtime.Frames(180);
        Assert.Equal(2, capsule.direction);
        // Both vectors have length 1, so a dot product within 0.5 of zero puts the capsule's axis
        // at most 30 degrees off the horizontal.
        Assert.InRange(Vector3.Dot(capsule.transform.forward, Vector3.UnitY), -0.5f, 0.5f);
    }

    [Fact]
    public void A_teammate_turns_its_head_to_the_player_in_front_of_it_and_greets_him_when_close()
    {
        var quabo = Quabo();
        var look = quabo.GetComponentInChildren<LookAtTarget>()!;
        var eye = GameObject.FindWithTag(Engine.Camera.MainCameraTag)!.transform;
        Assert.Same(eye, look.target);
        // The player stands 2.5 m before it; the teammate is kept from strolling off.
        quabo.GetComponent<TB_Wandering>()!.enabled = false;
        // Clears any stroll target already picked, since switching off the wandering alone would
        // leave it in place.
        quabo.Context.targetPoint = null;
        var player = GameObject.Find("Player")!.GetComponent<Rigidbody>()!;
        var front = look.anim!.transform;
        player.position = front.position + front.forward * 2.5f;
        float weight = 0f;
        bool greeted = false;
        // The gaze and the greeting may peak in different frames, so the highest weight is kept
        // and the greeting is remembered once seen. The loop ends as soon as both have happened,
        // or after ten seconds.
        for (int i = 0; i < 600 && !(greeted && weight > 0.9f); i++)
        {
            Runtime.Frame();
            weight = MathF.Max(weight, look.anim.lookAtWeight);
            greeted |= look.sayCooldown > 0f;
        }
        Assert.True(greeted);
        Assert.True(weight > 0.9f, $"look weight {weight}");
    }

    [Fact]
    public void A_teammate_lifted_off_the_floor_falls_with_its_movement_paused_and_lands_on_its_feet()
    {
        var quabo = Quabo();
        var target = new GameObject("Far").transform;
        target.position = new Vector3(0, 0, 8);
        Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", quabo, null, target, null));
        Runtime.Frames(10);
        // Lifted while under way to a target 8 units out, so there is a movement for the fall to
        // pause.
        quabo.GetComponent<Rigidbody>()!.position += new Vector3(0, 2.5f, 0);
        Runtime.FramesUntil(() => quabo.Context.falling, 10);
        Assert.IsType<TB_Falling>(quabo.CurrentBehaviour(0));
        Assert.True(quabo.moveToPoint!.paused);
        Runtime.FramesUntil(() => !quabo.Context.falling, 240);
        // Two frames are allowed between the end of the fall and the movement resuming.
        Runtime.Frames(2);
        Assert.False(quabo.moveToPoint.paused);
        Assert.True(quabo.character!.onGround);
        Assert.Equal(RagdollState.Alive, quabo.ragdollPuppet!.state);
    }

    [Fact]
    public void A_dead_teammate_never_counts_as_stalled_and_a_warp_gives_its_ragdoll_back_its_mode()
    {
        var quabo = Quabo();
        var ragdoll = quabo.ragdollPuppet!;
        Assert.Equal(RagdollMode.Active, ragdoll.mode);
        quabo.Warp(new Vector3(-2, 0, 2), Quaternion.Identity);
        // Kinematic is seen straight after the warp, before any frame; the former Active mode is
        // back within three.
        Assert.Equal(RagdollMode.Kinematic, ragdoll.mode);
        Runtime.Frames(3);
        Assert.Equal(RagdollMode.Active, ragdoll.mode);
        Assert.True(quabo.character!.smoothPhysics);

        var target = new GameObject("Far").transform;
        target.position = new Vector3(0, 0, 12);
        Assert.True(CommandsManager.Instance!.ExecuteCommand("MoveToPoint", quabo, null, target, null));
        // Killed with its move order still open, the teammate makes no headway for five seconds,
        // yet the watchdog must stay at stage 0.
        ragdoll.Kill();
        Runtime.Frames(300);
        Assert.Equal(0, quabo.watchdogStage);
    }
}
