/*
 * Tests the tutorial behaviour, which keeps a teammate on a spot, turns it to a look target and
 * plays a repeating greeting. Rig builds an animated teammate with the behaviour wired to its
 * mover, animation, look and ragdoll parts. Tests switch it on with Tutorial(true), run frames so
 * that it can act, then move the root or change the context and run more frames. Greeting tests
 * use Watch to record when the upper-body clip starts and stops. The stand point is a scene object
 * found by name, so leftovers can be detected.
 */
using System.Numerics;
using Engine;
using Engine.Ragdolls;
using Game.Tests.teammates.behaviours;

namespace Game.Tests.teammates.commands;

public class TutorialBehaviourTests : GameFixture
{
    /// <summary>
    /// Returns the rig with the tutorial and a second behaviour, HeldSit, that a test can hold to
    /// make the teammate count as seated.
    /// </summary>
    static (AnimatedRig rig, TB_Tutorial tutorial, HeldSit sit) Rig(bool humanoid = false)
    {
        // Both are filled in by the callback that Build runs, so they are set by the time the
        // tuple is returned.
        TB_Tutorial tutorial = null!;
        HeldSit sit = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            tutorial = go.AddComponent<TB_Tutorial>();
            tutorial._priority = 8;
            tutorial.moveToPoint = r.mover;
            tutorial.animationOverride = r.clips;
            tutorial.anim = r.anim;
            tutorial.character = r.root;
            tutorial.animationController = r.animation;
            tutorial.characterController = r.character;
            tutorial.lookAtTarget = r.look;
            tutorial.ragdollPuppet = r.ragdoll;
            // One second long, which the expected times in the greeting tests depend on.
            tutorial.greetingAnim = AnimatedRig.Clip("TutorialWave", 1f);
            sit = go.AddComponent<HeldSit>();
        }, humanoid: humanoid);
        // Tests place the root by hand, and a kinematic body is not moved by gravity or collisions
        // in between.
        rig.body.isKinematic = true;
        return (rig, tutorial, sit);
    }

    static GameObject? FindPoint() => GameObject.Find(TB_Tutorial.TargetPointName);

    [Fact]
    public void On_its_spot_the_teammate_stays_put_with_the_mover_paused()
    {
        var (rig, tutorial, _) = Rig();
        rig.root.position = new Vector3(2f, 0f, 3f);
        rig.teammate.Tutorial(true);
        Runtime.Frames(5);
        Assert.True(tutorial.running);
        Assert.True(rig.mover.paused);
        // No walk was started: the stand point was created right where the teammate stood, so
        // there is nothing to walk to.
        Assert.Null(rig.context.targetPoint);
        Assert.Equal(new Vector3(2f, 0f, 3f), FindPoint()!.transform.position);
    }

    [Fact]
    public void Pushed_off_its_spot_it_walks_back_and_pauses_the_mover_again()
    {
        var (rig, tutorial, _) = Rig();
        rig.teammate.Tutorial(true);
        Runtime.Frames(3);
        var point = FindPoint()!.transform;
        // One unit off the spot. The stand point must stay at the origin, or the teammate would
        // have nowhere to return to.
        rig.root.position = new Vector3(1f, 0f, 0f);
        Runtime.Frames(2);
        Assert.False(rig.mover.paused);
        Assert.Same(point, rig.context.targetPoint);
        Assert.Equal(Vector3.Zero, point.position);
        // Still a little too far: the walk goes on.
        rig.root.position = new Vector3(0.3f, 0f, 0f);
        Runtime.Frames(2);
        Assert.False(rig.mover.paused);
        // The walk ends somewhere between 0.3 and 0.1 from the spot, and the mover is then paused
        // again.
        rig.root.position = new Vector3(0.1f, 0f, 0f);
        Runtime.Frames(2);
        Assert.True(rig.mover.paused);
        Assert.True(tutorial.running);
    }

    /// <summary>
    /// The two angles lie on either side of the ten degree limit: at 8 the heading stays 0, and at
    /// 12 it ends between 11 and 13.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]
    [InlineData(12f, true)]
    public void It_turns_to_what_it_faces_only_past_ten_degrees_and_then_to_within_one(float degrees, bool turns)
    {
        var (rig, tutorial, _) = Rig();
        var look = new GameObject("Player").transform;
        float rad = degrees * MathF.PI / 180f;
        // Puts the target 5 away at the given angle from +Z, the way the teammate faces. For 12
        // degrees that is about (1.04, 0, 4.89).
        look.position = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 5f;
        tutorial.lookObject = look;
        rig.teammate.Tutorial(true);
        // Leaves plenty of frames for a turn to finish, and for an unwanted one to show.
        Runtime.Frames(120);
        float heading = QuaternionUtil.ToEuler(rig.root.rotation).Y;
        if (turns) Assert.InRange(MathF.Abs(degrees - heading), 0f, 1f);
        else Assert.Equal(0f, heading, 3);
        // The look direction is kept level, so the body does not tilt.
        Assert.Equal(0f, tutorial.lookDirection.Y);
    }

    /// <summary>Frame times (from now) at which the greeting clip starts and stops, over the given seconds.</summary>
    static List<(bool on, float at)> Watch(AnimatedRig rig, float seconds, Action<float>? each = null)
    {
        var changes = new List<(bool, float)>();
        float start = Time.time;
        // Taken before the first frame, so a clip that is already playing is no change, and the
        // first entry is then its stop.
        bool was = rig.Upper != null;
        while (Time.time - start < seconds)
        {
            Runtime.Frame();
            // The callback runs before the clip is read, so what it changes can show up in the
            // same frame's entry.
            each?.Invoke(Time.time - start);
            bool now = rig.Upper != null;
            if (now != was) changes.Add((now, Time.time - start));
            was = now;
        }
        return changes;
    }

    /// <summary>
    /// Allows more lateness than earliness, since a change is noticed only at the frame that
    /// follows it.
    /// </summary>
    static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.02f, expected + 0.04f);

    [Fact]
    public void The_greeting_plays_pauses_its_period_and_plays_again_and_a_second_call_restarts_it()
    {
        var (rig, tutorial, _) = Rig();
        rig.teammate.Tutorial(true);
        Runtime.Frames(2);
        tutorial.Greeting(true);
        Assert.Equal("TutorialWave", rig.Upper?.name);
        Assert.True(rig.anim.GetBool("UpperPose"));
        // The greeting's clip overrides carry priority 5, not the 8 that the rig gives the
        // behaviour.
        Assert.All(rig.clips.overrideClips.Where(e => ReferenceEquals(e.owner, tutorial)), e => Assert.Equal(5, e.priority));
        var restarted = false;
        // The pause is 6 s: the clip ends at 1.5, starts again at 7.5 and ends at 8.5. The
        // following start would come at 14.5, outside the 9 s watched.
        var changes = Watch(rig, 9f, t =>
        {
            // The flag makes the second call happen once, at the first frame from 0.5 s on.
            if (restarted || t < 0.5f) return;
            restarted = true;
            tutorial.Greeting(true);
        });
        // Restarted at 0.5 s: it ends a clip length later, waits the period and plays again.
        Assert.Equal([false, true, false], changes.Select(c => c.on));
        Near(1.5f, changes[0].at);
        Near(7.5f, changes[1].at);
        Near(8.5f, changes[2].at);
    }

    [Fact]
    public void With_full_hands_the_greeting_keeps_its_rhythm_and_comes_back_once_they_are_free()
    {
        var (rig, tutorial, _) = Rig();
        rig.teammate.Tutorial(true);
        Runtime.Frames(2);
        // Set before the greeting is asked for, so the very first beat is already skipped.
        rig.context.itemInHands = true;
        tutorial.Greeting(true);
        Assert.Null(rig.Upper);
        // A beat comes every 7 s, 1 s of clip and 6 s of pause, even when it is skipped. Hands
        // become free after 8 s, yet nothing plays until 14, and the watch ends at 14.5, before
        // that clip would stop.
        var changes = Watch(rig, 14.5f, t =>
        {
            if (t > 8f) rig.context.itemInHands = false;
        });
        // Skipped at 0 and at 7 s; the beat at 14 s plays.
        Assert.True(Assert.Single(changes).on);
        Near(14f, changes[0].at);
    }

    [Fact]
    public void Switching_the_greeting_off_stops_the_gesture_and_its_repeats()
    {
        var (rig, tutorial, _) = Rig();
        rig.teammate.Tutorial(true);
        Runtime.Frames(2);
        tutorial.Greeting(true);
        Runtime.Frames(10);
        tutorial.Greeting(false);
        Runtime.Frame();
        Assert.Null(rig.Upper);
        // Ten seconds is longer than the 7 s cycle, so a repeat still scheduled would be caught.
        Assert.Empty(Watch(rig, 10f));
    }

    [Theory]
    // the movement target when it stops: the stand point itself, or something set since
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_removes_the_stand_point_and_clears_the_target_only_while_it_points_there(bool stillOurs)
    {
        var (rig, tutorial, _) = Rig();
        rig.teammate.Tutorial(true);
        Runtime.Frames(3);
        // Pushed away so that a walk begins and the context's target becomes the stand point.
        rig.root.position = new Vector3(2f, 0f, 0f);
        Runtime.Frames(2);
        Assert.NotNull(rig.context.targetPoint);
        var other = new GameObject("Elsewhere").transform;
        // Stands for another behaviour that has taken over the target. Stopping must not wipe it.
        if (!stillOurs) rig.context.SetTargetPoint(other, null);
        rig.teammate.Tutorial(false);
        Runtime.Frames(2);
        Assert.False(tutorial.running);
        Assert.Null(FindPoint());
        Assert.Null(tutorial.targetPointObject);
        Assert.Equal(stillOurs ? null : other, rig.context.targetPoint);
        // The mover must be released on stop, or the teammate could not walk for whatever comes
        // next.
        Assert.False(rig.mover.paused);
    }

    [Fact]
    public void A_teammate_removed_mid_tutorial_leaves_no_stand_point_behind()
    {
        var (rig, _, _) = Rig();
        rig.teammate.Tutorial(true);
        Runtime.Frames(3);
        Assert.NotNull(FindPoint());
        // Destroyed without Tutorial(false), so the cleanup has to come from the removal itself.
        EngineObject.Destroy(rig.root.gameObject);
        Runtime.Frames(2);
        Assert.Null(FindPoint());
    }

    [Fact]
    public void A_stand_point_given_before_the_start_is_kept_and_walked_to()
    {
        var (rig, tutorial, _) = Rig();
        var given = new GameObject("Given").transform;
        given.position = new Vector3(3f, 0f, 0f);
        // Set before the start, so the behaviour uses this transform and creates no point of its
        // own, which is why FindPoint finds nothing.
        tutorial.targetPointObject = given;
        rig.teammate.Tutorial(true);
        Runtime.Frames(2);
        Assert.Same(given, rig.context.targetPoint);
        Assert.Null(FindPoint());
    }

    [Theory]
    [InlineData(false, RagdollMode.Active)]
    [InlineData(true, RagdollMode.Kinematic)]
    public void The_ragdoll_is_kinematic_while_it_runs_and_a_seated_stop_leaves_it_so(bool seated, RagdollMode after)
    {
        var (rig, tutorial, sit) = Rig(humanoid: true);
        rig.teammate.Tutorial(true);
        Runtime.Frames(3);
        // Kinematic in both cases while the tutorial runs, so the two cases differ only in what
        // happens at the stop.
        Assert.Equal(RagdollMode.Kinematic, rig.ragdoll!.mode);
        // Held before the stop and given two frames to take effect, because the stop looks at
        // whether the teammate is seated. Standing returns the ragdoll to Active, while seated
        // keeps it Kinematic.
        sit.hold = seated;
        Runtime.Frames(2);
        rig.teammate.Tutorial(false);
        Runtime.Frames(2);
        Assert.False(tutorial.running);
        Assert.Equal(after, rig.ragdoll.mode);
    }
}
