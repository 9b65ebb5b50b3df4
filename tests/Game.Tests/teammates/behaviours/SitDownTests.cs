/*
 * Follows a teammate through sitting down: the choice of a seat, the walk to its approach point,
 * the slide into place, the hold while seated and the standing up again. Create builds the
 * teammate, Chair a seat with one of several ways of holding its sitter, and Use or SitDown starts
 * the action. The tests then compare the behaviour's sitting flag with the seat's sitter and with
 * what sitting borrows: body settings, collisions, the joint, the parent and event handlers.
 * Stopping has to give these back, and the tests allow it two frames.
 */
using System.Numerics;
using Engine;
using Engine.Ragdolls;
using Keldra.Core;
using static Game.Tests.teammates.behaviours.SitRig;

namespace Game.Tests.teammates.behaviours;

public class SitDownTests : GameFixture
{
    /// <summary>
    /// The chair is 3.5 away from the start, so a sit without teleport has to begin with a walk.
    /// </summary>
    static readonly Vector3 Start = new(0f, 0f, -2.5f);
    static readonly Vector3 ChairAt = new(0f, 0f, 1f);

    /// <summary>
    /// Rows hold names, and the test builds the matching object itself once its rig exists.
    /// </summary>
    public static TheoryData<string, bool> Targets => new()
    {
        { "seat for teammates", true },
        { "seat for the player only", false },
        { "plain interactable", false },
        { "teammate", false },
        { "nothing", false },
    };

    static SitdownInterface PlayerOnly(SitdownInterface seat)
    {
        seat.canUseByAI = false;
        return seat;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Only_a_seat_open_to_teammates_can_be_used(string target, bool usable)
    {
        var rig = Create(Start);
        // The cast with "as" gives null for a type that is not assignable, so that row and
        // "nothing" may both ask CanUse about null.
        ICommandAssignable? aimed = target switch
        {
            "seat for teammates" => Chair(ChairAt),
            "seat for the player only" => PlayerOnly(Chair(ChairAt)),
            "plain interactable" => new GameObject("Thing").AddComponent<Keldra.Interactions.Interactable>() as ICommandAssignable,
            "teammate" => rig.teammate,
            _ => null,
        };
        Assert.Equal(usable, rig.sit.CanUse(aimed));
    }

    [Fact]
    public void A_restored_teammate_is_put_on_its_seat_at_once_with_the_seat_ignored_and_the_pose_from_its_start()
    {
        var rig = Create(new Vector3(3f, 0f, -2f));
        var seat = Chair(ChairAt);
        rig.Use(seat, teleport: true);
        // A single frame has to be enough, as a teleported teammate neither walks nor slides.
        Runtime.Frame();
        Assert.True(rig.sit.sitting);
        Assert.Same(rig.sit, seat.sitter);
        Assert.True(Vector3.Distance(SeatedPosition(seat), rig.teammate.transform.position) < 0.05f, $"{rig.teammate.transform.position}");
        Assert.True(rig.IgnoresSeat(seat));
        var state = rig.anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName(TB_SitDown.SittingState));
        // Near 0 means that the sitting pose has only just begun and is not taken up somewhere in
        // its middle.
        Assert.InRange(state.normalizedTime, 0f, 0.1f);
        Assert.Equal(RagdollMode.Disabled, rig.ragdoll.mode);
    }

