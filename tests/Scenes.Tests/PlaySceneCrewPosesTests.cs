/*
 * Checks performances that take over a teammate's whole body: dodging, sleeping from a dart,
 * shrugging at a lost order and the tutorial stance. First starts the scene, spawns the crew and
 * returns the first teammate after a second of settling. Each test triggers one behaviour, waits
 * for its stages in order with a frame limit on each wait, and checks that the teammate is back to
 * normal afterwards. Slot shows which clip currently replaces a named animation slot.
 */
using System.Numerics;
using Engine;
using Engine.Ragdolls;

namespace Quabo.Scenes.Tests;

/// <summary>The crew's body performances in the laboratory: the dodge, a sleep dart's sleep, the lost order's shrug and the tutorial's wave.</summary>
public class PlaySceneCrewPosesTests : ScenesFixture
{
    static Teammate First()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        Runtime.Frames(60);
        return TeammateController.Instance!.Teammates.First();
    }

    /// <summary>
    /// Null means that no clip is set in the slot, which the dodge test uses to wait for the jump
    /// to begin.
    /// </summary>
    static string? Slot(Teammate teammate, string slot) => teammate.GetComponentInChildren<AnimationOverride>()!.GetClip(slot)?.name;

    [Fact]
    public void A_teammate_jumps_aside_from_a_danger_lies_limp_and_gets_up()
    {
        var teammate = First();
        var ragdoll = teammate.ragdollPuppet!;
        var avoid = teammate.GetComponent<TB_Avoid>()!;
        var forward = teammate.transform.forward;
        // Taken before the dodge, because the teammate's own axes may turn once it jumps and
        // falls.
        var left = -teammate.transform.right;
        // Slightly across its front, so the side stays clear while it strolls.
        teammate.Context.dangerVelocity = -forward * 10f + teammate.transform.right;
        // Five metres ahead and closing at 10 with a sideways drift of 1 to the right, the danger
        // would pass half a metre to the teammate's right. That leaves the left as the way out.
        teammate.Context.dangerSource = teammate.transform.position + forward * 5f;
        Runtime.FramesUntil(() => avoid.running, 3);
        Runtime.FramesUntil(() => Slot(teammate, AnimationOverride.lowerClipName) != null, 10);
        Assert.Equal("AvoidJumpLeft", Slot(teammate, AnimationOverride.lowerClipName));
        // The same clip fills the lower and the upper slot, so legs and arms perform one jump.
        Assert.Equal("AvoidJumpLeft", Slot(teammate, AnimationOverride.upperClipName));
        Runtime.FramesUntil(() => ragdoll.state == RagdollState.Dead, 30);
        float limp = Time.time;
        var hips = ragdoll.hips!.position;
        Runtime.FramesUntil(() => ragdoll.state == RagdollState.Alive, 200);
        // Time is counted from the frame in which the ragdoll went limp, with a tenth of a second
        // of slack for whole frames.
        Assert.InRange(Time.time - limp, 2f, 2.1f);
        // Pushed along its left, away from where it stood.
        var moved = ragdoll.hips!.position - hips;
        // Projects the hip movement onto the left direction, so only travel to that side counts:
        // more than 0.2, whatever the slide forward or back.
        Assert.True(Vector3.Dot(moved, left) > 0.2f, "hips moved " + moved);
        Assert.Null(teammate.Context.dangerSource);
    }

    [Fact]
    public void A_sleep_dart_puts_a_teammate_to_sleep_for_the_darts_time_and_it_wakes()
    {
        var log = CaptureLog();
        var teammate = First();
        var sleep = teammate.GetComponent<TB_Sleep>()!;
        var ragdoll = teammate.ragdollPuppet!;
        var target = ragdoll.hips!.position;
        var from = target + teammate.transform.forward * 2f;
        var template = Quabo.Scenes.Building.ProjectileTemplates.Template("SleepDart");
        // Read from the template, so the test follows the dart's own setting if that is tuned.
        float sleepTime = template.GetComponent<Projectile>()!.sleepTime;
        var dart = EngineObject.Instantiate(template, from, Quaternion.Identity);
        dart.SetActive(true);
        dart.GetComponent<Projectile>()!.SetDirection(target - from);

        Runtime.FramesUntil(() => sleep.running, 60);
        float asleep = Time.time;
        Assert.Equal("Sleep", teammate.Context.currCommand?.commandID);
        // Guards the checks around it: if both settings had the same muscle weight, they could not
        // tell sleep from waking.
        Assert.NotEqual(sleep.defaultConfig!.muscleWeight, sleep.sleepConfig!.muscleWeight);
        // The expected value is clamped because the ragdoll's weight stays within 0 to 1 even
        // where the setting lies outside; 1.5 would be compared as 1.
        Assert.Equal(Math.Clamp(sleep.sleepConfig.muscleWeight, 0f, 1f), ragdoll.muscleWeight);
        // Allows one second beyond the sleep at 60 frames a second: a sleep of 5 seconds would get
        // 360 frames.
        Runtime.FramesUntil(() => !sleep.running, (int)((sleepTime + 1f) * 60f));
        Assert.InRange(Time.time - asleep, sleepTime - 0.1f, sleepTime + 0.1f);
        Assert.Equal(Math.Clamp(sleep.defaultConfig.muscleWeight, 0f, 1f), ragdoll.muscleWeight);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_dart_flying_at_a_teammates_shins_hits_it_and_it_sleeps()
    {
        var log = CaptureLog();
        var teammate = First();
        var sleep = teammate.GetComponent<TB_Sleep>()!;
        var template = Quabo.Scenes.Building.ProjectileTemplates.Template("SleepDart");
        // As low as a gun lying on the floor fires, five metres off, at where the strolling teammate will be.
        float flight = 5f / template.GetComponent<Projectile>()!.velocity;
        // Aims ahead of the walker by its velocity times the flight time. At a dart speed of 20
        // the flight takes 0.25 seconds, so a teammate walking at 1 is led by 0.25 metres. The
        // 0.13 puts the line at shin height.
        var target = teammate.transform.position + teammate.GetComponent<Rigidbody>()!.velocity * flight + new Vector3(0f, 0.13f, 0f);
        var from = target + teammate.transform.forward * 5f;
        var dart = EngineObject.Instantiate(template, from, Quaternion.Identity);
        dart.SetActive(true);
        dart.GetComponent<Projectile>()!.SetDirection(target - from);

        Runtime.FramesUntil(() => sleep.running, 60);
        Assert.Contains(log, e => e.Message == "Collide " + teammate.name);
        // A dart that sticks becomes a child of the teammate's hierarchy and moves with it.
        Assert.True(dart.transform.IsChildOf(teammate.transform), "the dart does not stick in the teammate");
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_teammate_that_loses_its_order_shows_the_bubble_says_so_and_shrugs()
    {
        var teammate = First();
        var lost = teammate.GetComponent<TB_ActionLost>()!;
        var bubble = lost.bubbleIcon!;
        Assert.False(bubble.gameObject.activeSelf);
        teammate.LostActionBehaviour();
        Runtime.FramesUntil(() => lost.running, 3);
        // The behaviour counts as running before its bubble is checked, so one more frame is given
        // for it to show.
        Runtime.Frame();
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Equal("quabo_actionlost", teammate.source!.clip?.name);
        Runtime.FramesUntil(() => Slot(teammate, AnimationOverride.upperClipName) == "ActionLostShrug", 60);
        // The stages end in turn: the shrug plays, the bubble goes, then the behaviour stops and
        // the flag for the lost order is down.
        Runtime.FramesUntil(() => !bubble.gameObject.activeSelf, 200);
        Runtime.FramesUntil(() => !lost.running, 120);
        Assert.False(teammate.Context.invalidCondition);
    }

    [Fact]
    public void A_tutorial_teammate_keeps_its_spot_and_waves()
    {
        var teammate = First();
        var tutorial = teammate.GetComponent<TB_Tutorial>()!;
        teammate.Tutorial(true);
        Runtime.Frames(3);
        Assert.True(tutorial.running);
        // The marker object exists only while the tutorial is on; the lookup by the same name at
        // the end must return null.
        var spot = GameObject.Find(TB_Tutorial.TargetPointName)!.transform.position;
        tutorial.Greeting(true);
        Runtime.Frames(30);
        Assert.Equal("TutorialWave", Slot(teammate, AnimationOverride.upperClipName));
        Runtime.Frames(120);
        var at = teammate.transform.position;
        Assert.InRange(new Vector2(at.X - spot.X, at.Z - spot.Z).Length(), 0f, 0.25f);
        // Shoved a metre and a half off its spot, it walks back.
        var body = teammate.GetComponent<Rigidbody>()!;
        // Moves the rigidbody and the transform together, so that the shove is not undone by
        // whichever still held the old position.
        body.position = teammate.transform.position = spot + new Vector3(1.5f, 0f, 0f);
        Runtime.Frames(3);
        // Not paused means it is walking back; the wait below takes the next pause as its arrival.
        Assert.False(teammate.moveToPoint!.paused);
        Runtime.FramesUntil(() => teammate.moveToPoint.paused, 600);
        at = teammate.transform.position;
        Assert.InRange(new Vector2(at.X - spot.X, at.Z - spot.Z).Length(), 0f, 0.25f);
        teammate.Tutorial(false);
        Runtime.Frames(2);
        Assert.Null(GameObject.Find(TB_Tutorial.TargetPointName));
        // Leaving the tutorial must also hand the ragdoll back in its normal Active mode.
        Assert.Equal(RagdollMode.Active, teammate.ragdollPuppet!.mode);
    }
}
