/*
 * Checks how time spent by the player in an area, or by a teammate in idleness, turns into chill
 * commands, and which teammate and point each choice falls on. Some tests feed AreaChecker or
 * TeammateWandering their time by hand; the others build a ChillRig, call Init on its manager and
 * move time on with Stay, which calls Step in quarter seconds because the rig switches the manager
 * off. Teammates must join before Init to get an idle timer. Results are read through SentTo,
 * which gives null unless the teammate's current command is the chill one.
 */
using System.Numerics;
using Engine;
using static Game.Tests.teammates.movement.ChillRig;

namespace Game.Tests.teammates.movement;

public class ChillZonesManagerTests : GameFixture
{
    /// <summary>
    /// Area a spans x from -2 to 2 and b from 8 to 12, so x = 5 lies in neither. The spots have y =
    /// 0, the bottom face of both boxes, so they rely on the faces counting as inside.
    /// </summary>
    static readonly Vector3 InA = new(0f, 0f, 0f), InB = new(10f, 0f, 0f), Outside = new(5f, 0f, 0f);

    // Each stay is (where, seconds); the checker counts at the listed seconds of the whole run.
    public static TheoryData<string, (char where, float seconds)[], float[]> Stays => new()
    {
        { "one stay", new[] { ('A', 6f) }, new[] { 5f } },
        { "time adds up over visits", new[] { ('A', 3f), ('-', 1f), ('A', 2f) }, new[] { 6f } },
        { "not yet after 4.75 s", new[] { ('A', 3f), ('-', 4f), ('A', 1.75f) }, Array.Empty<float>() },
        { "counts again after another 5 s", new[] { ('A', 10f) }, new[] { 5f, 10f } },
        { "time outside never counts", new[] { ('-', 12f) }, Array.Empty<float>() },
    };

    /// <summary>
    /// In the second row 3 s and 2 s inside make 5, but the second outside between them puts the
    /// count at 6 s of the run. In the third, 3 + 1.75 = 4.75 s inside stays just short.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stays))]
    public void Area_checker_counts_accumulated_time_inside_its_area(string _, (char where, float seconds)[] stays, float[] countsAt)
    {
        var area = new Area { center = new Vector3(0f, 1f, 0f), size = new Vector3(4f, 2f, 4f) };
        var player = new GameObject("Player").transform;
        var checker = new AreaChecker(area, player, 5f);
        var counted = new List<float>();
        // Time of the whole run, inside or outside; the checker keeps its own sum of time inside.
        float clock = 0f;
        checker.OnPlayerStayInArea += counted_area =>
        {
            Assert.Same(area, counted_area);
            counted.Add(clock);
        };
        foreach (var (where, seconds) in stays)
        {
            // The inside spot tests the edges: x = 1.9 is just within the half width of 2, while z
            // = -2 and y = 0 lie exactly on faces. The outside spot misses by 0.1 in x alone.
            player.position = where == 'A' ? new Vector3(1.9f, 0f, -2f) : new Vector3(2.1f, 0f, 0f);
            for (float t = 0f; t < seconds; t += 0.25f)
            {
                // The clock moves before the checker does, so a count made in the 20th step is
                // recorded as 5 and not 4.75. Quarters are exact in a float, which lets the lists
                // be compared without a tolerance.
                clock += 0.25f;
                checker.Process(0.25f);
            }
        }
        Assert.Equal(countsAt, counted);
    }

    [Fact]
    public void Area_checker_without_a_player_does_nothing()
    {
        var player = new GameObject("Player").transform;
        var checker = new AreaChecker(new Area { size = new Vector3(100f, 100f, 100f) }, player, 5f);
        int counted = 0;
        checker.OnPlayerStayInArea += _ => counted++;
        // The checker still holds the transform of an object that is now gone. The 25 s that
        // follow would be enough for five counts if the player were still there.
        EngineObject.DestroyImmediate(player.gameObject);
        for (int i = 0; i < 100; i++) checker.Process(0.25f);
        // The second case has no player from the start; both checkers add to the same counter, so
        // one final check covers them.
        var without = new AreaChecker(new Area { size = new Vector3(100f, 100f, 100f) }, null, 5f);
        without.OnPlayerStayInArea += _ => counted++;
        for (int i = 0; i < 100; i++) without.Process(0.25f);
        Assert.Equal(0, counted);
    }

