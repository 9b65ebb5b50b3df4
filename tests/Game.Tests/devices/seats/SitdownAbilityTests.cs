/*
 * Checks the first-person sitting ability from the offer to sit until the player is free again.
 * The constructor puts a chair two metres ahead of a player and records each state change;
 * SitAndSettle then carries him through the timed move onto the seat. From there the tests leave
 * by a held move key, a broken joint, a removed or edited chair, or an immediate release. Each
 * time they check that seat, joint, body and capsule are given back and that the state list gains
 * just one false. Frame counts stand for time at 60 frames a second.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Keldra.Core;
using TestSupport;

namespace Game.Tests.Devices.Seats;

public class SitdownAbilityTests : GameFixture
{
    readonly SitdownInterface seat;
    readonly SitdownAbility ability;
    readonly List<bool> states = new();

    public SitdownAbilityTests()
    {
        Bodies.Floor();
        seat = SeatRig.Chair(new Vector3(0f, 0f, 2f));
        ability = SeatRig.Player(Vector3.Zero);
        ability.onStateChanged += states.Add;
        Runtime.Frames(2);
    }

    Rigidbody Body => ability.character!.rigidbody!;

    /// <summary>
    /// Repeats the sitShift that the move test puts in the seat's settings, so change both
    /// together. The feet end at 0.5 - 0.6 = -0.1, slightly below the chair's base.
    /// </summary>
    Vector3 SeatedFeet => seat.sitPoint!.position + new Vector3(0f, -0.6f, 0f);

    void SitAndSettle()
    {
        Assert.True(ability.InteractWith(seat, null));
        // The move takes 60 frames; the other ten let the body settle once physics has it back.
        Runtime.Frames(70);
    }

    [Fact]
    public void Sitting_is_offered_only_while_the_placer_builds_nothing()
    {
        // No placer exists yet at this point, so sitting must also be allowed without one.
        Assert.True(ability.CanUse(seat, out _));
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        foreach (var mode in new[] { BuildingPlacer.BuildMode.PLACE, BuildingPlacer.BuildMode.EDIT, BuildingPlacer.BuildMode.DESTROY })
        {
            placer.m_BuildMode = mode;
            Assert.False(ability.CanUse(seat, out var reason));
            Assert.Equal("disabled", reason);
            // The use itself is refused as well, not merely the offer.
            Assert.False(ability.InteractWith(seat, null));
        }
        placer.m_BuildMode = BuildingPlacer.BuildMode.NONE;
        Assert.True(ability.CanUse(seat, out _));
    }

    [Fact]
    public void A_busy_seat_or_one_not_for_the_player_is_refused()
    {
        seat.SitDown(new SeatRig.Stranger());
        Assert.False(ability.CanUse(seat, out _));
        var other = SeatRig.Chair(new Vector3(3f, 0f, 0f), name: "AiChair");
        other.canUseByPlayer = false;
        Assert.False(ability.CanUse(other, out _));
    }

    [Fact]
    public void The_sitdown_permission_can_forbid_sitting_and_a_disabled_ability_is_not_active()
    {
        var panel = new GameObject("Panel");
        // The panel is the forbidder's identity, and the same object must be passed to lift the
        // ban.
        PermisionsManager.Instance!.AddForbidder("Sitdown", panel);
        Assert.False(ability.InteractWith(seat, null));
        // Long enough for a whole sit, so a refused request that still ran late would show.
        Runtime.Frames(70);
        Assert.Null(ability.currentSeat);
        PermisionsManager.Instance.RemoveForbidder("Sitdown", panel);

        ability.SetDisabledState(true);
        Assert.False(ability.Active);
        ability.SetDisabledState(false);
        Assert.True(ability.Active);
    }

    [Fact]
    public void The_player_moves_onto_the_seat_over_a_second_with_the_view_at_seat_height()
    {
        // Applies because its character equals the name SeatRig gives the ability. It supplies the
        // seated mass and the shift from sit point to feet.
        seat.settings.Add(new SitdownInterface.Settings { character = "Player", mass = 2.5f, sitShift = new Vector3(0f, -0.6f, 0f) });
        var start = ability.transform.position;
        Assert.True(ability.InteractWith(seat, null));
        // One frame is enough for everything except the position: the seat is taken, the state
        // reported, and walker, camera and physics are switched off for the move.
        Runtime.Frames(1);
        Assert.Same(seat, ability.currentSeat);
        Assert.Same(ability, seat.sitter);
        Assert.Equal(new[] { true }, states);
        Assert.True(Body.isKinematic);
        Assert.False(ability.cameraController!.enabled);
        Assert.Equal(1f, ability.character!.capsule!.height);
        Assert.Equal(2.5f, Body.mass);
        Assert.True(ability.character.disable);

        Runtime.Frames(4);
        var early = ability.transform.position;
        // After five frames he must have left the start without having reached the seat, which
        // rules out a jump.
        Assert.True(Vector3.Distance(early, start) > 0.01f && Vector3.Distance(early, SeatedFeet) > 0.2f, $"early at {early}");

        // The move takes a second: the camera stays off until it ends.
        Runtime.Frames(50);
        Assert.False(ability.cameraController.enabled);
        // 55 frames have passed so far and the camera is still off; these ten bring the count to
        // 65, just past the second.
        Runtime.Frames(10);
        Assert.True(Vector3.Distance(ability.transform.position, SeatedFeet) < 0.05f, $"seated at {ability.transform.position}");
        Assert.False(Body.isKinematic);
        Assert.True(ability.cameraController.enabled);
        Assert.True(ability.cameraController.rotateCamera);
        // The upright lock is lifted on the seat, so the joint can tilt the player with the chair.
        Assert.Equal(RigidbodyConstraints.None, Body.constraints);
        Assert.NotNull(ability.joint);
        Assert.Same(seat.parent!.GetComponent<Rigidbody>(), ability.joint!.connectedBody);
        Assert.True(ability.trackJointBreak);
        var analytics = File.ReadAllText(Analytics.LogPath);
        Assert.True(analytics.StartsWith("player_sit_down", StringComparison.Ordinal) && analytics.Contains("Seat"), analytics);
    }

    /// <summary>
    /// The stiff phase keeps the joint from snapping while the player settles. With a seat force of
    /// 300 and torque of 200, the final limits are 1200 and 800.
    /// </summary>
    [Fact]
    public void The_seat_joint_starts_stiff_and_eases_to_four_times_the_seat_limits_between_half_a_second_and_a_second()
    {
        seat.brakeForce = 300f;
        seat.brakeTorque = 200f;
        Assert.True(ability.InteractWith(seat, null));
        // Time is counted from the frame the joint appears, so the waits below do not depend on
        // how long the move took.
        Runtime.FramesUntil(() => ability.joint != null, 120);
        var joint = ability.joint!;
        Assert.Equal(10000f, joint.breakForce);
        Runtime.Frames(25); // under half a second
        Assert.Equal(10000f, joint.breakForce);
        // 40 frames or 0.67 seconds in, the limit is on its way down; 30 more make 1.17 seconds,
        // when it has reached its end value.
        Runtime.Frames(15);
        Assert.InRange(joint.breakForce, 1200f, 9999f);
        Runtime.Frames(30);
        Assert.Equal(1200f, joint.breakForce);
        Assert.Equal(800f, joint.breakTorque);
    }

    [Fact]
    public void A_static_seat_holds_the_player_by_resting_without_a_joint()
    {
        var stool = SeatRig.Chair(new Vector3(-2f, 0f, 0f), dynamic: false, name: "Stool");
        Assert.True(ability.InteractWith(stool, null));
        Runtime.Frames(70);
        Assert.Same(stool, ability.currentSeat);
        Assert.Null(ability.joint);
        // Without a joint the body still goes back to physics, and the player simply rests on the
        // stool.
        Assert.False(Body.isKinematic);
    }

    /// <summary>
    /// A quarter second is 15 frames, so 14 must stay below the limit and 17 above it.
    /// </summary>
    public static TheoryData<int, bool> StickCases => new()
    {
        // frames the stick is held at 60 frames a second, whether the player stands up
        { 10, false },
        { 14, false },
        { 17, true },
        { 30, true },
    };

    [Theory]
    [MemberData(nameof(StickCases))]
    public void Holding_a_move_key_for_a_quarter_second_stands_the_player_up(int heldFrames, bool standsUp)
    {
        SitAndSettle();
        InputManager.SetAxis("Vertical", 1f);
        Runtime.Frames(heldFrames);
        // The axis keeps its value until it is set again; left at 1 it would walk the player away
        // from the spot checked below.
        InputManager.SetAxis("Vertical", 0f);
        Runtime.Frames(40);
        if (!standsUp)
        {
            Assert.Same(seat, ability.currentSeat);
            return;
        }
        Assert.Null(ability.currentSeat);
        Assert.False(seat.busy);
        Assert.Equal(new[] { true, false }, states);
        // The standing height is 1.5, not the 1.8 that SeatRig gave the capsule. Mass and
        // constraints do match the rig's values.
        Assert.Equal(1.5f, ability.character!.capsule!.height);
        Assert.Equal(1f, Body.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, Body.constraints);
        Assert.False(Body.isKinematic);
        Assert.False(ability.character.disable);
        Assert.False(ability.cameraController!.rotateCamera);
        Assert.Null(ability.joint);
        // Put down in front of the seat, half a metre below the sit point.
        var expected = seat.sitPoint!.position + seat.sitPoint.forward - new Vector3(0f, 0.5f, 0f);
        Assert.True(Vector3.Distance(expected, ability.transform.position) < 0.3f, $"stood at {ability.transform.position}");
        // Collisions with the chair are back.
        var chairCollider = seat.parent!.GetComponent<BoxCollider>()!;
        // The pair is ignored while he sits in the chair; left that way, he could walk through it.
        Assert.False(Physics.GetIgnoreCollision(ability.character.capsule, chairCollider));
    }

    public enum Surroundings { Open, TableAhead, TableAheadWallRight, WallBetweenSeatAndSpotAhead }

    /// <summary>Furniture around the chair at (0, 0, 2), which faces +z; its stand-up spot ahead is (0, 0, 3).</summary>
    static void Furnish(Surroundings layout)
    {
        if (layout is Surroundings.TableAhead or Surroundings.TableAheadWallRight)
        {
            // The top spans z 2.6 to 3.4, covering the usual spot, and its underside at 0.69 rests
            // on the legs. The near edge at 2.6 is the limit used in the checks.
            Bodies.Block("Table Top", new Vector3(0f, 0.72f, 3f), new Vector3(1.2f, 0.06f, 0.8f));
            foreach (var x in new[] { -0.55f, 0.55f })
                foreach (var z in new[] { 2.65f, 3.35f })
                    Bodies.Block("Table Leg", new Vector3(x, 0.345f, z), new Vector3(0.06f, 0.69f, 0.06f));
        }
        // The wall's near face is at x 0.65, which leaves no room to stand to the right of the
        // chair.
        if (layout == Surroundings.TableAheadWallRight) Bodies.Block("Wall", new Vector3(0.75f, 1.5f, 2f), new Vector3(0.2f, 3f, 4f));
        // The near face is at z 2.5 and the wall is six wide. The spot at z 3 is itself free, so
        // only a check of the way there can reject it.
        if (layout == Surroundings.WallBetweenSeatAndSpotAhead) Bodies.Block("Wall", new Vector3(0f, 1.5f, 2.55f), new Vector3(6f, 3f, 0.1f));
    }

    public static TheoryData<Surroundings> Layouts => new()
    {
        Surroundings.Open,
        Surroundings.TableAhead,
        Surroundings.TableAheadWallRight,
        Surroundings.WallBetweenSeatAndSpotAhead,
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Standing_up_puts_the_player_on_free_floor_on_the_seats_side_of_the_furniture(Surroundings layout)
    {
        // Placed before the player sits, with a frame for the new colliders to take part.
        Furnish(layout);
        Runtime.Frames(1);
        SitAndSettle();
        InputManager.SetAxis("Vertical", 1f);
        Runtime.Frames(20);
        InputManager.SetAxis("Vertical", 0f);
        Runtime.Frames(40);
        Assert.Null(ability.currentSeat);
        var stood = ability.transform.position;
        // And it stays there once the body is back in the physics.
        Runtime.Frames(60);
        // If he were put down overlapping something, the solver would push him out during these
        // frames and the drift would show.
        var feet = ability.transform.position;
        Assert.True(Vector3.Distance(stood, feet) < 0.1f, $"stood at {stood}, then drifted to {feet}");

        var capsule = ability.character!.capsule!;
        var middle = feet + new Vector3(0f, capsule.center.Y, 0f);
        // Half extents with 0.02 to spare: 0.25 - 0.02 sideways and half the standing height, 0.75
        // - 0.02 = 0.73, upwards. The slack keeps mere contact with the floor from counting as
        // blocked.
        Assert.True(UnstuckController.IsFreeSpot(middle, new Vector3(capsule.radius - 0.02f, 0.73f, capsule.radius - 0.02f), Physics.DefaultRaycastLayers, ability.transform),
            $"stood inside furniture at {feet}");
        var seatFloor = new Vector3(0f, 0f, 2f);
        var flat = new Vector3(feet.X, 0f, feet.Z);
        switch (layout)
        {
            case Surroundings.Open:
                Assert.True(Vector3.Distance(flat, new Vector3(0f, 0f, 3f)) < 0.1f, $"stood at {feet}");
                break;
            case Surroundings.TableAhead:
                // The feet may reach z 2.6 - 0.25 + 0.02 = 2.37, where the capsule touches the
                // table's edge, and must stay within 1.4 of the seat.
                Assert.True(feet.Z < 2.6f - capsule.radius + 0.02f && Vector3.Distance(flat, seatFloor) < 1.4f, $"stood at {feet}");
                break;
            case Surroundings.TableAheadWallRight:
                // With the front and the right taken, the left side is expected, hence the
                // negative x.
                Assert.True(feet.Z < 2.6f - capsule.radius + 0.02f && feet.X < 0f && Vector3.Distance(flat, seatFloor) < 1.4f, $"stood at {feet}");
                break;
            case Surroundings.WallBetweenSeatAndSpotAhead:
                // Being on the near side of the wall matters more here than the exact spot.
                Assert.True(feet.Z < 2.5f && Vector3.Distance(flat, seatFloor) < 1.4f, $"stood at {feet}");
                break;
        }
    }

    [Fact]
    public void A_strong_pull_breaks_the_joint_and_releases_the_player_at_once_out_of_control()
    {
        // Capturing starts before the sit, so messages from the whole test are collected.
        var log = CaptureLog();
        SitAndSettle();
        Body.AddForce(new Vector3(0f, 0f, 5000f), ForceMode.VelocityChange);
        Runtime.Frames(3);
        Assert.Null(ability.currentSeat);
        Assert.False(seat.busy);
        Assert.False(ability.trackJointBreak);
        // The one release here that leaves the player out of control; StandUpAtOnce is checked to
        // do the opposite.
        Assert.True(ability.character!.outOfControl);
        Assert.Equal(1.5f, ability.character.capsule!.height);
        Assert.Equal(1f, Body.mass);
        Assert.Equal(new[] { true, false }, states);
        Assert.Contains(log, e => e.Message.StartsWith("Break ", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_the_chair_stands_the_player_up()
    {
        var log = CaptureLog();
        SitAndSettle();
        EngineObject.Destroy(seat.parent!.gameObject);
        Runtime.Frames(40);
        Assert.Null(ability.currentSeat);
        Assert.Equal(new[] { true, false }, states);
        Assert.Equal(1.5f, ability.character!.capsule!.height);
        // The chair stays gone for all 40 frames, so this also shows that the loss is handled once
        // and not on each frame.
        Assert.Single(log, e => e.Message.StartsWith("Force standup ", StringComparison.Ordinal));
    }

    [Fact]
    public void Editing_the_chair_stands_the_player_up_once()
    {
        var log = CaptureLog();
        SitAndSettle();
        var part = seat.GetComponentInParent<BuildingPart>()!;
        seat.OnPrepareDestroy(part);
        Runtime.Frames(40);
        Assert.Null(ability.currentSeat);
        // The player is already up, so the second notice must not log or release again.
        seat.OnPrepareDestroy(part);
        Assert.Single(log, e => e.Message == "Force standup " + seat + " True");
    }

    [Fact]
    public void A_forced_stand_up_releases_at_once()
    {
        SitAndSettle();
        ability.ForceStandUp();
        // No frame has run since the call, so the release cannot depend on a later update.
        Assert.Null(ability.currentSeat);
        Assert.Null(ability.joint);
        Assert.False(seat.busy);
        Assert.Equal(1f, Body.mass);
        // Free already: a second call gives nothing back twice.
        ability.ForceStandUp();
        Assert.Equal(new[] { true, false }, states);
    }

    /// <summary>
    /// Covers a release from the seat and one that interrupts a stand-up five frames into its move.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_up_at_once_leaves_the_seat_where_the_player_is_without_a_tumble(bool midStandUp)
    {
        SitAndSettle();
        if (midStandUp)
        {
            ability.StandUp();
            Runtime.Frames(5);
        }
        var at = ability.transform.position;
        ability.StandUpAtOnce();
        Assert.Null(ability.currentSeat);
        Assert.False(seat.busy);
        Assert.Null(ability.joint);
        Assert.False(ability.character!.outOfControl);
        Assert.False(Body.isKinematic);
        Assert.Equal(1f, Body.mass);
        Assert.True(ability.cameraController!.enabled);
        Assert.False(ability.cameraController.rotateCamera);
        // Even when StandUp had already begun, the two ways out together report a single false.
        Assert.Equal(new[] { true, false }, states);

        // Put elsewhere at once, as a load does: nothing carries him back to the seat.
        var elsewhere = at + new Vector3(5f, 0f, -3f);
        ability.transform.position = elsewhere;
        // The transform and the body are both moved, so that the physics step does not bring back
        // the old position.
        Body.position = elsewhere;
        // As long as the other tests allow for a full stand-up, so a move left running would pull
        // him back within it.
        Runtime.Frames(40);
        // Height is left out of the comparison, since he may drop to the floor from where he was
        // put.
        Assert.True(Vector3.Distance(new Vector3(ability.transform.position.X, 0f, ability.transform.position.Z), new Vector3(elsewhere.X, 0f, elsewhere.Z)) < 0.1f,
            $"at {ability.transform.position}, put at {elsewhere}");
    }

    [Fact]
    public void The_dispatcher_tells_the_game_the_player_sits_and_stands()
    {
        var dispatcher = ability.gameObject.AddComponent<SitdownEventDispatcher>();
        // Turned off for the assignment and on again after it, so that enabling runs with the
        // ability already set.
        dispatcher.enabled = false;
        dispatcher.sitdownAbility = ability;
        dispatcher.enabled = true;
        var heard = new List<bool>();
        EventsManager<GameActions>.AddListener<bool>(GameActions.PlayerSit, heard.Add);
        SitAndSettle();
        ability.ForceStandUp();
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_seated_frame_allocates_nothing()
    {
        // On a static stool: the seat joint's cost belongs to the physics layer.
        var stool = SeatRig.Chair(new Vector3(-2f, 0f, 0f), dynamic: false, name: "Stool");
        Assert.True(ability.InteractWith(stool, null));
        Runtime.Frames(70);
        Assert.Same(stool, ability.currentSeat);
        // Measured after the sit is over, so what sitting down itself allocates stays out of the
        // count.
        long bytes = TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(5));
        Assert.Equal(0, bytes);
    }
}
