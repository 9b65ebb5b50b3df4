/*
 * Checks the walk that MoveToPoint makes to a target: arrival and its callback, the escape
 * attempts of a stuck walker, unreachable targets, pausing and switching off. A test builds its
 * floor first, then a walker and a marker, calls SetTargetPoint and runs frames until something
 * can be read from the walker. The walker only writes a wished motion into state.move, and
 * progress shows in isMovingToTargetPoint, stuckTimer, escapeAttempts and PathStatus. The last
 * test uses a full teammate on a seat instead of the rig's walker.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using TestSupport;
using static Game.Tests.teammates.movement.WalkerRig;

namespace Game.Tests.teammates.movement;

public class MoveToPointTests : GameFixture
{
    [Fact]
    public void A_walk_along_the_mesh_arrives_within_half_a_metre_by_root_motion_and_calls_back_once()
    {
        FlatFloor();
        var walker = Walker(new Vector3(-4, 0, 0));
        var target = Marker(new Vector3(4, 0, 3));
        int calls = 0;
        walker.SetTargetPoint(target, () => calls++);
        Runtime.Frames(2);
        // It only asks: the wished motion is a walk, the body is moved by the mover.
        Assert.Equal(0.5f, walker.state.move.Length(), 2);
        // The way is about 8.5 m; the 900 frames are only an upper limit, since the wait ends with
        // the first callback.
        Runtime.FramesUntil(() => calls > 0, 900);
        Assert.InRange(Vector3.Distance(walker.transform.position, target.position), 0f, 0.5f);
        Assert.False(walker.isMovingToTargetPoint);
        Assert.Equal(Vector3.Zero, walker.state.move);
        // The branch text goes on after its first ten characters, so only the leading "rootMotion"
        // is compared.
        Assert.Equal("rootMotion", walker.navigator.lastMoveBranch[..10]);
        // Half a hundred frames are not needed; these 30 after arrival give a second callback the
        // chance to show itself.
        Runtime.Frames(30);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// No frame runs here, so the count shows what SetTargetPoint did by itself. At 0.3 m the
    /// target is within reach and the walk ends before it starts; at 0.8 m it stays open.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.8f, false)]
    public void A_target_already_within_reach_calls_back_inside_the_call(float away, bool atOnce)
    {
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        int calls = 0;
        walker.SetTargetPoint(Marker(new Vector3(away, 0, 0)), () => calls++);
        Assert.Equal(atOnce ? 1 : 0, calls);
        Assert.Equal(!atOnce, walker.isMovingToTargetPoint);
    }

    [Fact]
    public void A_target_above_the_character_is_not_reached_by_standing_under_it()
    {
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        int calls = 0;
        // Only 0.1 m away on the ground but 1.5 m up, so a check that ignored height would call
        // back at once.
        walker.SetTargetPoint(Marker(new Vector3(0.1f, 1.5f, 0)), () => calls++);
        Runtime.Frames(20);
        Assert.Equal(0, calls);
        Assert.True(walker.isMovingToTargetPoint);
    }

    [Fact]
    public void A_new_target_drops_the_old_callback_a_vanished_one_calls_back_and_none_stops_silently()
    {
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        var calls = new List<string>();
        walker.SetTargetPoint(Marker(new Vector3(6, 0, 0)), () => calls.Add("first"));
        Runtime.Frames(5);
        // Set by hand to show that a new target clears the attempts spent on the old one.
        walker.escapeAttempts = 2;
        var second = Marker(new Vector3(-6, 0, 0));
        walker.SetTargetPoint(second, () => calls.Add("second"));
        Assert.Equal(0, walker.escapeAttempts);
        Runtime.Frames(5);
        // A vanished target ends the walk and still runs its callback, so whoever waits for it is
        // not left hanging.
        EngineObject.Destroy(second.gameObject);
        Runtime.Frames(3);
        Assert.Equal(["second"], calls);
        Assert.False(walker.isMovingToTargetPoint);

        walker.SetTargetPoint(Marker(new Vector3(0, 0, 6)), () => calls.Add("third"));
        Runtime.Frames(5);
        // Clearing the target drops the third callback unheard, unlike the vanished one above; the
        // list must still hold "second" alone.
        walker.SetTargetPoint(null, null);
        Runtime.Frames(5);
        Assert.Equal(["second"], calls);
        Assert.Equal(Vector3.Zero, walker.state.move);
        Assert.False(walker.navigator.activeTargetSeeking);
    }

    /// <summary>A body that stands against a crate the mesh was baked without, the target behind it.</summary>
    static (MoveToPoint walker, Transform target) Pinned()
    {
        // The order matters: the floor comes before the crate, so the path leads straight through
        // it. The crate fills x from 0.7 to 1.7 and z from -3 to 3, right across the way to x = 5.
        FlatFloor();
        Bodies.Block("Crate", new Vector3(1.2f, 1f, 0), new Vector3(1f, 2f, 6f));
        var walker = Walker(Vector3.Zero);
        return (walker, Marker(new Vector3(5, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pinned_walker_backs_off_three_times_jumping_on_the_later_two_then_gives_up(bool canJump)
    {
        var (walker, target) = Pinned();
        walker.canJump = canJump;
        int invalid = 0, calls = 0;
        walker.onPathInvalid += () => invalid++;
        walker.SetTargetPoint(target, () => calls++);
        var jumpsByAttempt = new SortedDictionary<int, bool>();
        // Stops at the first invalid path, with 1200 frames as a limit so that a walker which
        // never gives up fails the checks instead of hanging.
        for (int i = 0; i < 1200 && invalid == 0; i++)
        {
            Runtime.Frame();
            // A jump may last a few frames only, so each attempt keeps true once any of its frames
            // has asked for one. Attempt 0 is the plain walk and is left out.
            if (walker.escapeAttempts > 0)
                jumpsByAttempt[walker.escapeAttempts] = jumpsByAttempt.GetValueOrDefault(walker.escapeAttempts) | walker.state.jump;
        }
        Assert.Equal(1, invalid);
        Assert.Equal(new[] { 1, 2, 3 }, jumpsByAttempt.Keys);
        // The first attempt is without a jump even when jumping is allowed; the second and third
        // follow canJump.
        Assert.Equal(new[] { false, canJump, canJump }, jumpsByAttempt.Values);
        Runtime.Frames(3);
        // The give-up ends the walk; its callback still runs once, as nothing cleared it.
        Assert.False(walker.isMovingToTargetPoint);
        Assert.False(walker.state.jump);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Pausing_holds_the_walker_still_and_restarts_its_stuck_count_every_frame()
    {
        var (walker, target) = Pinned();
        walker.SetTargetPoint(target, null);
        // Pausing waits for a stuck count above half a second, so the zeros below show that it is
        // thrown away and not merely stopped.
        Runtime.FramesUntil(() => walker.stuckTimer > 0.5f, 600);
        walker.Pause(true);
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame();
            Assert.Equal(0f, walker.stuckTimer);
            Assert.Equal(Vector3.Zero, walker.state.move);
        }
        // With the count back at zero in each frame the pause leads to no escape, yet the target
        // is kept for afterwards.
        Assert.Equal(0, walker.escapeAttempts);
        Assert.True(walker.isMovingToTargetPoint);
    }

    [Fact]
    public void Every_escape_direction_blocked_backs_straight_off()
    {
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        // A ring of posts round the walker: nothing within the probe's reach is free.
        for (int i = 0; i < 16; i++)
        {
            // Sixteen posts at 22.5 degree steps on a 0.9 m circle have centres about 0.35 m
            // apart, the width of one post, so no gap is left.
            float a = i * MathF.PI / 8f;
            Bodies.Block("Post" + i, new Vector3(MathF.Sin(a) * 0.9f, 1f, MathF.Cos(a) * 0.9f), new Vector3(0.35f, 2f, 0.35f));
        }
        // The wish points along +z at walking strength 0.5; the fallback is its opposite at full
        // length 1.
        walker.state.move = new Vector3(0, 0, 0.5f);
        Assert.Equal(new Vector3(0, 0, -1), walker.FindEscapeDirection());
    }

    [Fact]
    public void A_partial_path_places_the_unreachable_marker_and_each_change_to_it_raises_the_event()
    {
        var root = new GameObject("Crew");
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        walker.transform.SetParent(root.transform, true);
        var target = Marker(new Vector3(5, 0, 5));
        walker.SetTargetPoint(target, null);
        int invalid = 0;
        walker.onPathInvalid += () => invalid++;
        // Partial, Partial, Complete, Partial raises twice: on the first and the last call.
        // Repeating the status or returning to Complete stays silent.
        walker.SetPathStatus(NavMeshPathStatus.Partial);
        walker.SetPathStatus(NavMeshPathStatus.Partial);
        walker.SetPathStatus(NavMeshPathStatus.Complete);
        walker.SetPathStatus(NavMeshPathStatus.Partial);
        Assert.Equal(2, invalid);
        // The marker takes its name from the object above the walker, not from the walker itself.
        Assert.Equal("CannotReach Crew", walker.canNotReachPoint!.name);
        Assert.Equal(target.position, walker.canNotReachPoint.transform.position);
    }

    [Fact]
    public void A_target_off_every_island_is_reported_unreachable_while_the_walk_goes_on()
    {
        // The slabs cover x from -10 to -2 and from 2 to 10, which leaves a 4 m gap that no path
        // crosses. They must exist before the mesh is built from them.
        Bodies.Block("West", new Vector3(-6, -0.1f, 0), new Vector3(8, 0.2f, 8));
        Bodies.Block("East", new Vector3(6, -0.1f, 0), new Vector3(8, 0.2f, 8));
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        var walker = Walker(new Vector3(-6, 0, 0));
        int invalid = 0;
        walker.onPathInvalid += () => invalid++;
        walker.SetTargetPoint(Marker(new Vector3(6, 0, 0)), null);
        Runtime.Frames(30);
        // The path stays partial over the 30 frames, but the event comes once, for the change.
        Assert.Equal(1, invalid);
        Assert.Equal(NavMeshPathStatus.Partial, walker.PathStatus);
        Assert.True(walker.isMovingToTargetPoint);
        Assert.NotNull(walker.canNotReachPoint);
    }

    [Fact]
    public void A_target_set_while_switched_off_switches_a_character_that_does_not_sit_back_on_with_a_line()
    {
        FlatFloor();
        var walker = Walker(Vector3.Zero);
        walker.SetActive(false);
        Assert.False(walker.navigator.agent!.enabled);
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        // The log event is static, so the listener is removed in a finally block; otherwise it
        // would outlive a failing test and go on collecting lines.
        EngineLog.MessageLogged += Listen;
        try { walker.SetTargetPoint(Marker(new Vector3(4, 0, 0)), null); }
        finally { EngineLog.MessageLogged -= Listen; }
        // The whole line is compared, walker name included. It says that a target was set with
        // MoveToPoint switched off although the character is not sitting, and that movement is
        // being switched on again.
        Assert.Contains("[Stuck] Walker точка назначена при выключенном MoveToPoint, хотя персонаж не сидит - включаем движение обратно", lines);
        Assert.True(walker.isActive);
        Assert.True(walker.navigator.agent.enabled);
        Assert.True(walker.isMovingToTargetPoint);
    }
    [Fact]
    public void A_walk_under_way_allocates_nothing_a_frame()
    {
        FlatFloor(40f);
        var walker = Walker(new Vector3(-15, 0, -15));
        // More than 42 m of way keeps the walker going through the warm-up and the measured
        // frames; the last check confirms it, as a standing walker would prove nothing.
        walker.SetTargetPoint(Marker(new Vector3(15, 0, 15)), null);
        Runtime.Frames(60);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(4, () => Runtime.Frames(30)));
        Assert.True(walker.isMovingToTargetPoint);
    }
    [Fact]
    public void A_target_set_while_the_teammate_sits_is_ignored_and_its_callback_never_runs()
    {
        var go = new GameObject("Teammate_Quabo");
        go.AddComponent<NPCDeviceInteraction>();
        var move = go.AddComponent<MoveToPoint>();
        go.AddComponent<TB_SitDown>();
        var teammate = go.AddComponent<Teammate>();
        teammate.teamateID = "Quabo";
        var seat = new GameObject("Chair").AddComponent<SitdownInterface>();
        seat.canUseByAI = true;
        // Lets the new components go through a frame before the command needs them.
        Runtime.Frame();
        Assert.True(CommandsManager.Instance!.ExecuteCommand("Use", teammate, seat, null));
        Runtime.Frames(2);
        Assert.True(teammate.IsSitting);
        // The seat has switched the movement off.
        move.SetActive(false);
        int calls = 0;
        // The marker is only 0.1 m away, so an accepted target would call back at once. No call
        // and an empty moveTarget show that it was dropped, not stored for later.
        move.SetTargetPoint(Marker(new Vector3(0.1f, 0, 0)), () => calls++);
        Runtime.Frames(5);
        Assert.Equal(0, calls);
        Assert.False(move.isActive);
        Assert.False(move.isMovingToTargetPoint);
        Assert.Null(move.moveTarget);
    }
}