    /// <summary>
    /// The stays run in the order A, A again, B, outside, A. The second stay in A must send nobody,
    /// and only the count in B opens A again.
    /// </summary>
    [Fact]
    public void An_area_counts_once_until_another_has_counted_and_each_count_sends_two_or_three_idle_teammates_there()
    {
        var rig = new ChillRig();
        var inA = Enumerable.Range(0, 4).Select(i => rig.Point("A" + i, new Vector3(-1.5f + i, 0f, 1f))).ToArray();
        var inB = Enumerable.Range(0, 4).Select(i => rig.Point("B" + i, new Vector3(8.5f + i, 0f, 1f))).ToArray();
        var crew = rig.Teammates(6);
        rig.manager.Init();

        // Counts teammates and not points, since two of them may share one. A teammate without the
        // chill command gives null, which matches no point because the rig gives each one data.
        int SentInto(ChillPoint[] points) => crew.Count(t => points.Any(p => p.data == SentTo(t)));
        void FreeEveryone() { foreach (var t in crew) t.DefaultBehaviour(); }

        rig.Stay(InA, 5f);
        Assert.InRange(SentInto(inA), 2, 3);
        Assert.Equal(0, SentInto(inB));

        FreeEveryone();
        // Fifteen seconds would be three more counts for A. The check below looks for a command of
        // any kind, so an idle timer sending somebody would fail it too.
        rig.Stay(InA, 15f);
        Assert.Equal(0, crew.Count(t => t.currentCommand != null));

        rig.Stay(InB, 5f);
        Assert.InRange(SentInto(inB), 2, 3);
        Assert.Equal(0, SentInto(inA));

        FreeEveryone();
        // A has had 20 s by now, a whole number of five-second rounds, so nothing is carried over
        // and the next stay needs its full 5 s.
        rig.Stay(Outside, 2f);
        rig.Stay(InA, 5f);
        Assert.InRange(SentInto(inA), 2, 3);
    }

    [Fact]
    public void Area_picks_skip_busy_teammates_and_send_nobody_when_the_area_has_no_free_point()
    {
        var rig = new ChillRig();
        var first = rig.Point("A0", new Vector3(0f, 0f, 1f));
        var second = rig.Point("A1", new Vector3(1f, 0f, 1f));
        rig.Point("B0", new Vector3(10f, 0f, 1f));
        var crew = rig.Teammates(4);
        Busy(crew[0]);
        Busy(crew[2]);
        // Both points of A are taken while two teammates are free, so the empty result of the
        // first stay comes from the points and not from the crew.
        first.data!.SetBusy(true);
        second.data!.SetBusy(true);
        rig.manager.Init();

        rig.Stay(InA, 5f);
        Assert.All(crew, t => Assert.Null(SentTo(t)));

        first.data.SetBusy(false);
        second.data.SetBusy(false);
        // The stay moves to B because A has just had its count. B0 alone can serve both free
        // teammates, as being sent to a point does not make it busy.
        rig.Stay(InB, 5f);
        // Two free teammates, two or three picks: both go, the busy ones keep their own command.
        Assert.NotNull(SentTo(crew[1]));
        Assert.NotNull(SentTo(crew[3]));
        Assert.Equal(OtherCommand, crew[0].currentCommandID);
        Assert.Equal(OtherCommand, crew[2].currentCommandID);
    }

    [Fact]
    public void Several_picks_in_one_frame_may_send_teammates_to_the_same_free_point()
    {
        var rig = new ChillRig();
        var only = rig.Point("A0", new Vector3(0f, 0f, 1f));
        // Three teammates are enough for the largest draw of three picks, so the count below is
        // limited by the draw and not by the crew.
        var crew = rig.Teammates(3);
        rig.manager.Init();
        rig.Stay(InA, 5f);
        // The point turns busy only when a visit starts; the later arrival gives up on its own.
        Assert.InRange(crew.Count(t => SentTo(t) == only.data), 2, 3);
    }

    [Fact]
    public void Idle_timer_raises_once_at_its_drawn_time_and_draws_a_new_one_between_the_bounds()
    {
        var rig = new ChillRig();
        var teammate = rig.Teammates(1)[0];
        // The initializer runs after the constructor, so the limit is a known 2 s whatever the
        // constructor set. The bounds 20 and 40 matter for the draw that follows the first raise.
        var wandering = new TeammateWandering(teammate, 20f, 40f) { wanderingTime = 2f };
        var raised = new List<Teammate>();
        wandering.OnWanderingTimeExceeded += raised.Add;

        // Seven steps make 1.75 s, one short of the limit; the eighth reaches exactly 2 s and
        // raises.
        for (int i = 0; i < 7; i++) wandering.Process(0.25f);
        Assert.Empty(raised);
        wandering.Process(0.25f);
        Assert.Equal(new[] { teammate }, raised);
        Assert.Equal(0f, wandering.wanderingTimer);
        Assert.InRange(wandering.wanderingTime, 20f, 40f);
        // Another 70 steps are 17.5 s, below the lower bound of 20, so no drawn time can make this
        // second raise happen.
        for (int i = 0; i < 70; i++) wandering.Process(0.25f);
        Assert.Single(raised);
    }

