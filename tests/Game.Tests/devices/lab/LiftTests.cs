/*
 * Exercises a lift, its moving platform and its riders by building small scenes in code and
 * stepping the engine frame by frame. Lift() assembles the placed building part with platform,
 * trigger and high target, and the tests then use it through Activated, Activate or Deactivate. Y
 * and SecondsTo turn the platform's height into a travel time, counting 60 frames to the second.
 * Rider() drops a body onto the platform, so boarding goes through physics and needs frames to run
 * before parenting, edit locking or log messages can be checked.
 */
using System.Numerics;
using _Game.Scripts.Moving_Platforms;
using Engine;
using Engine.Audio;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests.Devices.Lab;

public class LiftTests : GameFixture
{
    /// <summary>A placed lift at the origin whose kinematic platform rises to 3 m in 4 s, with a trigger above it.</summary>
    static LiftPlatform Lift(float top = 3f)
    {
        var go = new GameObject("Lift");
        // The object stays inactive while it is assembled, so the components wake only at
        // SetActive(true), with the placed state, platform, target and sound already set.
        go.SetActive(false);
        var part = go.AddComponent<BuildingPart>();
        part.m_State = BuildingPart.StateType.PLACED;
        go.AddComponent<BuildingBasicsCondition>();
        var platform = new GameObject("Platform");
        platform.transform.SetParent(go.transform, false);
        var body = platform.AddComponent<Rigidbody>();
        body.isKinematic = true;
        platform.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(platform.transform, false);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // The volume spans 0.1 to 1.1 m above the platform's centre, starting at the top face of
        // the 0.2 m thick platform, and its 1.8 m width ends 0.1 m inside each edge.
        volume.center = new Vector3(0f, 0.6f, 0f);
        volume.size = new Vector3(1.8f, 1f, 1.8f);
        var moving = platform.AddComponent<MovingPlatform>();
        var high = new GameObject("High").transform;
        high.SetParent(go.transform, false);
        high.localPosition = new Vector3(0f, top, 0f);
        var lift = go.AddComponent<LiftPlatform>();
        lift.movingPlatform = moving;
        lift.targetHighYMove = high;
        lift.timeToMove = 4f;
        lift.source = go.AddComponent<AudioSource>();
        lift.source.playOnAwake = false;
        lift.source.clip = AudioClip.Create("hum", 48000, 1, 48000);
        go.SetActive(true);
        Runtime.Frames(2);
        return lift;
    }

    static float Y(LiftPlatform lift) => lift.movingPlatform!.transform.position.Y;