    /// <summary>
    /// A quarter second is 15 frames at sixty a second, give or take one. On a teleporting seat it
    /// is 0, as the body is already in place when sitting turns true.
    /// </summary>
    [Theory]
    [InlineData(false, 14, 16)]
    [InlineData(true, 0, 0)]
    public void Arrived_at_the_approach_point_the_body_slides_on_in_a_quarter_second_or_jumps_on_a_teleporting_seat(bool teleporting, int least, int most)
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, Hold.Kinematic);
        seat.teleporting = teleporting;
        var approach = seat.GetApproachPosition(Vector3.Zero);
        rig.Use(seat);
        Runtime.Frame();
        // The seat is not claimed while the teammate is still on its way.
        Assert.Null(seat.sitter);
        // FramesUntil answers the number of frames it ran, so reaching the limit of 900 means that
        // the teammate never sat.
        Assert.True(Runtime.FramesUntil(() => rig.sit.sitting, 900) < 900, "never sat");
        // It walked there, and the seat is its own from the first seated frame.
        Assert.True(Flat(approach, rig.teammate.transform.position) < 0.6f || teleporting, $"{rig.teammate.transform.position} vs {approach}");
        Assert.Same(rig.sit, seat.sitter);
        int frames = Runtime.FramesUntil(() => Vector3.Distance(SeatedPosition(seat), rig.teammate.transform.position) < 0.01f, 60);
        Assert.InRange(frames, least, most);
        Runtime.Frames(20);
        Assert.Same(rig.sit, seat.sitter);
        rig.teammate.Stop();
        Runtime.Frames(2);
        Assert.Null(seat.sitter);
        Assert.False(rig.teammate.Context.sitting);
    }

    [Theory]
    [InlineData(Hold.Joint)]
    [InlineData(Hold.Kinematic)]
    public void A_seat_with_a_body_gets_a_joint_to_the_teammate_and_one_without_makes_it_kinematic(Hold hold)
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, hold);
        var created = new List<Joint>();
        // The list fills from the game's own event, which shows both that a joint was announced
        // and that there was just one.
        EventsManager<GameActions>.AddListener<Joint>(GameActions.JointCreated, created.Add);
        rig.SitDown(seat);
        Runtime.Frames(5);
        if (hold == Hold.Joint)
        {
            var joint = Assert.Single(created);
            Assert.Same(rig.sit.joint, joint);
            // The joint belongs to the chair's body and the teammate is the connected one, so the
            // clean-up is checked on the chair.
            Assert.Same(seat.parent!.GetComponent<Rigidbody>(), joint.GetComponent<Rigidbody>());
            Assert.Same(rig.body, joint.connectedBody);
            Assert.False(rig.body.isKinematic);
        }
        else
        {
            Assert.Empty(created);
            Assert.Null(rig.sit.joint);
            Assert.True(rig.body.isKinematic);
        }
        rig.teammate.Stop();
        Runtime.Frames(2);
        // Holds for both rows: after standing up the body is moved by physics again and no joint
        // stays on the chair.
        Assert.False(rig.body.isKinematic);
        Assert.Null(seat.parent!.GetComponent<ConfigurableJoint>());
    }

    [Fact]
    public void On_a_parenting_seat_the_teammate_rides_as_its_child_and_stands_up_at_the_approach_point()
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, Hold.Parenting);
        rig.SitDown(seat);
        Runtime.Frames(3);
        Assert.Same(seat.transform, rig.teammate.transform.parent);
        // Taken before the chair is moved and turned. If it is unchanged afterwards, the teammate
        // rode along as a child and was not placed anew.
        var local = rig.teammate.transform.localPosition;
        var chair = seat.parent!;
        chair.SetPositionAndRotation(chair.position + new Vector3(1.5f, 0f, 0.5f), QuaternionUtil.Euler(0f, 140f, 0f));
        Runtime.Frames(10);
        Assert.True(Vector3.Distance(local, rig.teammate.transform.localPosition) < 1e-3f);
        Assert.True(Vector3.Distance(SeatedPosition(seat), rig.teammate.transform.position) < 0.01f);
        rig.teammate.Stop();
        Runtime.Frames(2);
        Assert.Null(rig.teammate.transform.parent);
        // The approach point is read only now, so it is the one beside the chair's new place.
        Assert.True(Vector3.Distance(seat.approachPoint!.position, rig.teammate.transform.position) < 0.05f, $"{rig.teammate.transform.position}");
    }

    /// <summary>
    /// The two times are 12 and 72 frames after sitting down, one during the landing and one when
    /// the seat's own limits are in force.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(1.2f, true)]
    public void The_joint_survives_a_hard_pull_while_landing_and_breaks_at_the_seats_own_limits_after(float after, bool breaks)
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt);
        int broken = 0;
        EventsManager<GameActions>.AddListener(GameActions.JointBreak, () => broken++);
        rig.SitDown(seat);
        Assert.NotNull(rig.sit.joint);
        Runtime.Frames((int)(after * 60f));
        // By now the joint's limit has come to within five per cent of the seat's value.
        if (breaks) Assert.InRange(rig.sit.joint!.breakForce, seat.brakeForce * 0.95f, seat.brakeForce * 1.05f);
        var chair = seat.parent!.GetComponent<Rigidbody>()!;
        // Upward, enough to lift the pair: the joint carries most of the teammate's share.
        chair.AddForce(new Vector3(0f, 5000f, 0f), ForceMode.Force);
        Runtime.Frames(3);
        Assert.Equal(breaks, rig.sit.joint == null);
        // The break is announced once if it happens and not at all while landing.
        Assert.Equal(breaks ? 1 : 0, broken);
        Assert.Equal(!breaks, rig.sit.sitting);
        // The rest is about the fall after a break, so the surviving case ends here.
        if (!breaks) return;
        Assert.Null(seat.sitter);
        Assert.Equal(RagdollMode.Active, rig.ragdoll.mode);
        // The ragdoll gets three seconds to bring the body up again. A dot product over 0.999
        // allows a lean of about two and a half degrees.
        Runtime.Frames(180);
        Assert.True(Vector3.Dot(rig.body.transform.up, Vector3.UnitY) > 0.999f, $"up {rig.body.transform.up}");
    }

    [Theory]
    [InlineData(50f, 30f, 20f)]
    [InlineData(-85f, 0f, 0f)]
    public void A_teammate_tipped_on_its_seat_stands_up_and_turns_upright_within_three_seconds(float x, float y, float z)
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, Hold.Kinematic);
        rig.SitDown(seat);
        // Tips the body directly while it is seated, so that standing up starts from a crooked
        // pose. The second row is nearly lying down.
        rig.teammate.transform.rotation = QuaternionUtil.Euler(x, y, z);
        rig.teammate.Stop();
        Runtime.Frames(180);
        Assert.True(Vector3.Dot(rig.teammate.transform.up, Vector3.UnitY) > 0.999f, $"up {rig.teammate.transform.up}");
    }

    [Fact]
    public void A_chair_with_an_ordinary_seats_limits_keeps_its_sitter_at_rest()
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt);
        seat.brakeForce = seat.brakeTorque = 500f;
        rig.SitDown(seat);
        // Gravity is off for the sitter, so its weight does not load the joint, and it has to come
        // back on when the teammate stands up.
        Assert.False(rig.body.useGravity);
        // Four seconds at rest, long enough to show a joint that gives way or a chair that is
        // slowly pushed off its place.
        Runtime.Frames(240);
        Assert.True(rig.sit.sitting);
        Assert.NotNull(rig.sit.joint);
        Assert.True(Vector3.Distance(ChairAt, seat.parent!.position) < 0.05f, $"the chair went to {seat.parent.position}");
        rig.teammate.Stop();
        Runtime.Frames(2);
        Assert.True(rig.body.useGravity);
    }

    public static TheoryData<string> Spoilers => new() { "busy", "moved", "tipped" };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_seat_taken_moved_or_tipped_during_the_approach_is_a_lost_action(string what)
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, Hold.Kinematic);
        rig.Use(seat);
        // A third of a second in, the teammate is still walking, so the seat is spoiled before it
        // is reached.
        Runtime.Frames(20);
        var chair = seat.parent!;
        switch (what)
        {
            // Another sitter takes the seat, which leaves it where it was but no longer free.
            case "busy": seat.SitDown(new Game.Tests.Devices.Seats.SeatRig.Stranger()); break;
            case "moved": chair.position += new Vector3(1.5f, 0f, 0f); break;
            case "tipped": chair.rotation = QuaternionUtil.Euler(90f, 180f, 0f); break;
        }
        Runtime.Frames(5);
        Assert.True(rig.teammate.Context.invalidCondition);
        Assert.Null(rig.teammate.currentCommand);
        // Five seconds more, to show that the lost action does not end in a late sit.
        Runtime.Frames(300);
        Assert.False(rig.sit.sitting);
        // Not compared with null, because in the "busy" case the stranger is still on the seat.
        Assert.False(ReferenceEquals(rig.sit, seat.sitter));
    }

    [Fact]
    public void Tipping_the_seat_of_a_seated_teammate_stands_it_up_within_a_frame()
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, Hold.Kinematic);
        rig.SitDown(seat);
        Runtime.Frames(5);
        // Rolls the chair by 80 degrees under its sitter. One frame is all the behaviour gets to
        // notice.
        seat.parent!.rotation = QuaternionUtil.Euler(0f, 180f, 80f);
        Runtime.Frame();
        Assert.False(rig.sit.sitting);
        Assert.Null(seat.sitter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_seat_holds_the_reactions_back_while_seated_and_the_held_item_is_hidden(bool carSeat)
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt, Hold.Kinematic);
        seat.carSeat = carSeat;
        rig.SitDown(seat, teleport: true);
        Runtime.Frames(2);
        Assert.Equal(carSeat, rig.teammate.Context.reactionsDisabled);
        // The item is hidden on either kind of seat. Only the hold on reactions depends on
        // carSeat.
        Assert.True(rig.hands.itemHideState);
        rig.teammate.Stop();
        Runtime.Frames(2);
        Assert.False(rig.teammate.Context.reactionsDisabled);
        Assert.False(rig.hands.itemHideState);
    }

    [Fact]
    public void A_stop_on_the_way_gives_the_seat_collisions_back_and_removes_the_walk_target()
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt);
        rig.Use(seat);
        // Waits for the moment during the approach when collisions with the seat are already off
        // but the teammate has not sat down yet.
        Runtime.FramesUntil(() => rig.IgnoresSeat(seat), 600);
        Assert.True(rig.IgnoresSeat(seat));
        Assert.False(rig.sit.sitting);
        // The walk target is an object in the scene, found by its name, and it must not be left
        // behind after the stop.
        Assert.NotNull(GameObject.Find(TB_SitDown.TargetName));
        rig.teammate.Stop();
        Runtime.Frames(2);
        Assert.False(rig.IgnoresSeat(seat));
        Assert.Null(GameObject.Find(TB_SitDown.TargetName));
        Assert.Null(seat.sitter);
    }

    [Fact]
    public void A_chair_sat_on_and_left_neither_stops_a_later_command_when_it_goes_nor_piles_up_handlers()
    {
        var rig = Create(Start);
        var seat = Chair(ChairAt);
        // Two rounds, because a handler that stayed after the first would show as a count of 2 in
        // the second.
        for (int i = 0; i < 2; i++)
        {
            rig.SitDown(seat);
            Runtime.Frames(5);
            Assert.Equal(1, seat.onDestroy.ListenerCount);
            rig.teammate.Stop();
            Runtime.Frames(2);
            Assert.Equal(0, seat.onDestroy.ListenerCount);
        }
        var marker = new GameObject("Walk").transform;
        marker.position = new Vector3(-3f, 0f, -3f);
        var walk = new Command("MoveToPoint", null);
        walk.SetData(marker);
        // A new command is running when the old chair goes. A handler still tied to the chair
        // would stop this walk.
        rig.teammate.ExecuteCommand(walk, false);
        Runtime.Frames(5);
        EngineObject.Destroy(seat.parent!.gameObject);
        Runtime.Frames(5);
        Assert.Same(walk, rig.teammate.currentCommand);
    }
}