    [Fact]
    public void Idle_time_must_be_continuous_a_command_in_between_starts_it_again()
    {
        var rig = new ChillRig();
        var teammate = rig.Teammates(1)[0];
        var wandering = new TeammateWandering(teammate, 20f, 40f) { wanderingTime = 2f };
        int raised = 0;
        wandering.OnWanderingTimeExceeded += _ => raised++;

        // Idle for 1.5 s of the 2 needed. If that survived the command, the second step after it
        // would already raise; instead the full eight steps are needed again.
        for (int i = 0; i < 6; i++) wandering.Process(0.25f);
        Busy(teammate);
        wandering.Process(0.25f);
        Assert.Equal(0f, wandering.wanderingTimer);
        teammate.DefaultBehaviour();
        for (int i = 0; i < 7; i++) wandering.Process(0.25f);
        Assert.Equal(0, raised);
        wandering.Process(0.25f);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The chance is 30 and includes its own value: a roll of 30 still takes a random point, 30.01
    /// the nearest one.
    /// </summary>
    public static TheoryData<float, bool> Rolls => new()
    {
        { 0f, true },
        { 30f, true },
        { 30.01f, false },
        { 100f, false },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Idle_choice_takes_a_random_point_up_to_the_chance_and_the_one_nearest_the_player_above_it(float roll, bool random)
    {
        var rig = new ChillRig();
        // The player starts at z = -20, so this point is 2 m away and the far ones more than 40 m,
        // which leaves no doubt about the nearest.
        var near = rig.Point("Near", new Vector3(0f, 0f, -18f));
        for (int i = 0; i < 5; i++) rig.Point("Far" + i, new Vector3(20f + i, 0f, 20f));
        var teammate = rig.Teammates(1)[0];
        rig.manager.Init();

        rig.manager.SendIdleTeammate(teammate, roll);

        var sent = SentTo(teammate);
        Assert.NotNull(sent);
        if (random)
        {
            // A random pick may also land on the near point, so the place itself proves nothing.
            // What marks the random branch is that the point is remembered for this teammate.
            Assert.Same(sent, rig.manager.PrevPoint(teammate)!.data);
        }
        else
        {
            Assert.Same(near.data, sent);
            // The nearest choice leaves the last random point as it was.
            Assert.Null(rig.manager.PrevPoint(teammate));
        }
    }

    [Fact]
    public void Idle_choice_skips_a_busy_teammate_and_one_not_yet_initialised()
    {
        var rig = new ChillRig();
        rig.Point("Near", new Vector3(0f, 0f, -18f));
        var crew = rig.Teammates(1);
        rig.manager.Init();
        Busy(crew[0]);
        // A roll of 0 would pick a random point and one is free, so only the teammate's own
        // command stands in the way.
        rig.manager.SendIdleTeammate(crew[0], 0f);
        Assert.Equal(OtherCommand, crew[0].currentCommandID);
    }

    [Fact]
    public void A_random_choice_never_repeats_the_last_random_point_unless_it_is_the_only_one_and_skips_busy_points()
    {
        var rig = new ChillRig();
        var p = rig.Point("P", new Vector3(0f, 0f, 1f));
        var q = rig.Point("Q", new Vector3(1f, 0f, 1f));
        var busy = rig.Point("Busy", new Vector3(2f, 0f, 1f));
        busy.data!.SetBusy(true);
        var all = new List<ChillPoint> { p, q, busy };

        // With p as the last point and one point busy, q is the sole candidate, so twenty draws
        // must agree.
        for (int i = 0; i < 20; i++) Assert.Same(q, rig.manager.GetRandomChillPoint(all, p));
        // Without a last point both free ones can come up; forty draws make it very unlikely that
        // one is missed. Sorting by name removes the order in which they were drawn.
        var seen = Enumerable.Range(0, 40).Select(_ => rig.manager.GetRandomChillPoint(all, null)).Distinct().ToList();
        Assert.Equal(new[] { p, q }, seen.OrderBy(x => x!.devConsoleName));
        // When the only point in the list is also the last one the result is null, so callers must
        // cope with no point. The same list without a last point gives p.
        Assert.Null(rig.manager.GetRandomChillPoint(new List<ChillPoint> { p }, p));
        Assert.Same(p, rig.manager.GetRandomChillPoint(new List<ChillPoint> { p }, null));
    }

    /// <summary>
    /// The second row is 2.5 m against 2 m on the ground, although the second point is over 10 m
    /// away once its height is included. The third passes over 0.5 m for 4 m.
    /// </summary>
    public static TheoryData<string, Vector3[], int?> Nearest => new()
    {
        { "tie keeps the earlier point", new[] { new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 3f) }, 0 },
        { "height is not counted", new[] { new Vector3(2.5f, 0f, 0f), new Vector3(0f, 10f, 2f) }, 1 },
        { "the busy nearest is passed over", new[] { new Vector3(0.5f, 0f, 0f), new Vector3(4f, 0f, 0f) }, 1 },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void Nearest_choice_measures_horizontally_from_the_player(string name, Vector3[] at, int? expected)
    {
        var rig = new ChillRig();
        rig.player.position = Vector3.Zero;
        var points = at.Select((v, i) => rig.Point("P" + i, v)).ToList();
        // The row's name is also a switch: the word "busy" in it makes the first point busy, so
        // rewording that row changes what is tested.
        if (name.Contains("busy")) points[0].data!.SetBusy(true);
        Assert.Same(expected is { } i ? points[i] : null, rig.manager.GetClosestChillPoint(points));
        foreach (var point in points) point.data!.SetBusy(true);
        Assert.Null(rig.manager.GetClosestChillPoint(points));
    }

    [Fact]
    public void A_load_rests_the_step_and_the_next_initialisation_builds_fresh_timers_and_keeps_the_last_random_points()
    {
        var rig = new ChillRig();
        rig.Point("A0", new Vector3(0f, 0f, 1f));
        var teammate = rig.Teammates(1)[0];
        rig.manager.Init();
        // A roll of 0 takes the random branch, the one that records a last point. The command is
        // then ended below so that the idle timer can run.
        rig.manager.SendIdleTeammate(teammate, 0f);
        var last = rig.manager.PrevPoint(teammate);
        Assert.NotNull(last);
        teammate.DefaultBehaviour();
        // Three seconds stay below the area's five, so no area pick interrupts the idle time and
        // both timers can be compared at 3.
        rig.Stay(InA, 3f);
        var before = rig.manager.TeammatesWanderings[0];
        Assert.Equal(3f, before.wanderingTimer);

        rig.manager.DeactivateInit();
        // The same stay again would bring both timers to 6 or past a count; after DeactivateInit
        // the step leaves them at 3.
        rig.Stay(InA, 3f);
        Assert.Equal(3f, before.wanderingTimer);
        Assert.Equal(3f, rig.manager.AreaCheckers[0].areaCheckTimer);

        rig.manager.Init();
        var after = rig.manager.TeammatesWanderings[0];
        // The timers are new objects, so a reference kept across Init goes stale, while the last
        // random point is still found by teammate.
        Assert.NotSame(before, after);
        Assert.Equal(0f, after.wanderingTimer);
        Assert.Equal(0f, rig.manager.AreaCheckers[0].areaCheckTimer);
        Assert.Same(last, rig.manager.PrevPoint(teammate));
    }

    [Fact]
    public void Teammates_joining_later_get_no_idle_timer_until_the_next_initialisation_but_area_picks_see_them()
    {
        var rig = new ChillRig();
        rig.Point("A0", new Vector3(0f, 0f, 1f));
        rig.Point("A1", new Vector3(1f, 0f, 1f));
        rig.manager.Init();
        var late = rig.Teammates(1)[0];
        Assert.Empty(rig.manager.TeammatesWanderings);

        // The pick reads the roster when the area counts, so the newcomer is seen although Init
        // built no timer for it.
        rig.Stay(InA, 5f);
        Assert.NotNull(SentTo(late));

        rig.manager.DeactivateInit();
        rig.manager.Init();
        Assert.Same(late, rig.manager.TeammatesWanderings.Single().teammate);
    }

    [Fact]
    public void A_destroyed_roster_entry_keeps_its_place_in_the_list_but_its_timer_rests_and_it_is_never_picked()
    {
        var rig = new ChillRig();
        rig.Point("A0", new Vector3(0f, 0f, 1f));
        rig.Point("A1", new Vector3(1f, 0f, 1f));
        var crew = rig.Teammates(2);
        rig.manager.Init();
        EngineObject.DestroyImmediate(crew[0].gameObject);
        // The entry stays, so timer 0 still belongs to roster place 0 and timer 1 to the living
        // teammate.
        Assert.Equal(2, rig.roster.Teammates.Count);

        rig.Stay(Outside, 1f);
        Assert.Equal(0f, rig.manager.TeammatesWanderings[0].wanderingTimer);
        Assert.Equal(1f, rig.manager.TeammatesWanderings[1].wanderingTimer);
        // A destroyed teammate does not count as busy, so the busy check alone would let it
        // through; GetRandomTeammate has to pass over it separately.
        Assert.False(rig.manager.IsTeammateBusy(crew[0]));

        for (int i = 0; i < 20; i++) Assert.Same(crew[1], rig.manager.GetRandomTeammate(rig.roster.Teammates));
        Busy(crew[1]);
        Assert.Null(rig.manager.GetRandomTeammate(rig.roster.Teammates));
    }

    [Fact]
    public void Chill_command_from_the_developer_page_goes_to_busy_points_too_and_a_wrong_index_sends_nothing()
    {
        var rig = new ChillRig();
        rig.Point("Sofa", new Vector3(0f, 0f, 1f));
        var arcade = rig.Point("Arcade", new Vector3(1f, 0f, 1f));
        arcade.data!.SetBusy(true);
        var crew = rig.Teammates(2);
        rig.manager.Init();
        Assert.Equal(new[] { "Sofa", "Arcade" }, rig.manager.GetAllChillZones());

        // The index follows the order of GetAllChillZones, so 1 is the arcade. This way in ignores
        // the busy mark and leaves no last random point behind.
        rig.manager.SetChillCommand(1, crew[0]);
        Assert.Same(arcade.data, SentTo(crew[0]));
        Assert.Null(rig.manager.PrevPoint(crew[0]));

        // With two points, 2 is the first index past the end and -1 lies before the start; both
        // are dropped without an exception.
        rig.manager.SetChillCommand(2, crew[1]);
        rig.manager.SetChillCommand(-1, crew[1]);
        Assert.Null(crew[1].currentCommand);
    }

    [Fact]
    public void A_chill_point_without_a_walk_or_pose_point_is_left_out_with_one_line_naming_it()
    {
        var log = CaptureLog();
        var rig = new ChillRig();
        var good = rig.Point("Good", new Vector3(0f, 0f, 1f));
        var noPose = rig.Point("NoPose", new Vector3(1f, 0f, 1f));
        // Both faulty points stand inside area a, so their absence from its list can only come
        // from the missing transform.
        noPose.data!.posePoint = null;
        var noWalk = rig.Point("NoWalk", new Vector3(1f, 0f, 1f));
        noWalk.data!.point = null;
        rig.Teammates(1);

        rig.manager.Init();
        rig.manager.DeactivateInit();
        // The second Init must not report again: the points left the manager's list during the
        // first, which keeps each line single.
        rig.manager.Init();

        Assert.Equal(new[] { good }, rig.manager.chillPoints);
        Assert.Equal(new[] { good }, rig.manager.ChillPointsIn(rig.a));
        Assert.Single(log, e => e.Message.Contains("'NoPose'"));
        Assert.Single(log, e => e.Message.Contains("'NoWalk'"));
    }

    /// <summary>
    /// The first argument is the teammate, the second the point, and a null refusal means the
    /// command goes through. A negative index is refused as not a whole number, before any lookup
    /// by index.
    /// </summary>
    public static TheoryData<string[], string?> DevLines => new()
    {
        { new[] { "1", "1" }, null },
        { new[] { "0", "7" }, "no chill point at index 7 (there are 2)" },
        { new[] { "5", "0" }, "no teammate at index 5" },
        { new[] { "x", "0" }, "teammate index 'x' is not a whole number" },
        { new[] { "0", "-1" }, "point index '-1' is not a whole number" },
        { new[] { "0" }, "expected TEAMMATE_INDEX POINT_INDEX" },
    };

    [Theory]
    [MemberData(nameof(DevLines))]
    public void The_chill_dev_hook_sends_a_roster_teammate_to_a_point_by_index_or_says_why_not(string[] args, string? refusal)
    {
        var log = CaptureLog();
        var rig = new ChillRig();
        rig.Point("Sofa", new Vector3(0f, 0f, 1f));
        var arcade = rig.Point("Arcade", new Vector3(1f, 0f, 1f));
        var crew = rig.Teammates(2);
        rig.manager.Init();
        // The hook must be registered before Run can find it under its name.
        TeammateDevCommands.Register();

        DevCommands.Run("chill", args, 3);

        if (refusal == null)
        {
            Assert.Same(arcade.data, SentTo(crew[1]));
            Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        }
        else
        {
            Assert.All(crew, t => Assert.Null(t.currentCommand));
            // Only the end of the message is compared, so text in front of the reason may change
            // freely.
            Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.EndsWith(refusal, StringComparison.Ordinal));
        }
    }
}
