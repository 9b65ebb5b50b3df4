/*
 * Checks how the reactions system and the teammates turn events into two marks on a teammate's
 * context: reaction, the clip entry chosen, and dangerSource with dangerVelocity, what to dodge.
 * ReactionRig builds the system first, so that it hears of the teammates, joints and bodies that
 * follow; a test then throws a ball, switches a device or triggers an event. Marks are often set
 * back to null by hand, so that a later one can be told from the first. Waits are counted in
 * frames of a sixtieth of a second.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using TestSupport;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.teammates;

public class ReactionsSystemTests : GameFixture
{
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame();
    }

    /// <summary>
    /// Rounds up, so a wait is not cut short by a part of a frame; 6.5 s are 390 frames.
    /// </summary>
    static void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// A seated teammate reacts but can't dodge. A kind derived from wandering counts as wandering,
    /// and movement on layer 1 is enough for both even though another behaviour holds layer 0.
    /// </summary>
    [Theory]
    [InlineData(Holder.Wandering, true, true)]
    [InlineData(Holder.SitDown, true, false)]
    [InlineData(Holder.MoveToPoint, true, true)]
    [InlineData(Holder.DerivedWandering, true, true)]
    [InlineData(Holder.MovementOnLayer1, true, true)]
    [InlineData(Holder.OtherBehaviour, false, false)]
    public void Who_reacts_and_who_dodges_follows_the_layer_holders(Holder holder, bool reacts, bool dodges)
    {
        ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero, holder);
        teammate.Reaction();
        teammate.Danger(new Vector3(0, 0, 5), new Vector3(0, 0, -8));
        Assert.Equal(reacts, teammate.Context.reaction != null);
        Assert.Equal(dodges, teammate.Context.dangerSource != null);
    }

    [Fact]
    public void The_first_danger_stands_until_it_is_cleared()
    {
        ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        teammate.Danger(new Vector3(1, 0, 5), new Vector3(0, 0, -8));
        // Nearer than the first, but still ignored. Position and velocity are kept as a pair from
        // the same call.
        teammate.Danger(new Vector3(-1, 0, 3), new Vector3(0, 0, -3));
        Assert.Equal(new Vector3(1, 0, 5), teammate.Context.dangerSource);
        Assert.Equal(new Vector3(0, 0, -8), teammate.Context.dangerVelocity);
        // Clearing the source alone reopens the teammate for a new danger; the old velocity need
        // not be reset.
        teammate.Context.dangerSource = null;
        teammate.Danger(new Vector3(-1, 0, 3), new Vector3(0, 0, -3));
        Assert.Equal(new Vector3(-1, 0, 3), teammate.Context.dangerSource);
    }

    [Fact]
    public void A_ball_thrown_at_a_walking_teammate_is_dodged_after_the_delay_from_its_horizontal_position()
    {
        var system = ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        ReactionRig.Throw(system, new Vector3(0, 1, 12), new Vector3(0, 0, -10));
        // 27 frames are 0.45 s and the five after them make about 0.53 s, so the delay has to end
        // in between.
        Frames(27);
        Assert.Null(teammate.Context.dangerSource);
        Frames(5);
        var source = Assert.NotNull(teammate.Context.dangerSource);
        // The ball flies at height 1, but the stored source lies on the floor plane.
        Assert.Equal(0f, source.Y);
        Assert.Equal(0f, source.X, 3);
        // The ball started at z 12 with 10 m/s, so this range means 0.49 to 0.56 s of flight: the
        // position is taken when the delay ends, not when the ball was thrown.
        Assert.InRange(source.Z, 6.4f, 7.1f);
        Assert.Equal(-10f, teammate.Context.dangerVelocity.Z, 2);
    }

    /// <summary>
    /// The ball at 2 m/s would need 6 s for its 12 m, and the one at 200 m/s is past in 0.06 s,
    /// long before the delay of about half a second ends. The two rows 3 m to the side differ in
    /// size alone.
    /// </summary>
    [Theory]
    // From behind: out of its view.
    [InlineData(0f, -12f, 10f, 0f, false)]
    // Passing about 3 m to the side: a near miss only counts for a big body.
    [InlineData(3f, 12f, -10f, 1f, false)]
    [InlineData(3f, 12f, -10f, 4f, true)]
    // Too slow to arrive within the dodge window, and gone past before it was armed.
    [InlineData(0f, 12f, -2f, 0f, false)]
    [InlineData(0f, 12f, -200f, 0f, false)]
    public void Flying_bodies_are_dodged_only_when_they_come_in_view_in_time_and_close_enough(float x, float z, float speed, float size, bool dodged)
    {
        var system = ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        ReactionRig.Throw(system, new Vector3(x, 1, z), new Vector3(0, 0, speed), size);
        // Long enough for the delay to end; a ball at 10 m/s has by then covered 10 of its 12 m.
        Seconds(1f);
        Assert.Equal(dodged, teammate.Context.dangerSource != null);
    }

    [Fact]
    public void A_body_registered_twice_keeps_its_first_timer_and_a_removed_one_is_no_longer_tracked()
    {
        var system = ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        var ball = ReactionRig.Throw(system, new Vector3(0, 1, 12), new Vector3(0, 0, -10));
        Frames(20);
        // Neither the size nor the timer is replaced. Had the timer started afresh here, the 12
        // frames that follow, 0.2 s, would be too few for a danger to appear.
        system.OnFlyingRBAdd(ball, 3f);
        Assert.Equal(0f, system.projectiles[ball].size);
        Frames(12);
        Assert.NotNull(teammate.Context.dangerSource);

        // The old mark has to go first, or the null check below could not show that the removed
        // body raises no new danger.
        teammate.Context.dangerSource = null;
        EventsManager<GameActions>.Trigger(GameActions.FlyingRBRemove, ball);
        Frames(5);
        Assert.Null(teammate.Context.dangerSource);
        Assert.Empty(system.projectiles);
    }

    /// <summary>
    /// The teammate stands at the origin facing +z. The device at (2.5, 2.5) is 45 degrees off its
    /// view and still seen; the one at (4, 1) is about 76 degrees off and is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(0f, 6f, false)]
    [InlineData(0f, -4f, false)]
    [InlineData(2.5f, 2.5f, true)]
    [InlineData(4f, 1f, false)]
    public void A_device_switched_on_makes_a_teammate_react_within_reach_and_sight(float x, float z, bool reacts)
    {
        ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        ReactionRig.Device(new Vector3(x, 0.5f, z)).Activate();
        Assert.Equal(reacts, teammate.Context.reaction != null);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void A_breakage_near_two_teammates_makes_both_react_but_not_one_whose_own_part_broke(bool ownPartOfFirst, bool firstReacts, bool secondReacts)
    {
        ReactionRig.System();
        var first = ReactionRig.Teammate("Quabo", new Vector3(-1, 0, 0));
        var second = ReactionRig.Teammate("Veskar", new Vector3(1, 0, 0));
        var part = new GameObject("Part");
        // Equally far from both teammates, 1 m to the side and 2 m ahead, so only ownership can
        // make them differ.
        part.transform.position = new Vector3(0, 0.5f, 2);
        if (ownPartOfFirst)
        {
            // Keeps the world position, so the part stays between the two although it now hangs
            // under the first teammate.
            part.transform.SetParent(first.transform, true);
            part.AddComponent<TeammateProvider>().teammate = first;
        }
        var receiver = part.AddComponent<DamageReceiver>();
        // The health is set by hand and the event triggered directly, so the test needs no real
        // hit.
        receiver._health = 0f;
        EventsManager<GameActions>.Trigger(GameActions.GetDamage, receiver, 1f);
        Assert.Equal(firstReacts, first.Context.reaction != null);
        Assert.Equal(secondReacts, second.Context.reaction != null);
    }

    [Fact]
    public void Damage_that_leaves_health_is_no_breakage()
    {
        ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        var receiver = new GameObject("Part").AddComponent<DamageReceiver>();
        receiver.transform.position = new Vector3(0, 0, 2);
        // What decides is the health that remains, 0.4 here, and not the 0.6 of damage that the
        // event carries.
        receiver._health = 0.4f;
        EventsManager<GameActions>.Trigger(GameActions.GetDamage, receiver, 0.6f);
        Assert.Null(teammate.Context.reaction);
    }

    [Fact]
    public void A_teammate_seated_on_the_switched_device_joins_in_at_once_and_again_three_to_six_seconds_later()
    {
        ReactionRig.System();
        // Facing away, far off: only the seat ties it to the device.
        var teammate = ReactionRig.Teammate("Quabo", new Vector3(0, 0, 20), Holder.SitDown, yaw: 180f);
        var device = ReactionRig.Device(new Vector3(0, 0, -20));
        ReactionRig.SeatOn(teammate, device);
        device.Activate();
        // The first participation comes within the Activate call, before any frame, and the entry
        // chosen has the sitting clip that the pose needs.
        Assert.Same(ReactionRig.Sit, teammate.Context.reaction?.sitAnimation);
        teammate.Context.reaction = null;
        // 2.9 s stay just below the earliest repeat at 3 s. With the next 3.2 s the wait is 6.1 s,
        // past the latest at 6 s, so the test holds whatever delay was drawn.
        Seconds(2.9f);
        Assert.Null(teammate.Context.reaction);
        Seconds(3.2f);
        Assert.NotNull(teammate.Context.reaction);
    }

    [Theory]
    [InlineData(0f, -3f, false)]
    [InlineData(0f, 3f, true)]
    public void A_teammate_seated_elsewhere_only_reacts_to_a_device_in_sight_and_reach(float x, float z, bool reacts)
    {
        ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero, Holder.SitDown);
        // The seat belongs to a bench 30 m away, so the device switched on below is not the
        // teammate's own, and sight and reach decide.
        ReactionRig.SeatOn(teammate, ReactionRig.Device(new Vector3(0, 0, 30), "Bench"));
        var device = ReactionRig.Device(new Vector3(x, 0.5f, z));
        device.Activate();
        Assert.Equal(reacts, teammate.Context.reaction != null);
        teammate.Context.reaction = null;
        // Waits past the latest repeat at 6 s: joining in a second time is only for those seated
        // on the device itself.
        Seconds(6.5f);
        Assert.Null(teammate.Context.reaction);
    }

    [Fact]
    public void The_second_participation_skips_a_teammate_destroyed_while_it_waited()
    {
        ReactionRig.System();
        var log = CaptureLog();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero, Holder.SitDown);
        var device = ReactionRig.Device(new Vector3(0, 0, 30));
        ReactionRig.SeatOn(teammate, device);
        device.Activate();
        // Kept in a local so that the reaction can still be read once the teammate has been
        // destroyed.
        var context = teammate.Context;
        Assert.NotNull(context.reaction);
        context.reaction = null;
        // Half a second in, the repeat is still pending, because it comes after three seconds at
        // the earliest.
        Frames(30);
        EngineObject.Destroy(teammate.gameObject);
        Seconds(6.5f);
        Assert.Null(context.reaction);
        // An exception in the delayed step could end up in the log without failing the test, so
        // the log is searched for one.
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception || e.Message.Contains("Exception"));
    }

    [Fact]
    public void A_broken_seat_joint_is_pruned_at_the_next_joint_break()
    {
        var system = ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero, Holder.SitDown);
        var device = ReactionRig.Device(new Vector3(0, 0, 30));
        ReactionRig.SeatOn(teammate, device);
        var seat = device.transform.Find("Seat")!;
        EngineObject.Destroy(seat.gameObject);
        Frames(1);
        // Destroying the seat doesn't touch the map: the dead joint stays listed until a joint
        // break is announced.
        Assert.Single(system.jointsMap[teammate]);
        // The event names no joint, so the system has to look for dead ones itself. The teammate
        // keeps its key, with an empty list.
        EventsManager<GameActions>.Trigger(GameActions.JointBreak);
        Assert.Empty(system.jointsMap[teammate]);
        // Its device going on reaches nobody now.
        device.Activate();
        Assert.Null(teammate.Context.reaction);
    }

    /// <summary>
    /// Emotions are flags, and an entry fits if it shares one with those asked for. A has the
    /// standing clip alone, B adds sitting, C adds busy hands, and D has all three under angry and
    /// neutral. So happy or angry while sitting leaves B and D.
    /// </summary>
    [Theory]
    [InlineData(EmotionType.happy, false, false, "A B C")]
    [InlineData(EmotionType.happy, true, false, "B")]
    [InlineData(EmotionType.happy, false, true, "C")]
    [InlineData(EmotionType.angry, true, true, "D")]
    [InlineData(EmotionType.happy | EmotionType.angry, true, false, "B D")]
    [InlineData(EmotionType.scarry, false, false, "")]
    public void A_random_reaction_is_drawn_from_the_entries_of_the_emotion_that_have_the_clip_the_pose_needs(EmotionType emotion, bool sit, bool hands, string expected)
    {
        var system = ReactionRig.System(
            ReactionRig.Cheer("A", sit: false, hands: false),
            ReactionRig.Cheer("B", hands: false),
            ReactionRig.Cheer("C", sit: false),
            ReactionRig.Cheer("D", EmotionType.angry | EmotionType.neutral));
        // Sorted, so the joined names don't depend on the order of the draws.
        var drawn = new SortedSet<string>();
        // With at most three candidates, 200 even draws practically can't miss one. A null pick is
        // skipped, which leaves the empty string for an emotion that no entry has.
        for (int i = 0; i < 200; i++)
            if (system.GetRandomAnimation(emotion, sit, hands) is { } pick) drawn.Add(pick.name);
        Assert.Equal(expected, string.Join(" ", drawn));
    }

    [Fact]
    public void A_happy_reaction_asks_for_its_voice_line_only_when_the_clip_has_a_key_and_joining_in_never_does()
    {
        ReactionRig.System(ReactionRig.Cheer("Cheer", sit: false, hands: false));
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        var container = teammate.gameObject.AddComponent<AnimationContainer>();
        teammate.animationContainer = container;
        var heard = new List<OnBehaviourApply>();
        EventBus.Subscribe<OnBehaviourApply>(heard.Add);

        // The container holds no clips yet, so the reaction is set but no voice line is asked for.
        teammate.Reaction();
        Assert.Empty(heard);
        Assert.NotNull(teammate.Context.reaction);

        container.animations.Add(new AnimationByCommand { command = "Happy", clips = { ReactionRig.Stand } });
        // Joining in stays silent even with the key in place, so the one event heard at the end
        // comes from the Reaction call after it.
        teammate.Participant();
        Assert.Empty(heard);
        teammate.Reaction();
        Assert.Equal([new OnBehaviourApply("Quabo", "Happy", true)], heard);
    }

    [Fact]
    public void Reactions_without_clips_leave_the_reaction_empty_and_say_so_once()
    {
        var system = ReactionRig.System();
        // The rig puts in a default entry when it is given none, so the list has to be emptied
        // afterwards.
        system.animations.Clear();
        var log = CaptureLog();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        // A leftover from before, which shows that a failed choice clears the reaction and doesn't
        // just leave it alone.
        teammate.Context.reaction = ReactionRig.Cheer();
        teammate.Reaction();
        teammate.Reaction();
        Assert.Null(teammate.Context.reaction);
        Assert.Single(log, e => e.Message.Contains("no reaction clips"));
    }

    [Fact]
    public void An_entry_without_a_standing_clip_is_reported_once_and_still_chosen()
    {
        var system = ReactionRig.System(ReactionRig.Cheer("Bare", stand: false));
        var log = CaptureLog();
        // Neither sitting nor busy hands is asked for, so the missing standing clip is the very
        // one needed, and the entry is returned all the same.
        for (int i = 0; i < 3; i++) Assert.NotNull(system.GetRandomAnimation(EmotionType.happy, false, false));
        Assert.Single(log, e => e.Message.Contains("'Bare' has no standing clip"));
    }

    [Fact]
    public void Teammates_are_known_from_their_added_and_removed_events()
    {
        var system = ReactionRig.System();
        var teammate = ReactionRig.Teammate("Quabo", Vector3.Zero);
        // The rig triggers no such event, so the teammate has announced itself on being created.
        Assert.Equal([teammate], system.teammates);
        // A second announcement of a known teammate must not list it twice.
        EventsManager<GameActions>.Trigger(GameActions.TeammateAdded, teammate);
        Assert.Single(system.teammates);
        EngineObject.Destroy(teammate.gameObject);
        Frames(1);
        Assert.Empty(system.teammates);
    }

    [Fact]
    public void A_spawned_projectile_is_tracked_from_its_spawn_with_size_0_and_the_full_delay()
    {
        var system = ReactionRig.System();
        // Changed after Init, so the timer below shows that the delay is read when a projectile
        // spawns.
        system.reactionDelay = 0.8f;
        var body = Bodies.Ball(new Vector3(0, 1, 5), 0.05f);
        var projectile = body.gameObject.AddComponent<Projectile>();
        projectile.rb = body;
        EventsManager<GameActions>.Trigger(GameActions.ProjectileSpawned, projectile);
        var tracked = system.projectiles[body];
        // No frame has run since the spawn, so the timer still holds the whole delay.
        Assert.Equal((0f, 0.8f), (tracked.size, tracked.timer));
    }
}