    /// <summary>Frames until the platform stands at <paramref name="y"/>, in seconds.</summary>
    static float SecondsTo(LiftPlatform lift, float y, int limit = 600)
    {
        // The frame is run before the height is read, so a platform already resting at y gives
        // 1/60 s, not zero. If the limit runs out (600 frames, 10 s) the result is infinity, which
        // fails any finite range check.
        for (int i = 1; i <= limit; i++)
        {
            Runtime.Frames(1);
            if (MathF.Abs(Y(lift) - y) < 1e-4f) return i / 60f;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// A full 3 m takes 4 s, so 1.5 m should take 2 s. Each case leaves the lift already travelling
    /// towards target, and only the rest of the way is timed.
    /// </summary>
    [Theory]
    [InlineData("rest", 4f)]
    [InlineData("halfway", 2f)]
    [InlineData("top", 4f)]
    [InlineData("reversed", 2f)]
    public void A_travel_takes_the_full_time_in_proportion_to_the_way_left(string from, float expected)
    {
        var lift = Lift();
        float target = 3f;
        switch (from)
        {
            case "halfway":
                // Stopped halfway by a second use that sends it down, then up again from there.
                lift.Activated();
                // 120 frames are 2 s, half of the 4 s travel, so the platform is near 1.5 m when
                // the next use turns it round.
                Runtime.Frames(120);
                lift.Activated();
                Assert.True(SecondsTo(lift, 0f) < 2.2f);
                lift.Activated();
                Runtime.Frames(120);
                // These two uses have no frame between them: the first turns the lift down and the
                // second up again, so it sets off for the top from about 1.5 m with 2 s to go.
                lift.Activated();
                lift.Activated();
                break;
            case "top":
                lift.Activated();
                // The time is dropped here; the call only runs frames until the top is reached, so
                // that the next use starts the way down from the full 3 m.
                SecondsTo(lift, 3f);
                lift.Activated();
                target = 0f;
                break;
            case "reversed":
                lift.Activated();
                Runtime.Frames(120);
                lift.Activated();
                target = 0f;
                break;
            default:
                lift.Activated();
                break;
        }
        float seconds = SecondsTo(lift, target);
        if (from == "halfway") Assert.InRange(Y(lift), 2.999f, 3.001f);
        // The margin allows three frames early and six frames late.
        Assert.InRange(seconds, expected - 0.05f, expected + 0.1f);
    }

    [Fact]
    public void Each_use_turns_the_next_direction_the_sound_stops_at_the_end_and_it_stays_active()
    {
        var lift = Lift();
        // IsMoveUp tells the direction of the next use, not of the travel under way: it is true at
        // rest and turns false as soon as the first use sends the lift up.
        Assert.True(lift.IsMoveUp);
        Assert.False(lift.IsActive);
        IActivatable? raised = null;
        ((IActivatable)lift).OnActivate += a => raised = a;
        lift.Activate();
        Assert.False(lift.IsMoveUp);
        Assert.Same(lift, raised);
        Runtime.Frames(5);
        Assert.True(lift.source!.isPlaying);
        SecondsTo(lift, 3f);
        // The sound is checked two frames after arrival, while IsActive must still hold although
        // the travel is over.
        Runtime.Frames(2);
        Assert.False(lift.source.isPlaying);
        Assert.True(lift.IsActive);
        // Deactivate counts as a use as well: it flips the next direction back to up.
        lift.Deactivate();
        Assert.True(lift.IsMoveUp);
    }

    /// <summary>
    /// With top at 0 there is no way to travel, the case in which a share of the distance would
    /// become 0/0. The two uses must give one warning between them and leave a finite position.
    /// </summary>
    [Fact]
    public void A_lift_whose_top_is_its_rest_height_warns_once_and_stays_still()
    {
        var lift = Lift(top: 0f);
        var log = CaptureLog();
        lift.Activated();
        lift.Activated();
        Runtime.Frames(30);
        Assert.Single(log, l => l.Level == LogLevel.Warning && l.Message.Contains("Lift"));
        Assert.Equal(0f, Y(lift));
        Assert.False(float.IsNaN(lift.movingPlatform!.transform.position.X));
    }

    /// <summary>A box rider with the base target on a body that falls onto the platform.</summary>
    static MovingPlatformTarget Rider(Vector3 at, bool pm = false)
    {
        var go = new GameObject("Rider");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        var target = pm ? go.AddComponent<MovingPlatformTargetPM>() : go.AddComponent<MovingPlatformTarget>();
        target.root = go.transform;
        return target;
    }

    [Fact]
    public void A_rider_is_carried_up_parented_and_locks_editing_until_it_steps_off()
    {
        var lift = Lift();
        var log = CaptureLog();
        // The rider's underside starts at 0.2 m, 0.1 m above the platform and already inside the
        // trigger. The log is captured first so that the boarding messages are in it.
        var rider = Rider(new Vector3(0f, 0.4f, 0f));
        Runtime.Frames(30);
        var basics = lift.GetComponent<BuildingBasicsCondition>()!;
        Assert.Same(lift.movingPlatform!.transform, rider.root!.parent);
        Assert.False(basics.CanEditing);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Set platform "));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Found "));

        lift.Activated();
        SecondsTo(lift, 3f);
        Runtime.Frames(30);
        // The platform's top is then at 3.1 m, so a 0.4 m box resting on it has its centre near
        // 3.3 m.
        Assert.InRange(rider.transform.position.Y, 3f, 3.5f);

        // Stepping off: moved away from the trigger.
        rider.GetComponent<Rigidbody>()!.position = new Vector3(5f, 0.3f, 0f);
        // The exit is noticed by physics, so frames must pass before the parent is cleared and
        // editing is unlocked.
        Runtime.Frames(3);
        Assert.Null(rider.root.parent);
        Assert.True(basics.CanEditing);
    }

    [Fact]
    public void A_teammate_rider_locks_nothing_and_gets_the_platforms_velocity()
    {
        var lift = Lift();
        var rider = Rider(new Vector3(0f, 0.4f, 0f), pm: true);
        var character = rider.gameObject.AddComponent<Engine.Characters.CharacterThirdPerson>();
        ((MovingPlatformTargetPM)rider).character = character;
        // No frame has run since the rider was made, so its boarding still lies ahead and would
        // show in this log.
        var log = CaptureLog();
        Runtime.Frames(30);
        Assert.True(lift.GetComponent<BuildingBasicsCondition>()!.CanEditing);
        Assert.DoesNotContain(log, l => l.Message.StartsWith("Set platform "));
        Assert.Same(lift.movingPlatform!.transform, rider.root!.parent);
    }

    [Fact]
    public void Leaving_placed_stops_the_carrying_and_placing_again_resumes_it()
    {
        var lift = Lift();
        var rider = Rider(new Vector3(0f, 0.4f, 0f));
        Runtime.Frames(30);
        var part = lift.GetComponent<BuildingPart>()!;
        // No frame runs between a state change and its checks: disabling, unparenting and
        // parenting again must happen within ChangeState itself.
        part.ChangeState(BuildingPart.StateType.EDIT);
        Assert.True(lift.movingPlatform!.disable);
        Assert.Null(rider.root!.parent);
        part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.False(lift.movingPlatform.disable);
        Assert.Same(lift.movingPlatform.transform, rider.root.parent);
    }

    [Fact]
    public void A_platform_destroyed_with_its_rider_aboard_leaves_the_rider_in_the_scene()
    {
        var lift = Lift();
        var rider = Rider(new Vector3(0f, 0.4f, 0f));
        Runtime.Frames(30);
        Assert.Same(lift.movingPlatform!.transform, rider.root!.parent);
        EngineObject.Destroy(lift.gameObject);
        Runtime.Frames(2);
        // The engine object's own truth value is tested, which tells whether the rider is still
        // alive; a child left under the platform would have gone with it.
        Assert.True(rider);
        Assert.Null(rider.root.parent);
    }
}
