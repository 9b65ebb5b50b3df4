/*
 * Checks the third-person sitting ability: how the driver is placed and held on a seat, how he is
 * released, and which sitting clip plays. The constructor builds a driver whose root carries the
 * animator and the ability, while a child holds the capsule and rigidbody that are moved onto the
 * seat. Each test makes a chair with SeatRig, sets its options before SitDown, runs frames, and
 * reads the body, the joint, the animator and the recorded state changes.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using TestSupport;

namespace Game.Tests.Devices.Seats;

public class SitdownAbilityTPTests : GameFixture
{
    readonly SitdownAbilityTP driver;
    readonly Rigidbody body;
    readonly Animator animator;
    readonly List<bool> states = new();
    readonly AnimatorOverrideController overrides;
    /// <summary>
    /// The clip that overrides must return to whenever a seat brings none of its own.
    /// </summary>
    readonly AnimationClip defaultSit = new("DefaultSit", 1f, isLooping: true);

    public SitdownAbilityTPTests()
    {
        Bodies.Floor();
        var root = new GameObject("Driver");
        root.transform.position = new Vector3(-3f, 0f, 0f);
        var physical = new GameObject("Body");
        physical.transform.SetParent(root.transform, false);
        physical.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
        body = physical.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var controller = new AnimatorControllerAsset("Driver");
        controller.AddParameter(SitdownAbilityTP.SittingParameter, AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        // The state plays a clip slot named "Sitting". That name is the key under which the
        // override controller swaps clips, so it must match the one used below.
        layer.AddState("Sitting", "Sitting");
        layer.defaultState = "Idle";
        animator = root.AddComponent<Animator>();
        overrides = new AnimatorOverrideController(controller);
        overrides["Sitting"] = defaultSit;
        animator.runtimeAnimatorController = overrides;
        driver = root.AddComponent<SitdownAbilityTP>();
        driver.anim = animator;
        // The root is what gets parented to a seat, while character and jointParent name the
        // physical child that is positioned and jointed.
        driver.parent = root.transform;
        driver.character = physical.transform;
        driver.jointParent = physical.transform;
        driver.onStateChanged += states.Add;
        Runtime.Frames(1);
    }

    /// <summary>
    /// The driver's expected place, 0.38 below the sit point. For a chair at the origin that is 0.5
    /// - 0.38 = 0.12 above the floor.
    /// </summary>
    static Vector3 SeatedAt(SitdownInterface seat) => seat.sitPoint!.position + new Vector3(0f, -0.38f, 0f);

    [Fact]
    public void A_teleporting_seat_takes_the_body_in_one_frame_with_the_sitting_pose()
    {
        var seat = SeatRig.Chair(Vector3.Zero, dynamic: false);
        seat.teleporting = true;
        driver.SitDown(seat, false);
        Runtime.Frames(1);
        Assert.True(Vector3.Distance(SeatedAt(seat), driver.character!.position) < 1e-3f);
        Assert.True(animator.GetBool(SitdownAbilityTP.SittingParameter));
        Assert.Same(driver, seat.sitter);
        Assert.Equal(new[] { true }, states);
        // No body under the seat: the driver is held kinematically.
        Assert.True(body.isKinematic);
        Assert.Null(driver.joint);
    }

    [Fact]
    public void A_moving_seat_joints_the_body_with_the_seat_limits()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        seat.brakeForce = 700f;
        seat.brakeTorque = 800f;
        driver.SitDown(seat, false);
        // A little over a second at 60 frames a second, enough for a seat that does not teleport
        // the driver.
        Runtime.Frames(65);
        Assert.True(Vector3.Distance(SeatedAt(seat), driver.character!.position) < 0.05f);
        var joint = driver.joint!;
        Assert.NotNull(joint);
        // The joint sits on the chair and connects to the driver, the reverse of the first-person
        // ability, whose joint connects to the chair. The limits are taken from the seat unscaled.
        Assert.Same(seat.parent!.gameObject, joint.gameObject);
        Assert.Same(body, joint.connectedBody);
        Assert.Equal(700f, joint.breakForce);
        Assert.Equal(800f, joint.breakTorque);
        Assert.True(driver.trackJointBreak);
    }

    [Fact]
    public void A_kinematic_seat_with_parenting_carries_the_driver_and_standing_up_lets_go()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        // The chair has a body of its own, yet this option has the driver held kinematically, and
        // parenting then makes him follow the seat.
        seat.forceKinematic = true;
        seat.parenting = true;
        seat.approachPoint = new GameObject("Approach").transform;
        seat.approachPoint.position = new Vector3(0f, 0f, 1.5f);
        driver.SitDown(seat, true);
        Runtime.Frames(2);
        Assert.True(body.isKinematic);
        Assert.Same(seat.transform, driver.parent!.parent);

        driver.StandUp();
        // Read without a frame in between: standing up detaches, frees and moves the driver to the
        // approach point within the call.
        Assert.Null(driver.parent.parent);
        Assert.False(body.isKinematic);
        Assert.False(seat.busy);
        Assert.False(animator.GetBool(SitdownAbilityTP.SittingParameter));
        Assert.Equal(new[] { true, false }, states);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1.5f), driver.character!.position) < 1e-3f);
        Assert.Contains("player_exit_seat", File.ReadAllText(Analytics.LogPath));
    }

    [Fact]
    public void A_broken_joint_releases_the_driver()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        // Limits far below the push that follows, so the joint has to give way.
        seat.brakeForce = 50f;
        seat.brakeTorque = 50f;
        driver.SitDown(seat, true);
        Runtime.Frames(3);
        Assert.NotNull(driver.joint);
        // A velocity change ignores mass, so the driver gets the full 300 units a second along z.
        body.AddForce(new Vector3(0f, 0f, 300f), ForceMode.VelocityChange);
        Runtime.Frames(3);
        Assert.False(driver.trackJointBreak);
        Assert.False(seat.busy);
        Assert.Null(driver.currentSeat);
    }

    /// <summary>
    /// What the seat offers: a record under the driver's key, a record under another key only, or
    /// no settings at all. The last two must both fall back to the default clip.
    /// </summary>
    public enum Records { SeatHasOne, OnlyForAnotherCharacter, NoAsset }

    [Theory]
    [InlineData(Records.SeatHasOne, true)]
    [InlineData(Records.OnlyForAnotherCharacter, false)]
    [InlineData(Records.NoAsset, false)]
    public void The_sit_plays_the_seats_own_clip_for_the_body_and_the_default_only_where_the_seat_has_none(Records records, bool seatClipPlays)
    {
        var seatSit = new AnimationClip("CarSit", 1f, isLooping: true);
        var seat = SeatRig.Chair(Vector3.Zero, dynamic: false);
        seat.teleporting = true;
        if (records != Records.NoAsset)
        {
            seat.animationSettings = new AnimationSettings();
            // The driver's record is looked up as "Character", so one filed under "Teammate" must
            // be passed over.
            seat.animationSettings.settings[records == Records.SeatHasOne ? "Character" : "Teammate"] = new AnimationSettings.Data { characterAnimation = seatSit };
        }

        driver.SitDown(seat, false);
        Runtime.Frames(2);

        Assert.True(animator.GetBool(SitdownAbilityTP.SittingParameter));
        Assert.Same(seatClipPlays ? seatSit : defaultSit, overrides["Sitting"]);
        // The lookup yields null both without settings and without a matching record.
        Assert.Same(seatClipPlays ? seatSit : null, seat.GetAnimationData("Character")?.characterAnimation);

        // The next seat without a record of its own gets the default back.
        driver.StandUp();
        var plain = SeatRig.Chair(new Vector3(3f, 0f, 0f), dynamic: false, name: "Plain");
        plain.teleporting = true;
        driver.SitDown(plain, false);
        Runtime.Frames(2);
        // The override outlives the sit, so without a reset the first seat's clip would carry over
        // to this one.
        Assert.Same(defaultSit, overrides["Sitting"]);
    }
}
