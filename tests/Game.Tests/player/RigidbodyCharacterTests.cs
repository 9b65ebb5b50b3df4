/*
 * Pins down RigidbodyCharacter number by number: speed smoothing, evening out of ground drag,
 * pushes, loss of control and recovery, flight, capsule friction, stopped time and centre of mass.
 * Most tests take a body from Walker, write its velocity and the stick by hand and call
 * Step(0.02f) once, so the velocity read back is the result of that single step. Tests about
 * timers or a stopped clock run whole frames instead. Tests that use the stick set it on the
 * shared input field, which is never passed to the walker.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class RigidbodyCharacterTests : GameFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// handler.
    /// </summary>
    readonly Demo_InputHandler input;

    public RigidbodyCharacterTests() => input = new GameObject("Input").AddComponent<Demo_InputHandler>();

    /// <summary>
    /// Gravity is off by default so that the vertical speed a test writes is not changed by
    /// falling. The capsule's bottom is at 0.9 - 1.8 / 2 = 0, which makes the transform's position
    /// the feet, and its radius of 0.25 is what the wall cases reckon with. The frame at the end
    /// runs before any test sets a velocity.
    /// </summary>
    RigidbodyCharacter Walker(bool gravity = false)
    {
        var go = new GameObject("Player");
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        var walker = go.AddComponent<RigidbodyCharacter>();
        walker.rigidbody = body;
        walker.capsule = capsule;
        Runtime.Frames(1);
        input.LockMobileControls = true;
        return walker;
    }

    /// <summary>
    /// From 10/3 the gap to 5 is 1.6667; a fifth of it gives 3.6667, rounded to 3.667. From 5.1 the
    /// gap is just a tenth, so the speed snaps to 5, while from 6 it goes only to 5.8.
    /// </summary>
    public static TheoryData<float, float, float> SmoothingCases => new()
    {
        // measured speed along x, stick forward, expected m_Speed (dt 0.02: 20 % of the gap, three decimals)
        { 0f, 1f, 1f },
        { 1f, 1f, 1.8f },
        { 10f / 3f, 1f, 3.667f },
        { 4.95f, 1f, 5f },
        { 5.1f, 1f, 5f },
        { 6f, 1f, 5.8f },
        { 0.05f, 0f, 0f },
        { 2f, 0f, 1.6f },
    };

    /// <summary>
    /// The velocity lies along x although the stick points along z: what counts as measured speed
    /// is the size of the horizontal velocity, whatever its direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmoothingCases))]
    public void The_speed_moves_a_fifth_of_the_way_to_the_target_in_thousandths_and_snaps_within_a_tenth(float measured, float stick, float expected)
    {
        var walker = Walker();
        walker.rigidbody!.velocity = new Vector3(measured, 0f, 0f);
        input.Move = new Vector2(0f, stick);
        walker.Step(0.02f);
        Assert.Equal(expected, walker.m_Speed, 4);
        Assert.Equal(measured, walker.currentHorizontalSpeed, 4);
    }

    [Fact]
    public void The_velocity_follows_the_stick_in_the_body_plane_and_keeps_its_vertical_part()
    {
        var walker = Walker();
        walker.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        // The 4.95 along z lies within a tenth of the target, so the speed snaps to 5 in one step.
        // That 5 must appear on x, with nothing of the old sideways motion left and the fall of -2
        // untouched.
        walker.rigidbody!.velocity = new Vector3(0f, -2f, 4.95f);
        input.Move = new Vector2(0f, 0.3f);
        walker.Step(0.02f);
        // Forward is +x after a quarter turn; any stick deflection walks at the full speed.
        var v = walker.rigidbody.velocity;
        Assert.Equal(5f, v.X, 3);
        Assert.Equal(-2f, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    /// <summary>
    /// The written speed is the smoothed one plus the loss, which counts for at most 9.81 * 0.02 =
    /// 0.1962. A loss of 0.0883 leaves 4.9117, snaps to 5 and gives 5.0883. A loss of 0.3 leaves
    /// 4.7, smooths to 4.76 and gets only 0.1962 back, which makes 4.9562.
    /// </summary>
    public static TheoryData<float, float> DragCases => new()
    {
        // speed lost along the walk since the last step, speed written along the walk this step
        { 0f, 5f },
        { 0.0883f, 5.0883f },
        // more than a friction of 1 takes (a slope, a wall, a hit): the smoothing starts again from what is left
        { 0.3f, 4.76f + 9.81f * 0.02f },
        { 4f, 1.8f + 9.81f * 0.02f },
        // sped up, as downhill: taken back alike
        { -0.05f, 4.95f },
        { -0.4f, 5.32f - 9.81f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void What_the_ground_took_off_or_gave_the_last_step_is_evened_out_up_to_what_gravity_gives(float lost, float written)
    {
        var walker = Walker();
        walker.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        walker.rigidbody!.velocity = new Vector3(5f, 0f, 0f);
        input.Move = new Vector2(0f, 1f);
        // This first step writes the 5 that the second one compares with; without it there would
        // be no loss to even out.
        walker.Step(0.02f);
        Assert.Equal(5f, walker.rigidbody.velocity.X, 4);

        walker.rigidbody.velocity = new Vector3(5f - lost, 0f, 0f);
        walker.Step(0.02f);
        var v = walker.rigidbody.velocity;
        Assert.Equal(written, v.X, 3);
        Assert.Equal(0f, v.Z, 4);
    }

    /// <summary>
    /// While disabled, the walker must forget the speed it last wrote. If the old 5 were still
    /// compared with the 4.95 found on return, the missing 0.05 would be added and the result would
    /// be 5.05 instead of 5.
    /// </summary>
    [Fact]
    public void A_walk_taken_up_again_after_the_seat_takes_nothing_back()
    {
        var walker = Walker();
        input.Move = new Vector2(0f, 1f);
        walker.rigidbody!.velocity = new Vector3(0f, 0f, 5f);
        Runtime.Frames(3);
        walker.disable = true;
        walker.rigidbody.velocity = new Vector3(0f, 0f, 4.95f);
        Runtime.Frames(3);
        walker.disable = false;
        walker.rigidbody.velocity = new Vector3(0f, 0f, 4.95f);
        walker.Step(0.02f);
        Assert.Equal(5f, walker.rigidbody.velocity.Z, 4);
    }

    /// <summary>
    /// The push sets the timer to 1.2, and the share kept is the time left, held between 0 and 1.
    /// After 0.2 s one second is left and the share is still 1; after 0.7 s it is 0.5, and below
    /// zero it stays 0.
    /// </summary>
    public static TheoryData<float, float> PushCases => new()
    {
        // seconds after a push of 600, share of the old velocity kept
        { 0f, 1f },
        { 0.1f, 1f },
        { 0.2f, 1f },
        { 0.7f, 0.5f },
        { 1.2f, 0f },
        { 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(PushCases))]
    public void A_push_of_600_holds_the_stick_off_for_a_fifth_of_a_second_then_hands_back_control_over_one(float after, float kept)
    {
        var walker = Walker();
        walker.Pushed(600f);
        Assert.Equal(1.2f, walker.pushTimer, 4);
        Assert.False(walker.outOfControl);
        // The timer is set back by hand instead of running frames, so the velocity is not changed
        // before the step under test.
        walker.pushTimer -= after;

        var slide = new Vector3(-4f, 0f, 0f);
        walker.rigidbody!.velocity = slide;
        input.Move = new Vector2(0f, 1f);
        walker.Step(0.02f);
        var v = walker.rigidbody.velocity;
        float speed = walker.m_Speed;
        // The push slides along -x and the stick points along +z, so each axis shows one part of
        // the blend: at a share of 0.5, x is -2 and z is half of m_Speed.
        Assert.Equal(kept * slide.X, v.X, 3);
        Assert.Equal((1f - kept) * speed, v.Z, 3);
    }

    [Fact]
    public void The_push_timer_runs_down_with_frame_time()
    {
        var walker = Walker();
        walker.Pushed(600f);
        Runtime.Frames(30);
        Assert.Equal(0.7f, walker.pushTimer, 2);
    }

    /// <summary>
    /// The limit itself is still harmless: 1500 keeps control and only a larger force loses it.
    /// </summary>
    [Theory]
    [InlineData(1500f, false)]
    [InlineData(1500.5f, true)]
    public void Only_a_push_above_the_limit_throws_the_body_out_of_control(float force, bool expected)
    {
        var walker = Walker();
        walker.Pushed(force);
        Assert.Equal(expected, walker.outOfControl);
    }

    [Theory]
    [InlineData(29f, false)]
    [InlineData(30f, false)]
    [InlineData(30.5f, true)]
    public void Only_a_contact_faster_than_30_throws_the_body_out_of_control(float speed, bool expected)
    {
        var walker = Walker();
        // The factors 0.6 and 0.8 give a vector exactly as long as the speed. At 30.5 its parts
        // are 18.3 and 24.4, both under 30, so only the full length can exceed the limit.
        walker.OnCollisionEnter(ContactAt(new Vector3(0f, -speed * 0.6f, speed * 0.8f)));
        Assert.Equal(expected, walker.outOfControl);
    }

    // The engine makes contact records itself; this one carries only the relative velocity.
    static Collision ContactAt(Vector3 relativeVelocity)
    {
        // Reflection is needed to call a constructor that is not public and to set the property
        // from outside; nameof makes a rename of the property fail at compile time.
        var c = (Collision)Activator.CreateInstance(typeof(Collision), nonPublic: true)!;
        typeof(Collision).GetProperty(nameof(Collision.relativeVelocity))!.SetValue(c, relativeVelocity);
        return c;
    }

    [Fact]
    public void Recovery_waits_for_one_and_a_half_seconds_of_frames_below_5_metres_a_second()
    {
        var walker = Walker();
        walker.OutOfControl();
        // Out of control the body may tip over but still not spin about its upright axis; recovery
        // freezes all three axes again.
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, walker.rigidbody!.constraints);

        walker.rigidbody.angularVelocity = Vector3.Zero;
        walker.rigidbody.velocity = new Vector3(6f, 0f, 0f);
        Runtime.Frames(60);
        Assert.True(walker.outOfControl);
        // At 6 m/s the timer has not moved from its full 1.5 s after a whole second, so fast
        // frames do not count towards recovery.
        Assert.Equal(1.5f, walker.outOfControlTimer, 4);

        walker.rigidbody.velocity = Vector3.Zero;
        // 85 frames are 1.42 s, short of 1.5, and 10 more make 1.58 s. The gap on both sides
        // leaves room for a frame more or less.
        Runtime.Frames(85);
        Assert.True(walker.outOfControl);
        Runtime.Frames(10);
        Assert.False(walker.outOfControl);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, walker.rigidbody.constraints);
    }

    [Fact]
    public void Out_of_control_switches_listed_components_off_until_recovery()
    {
        var walker = Walker();
        var rig = walker.gameObject.AddComponent<Demo_FirstPersonCamera>();
        walker.disableOnOutOfControl.Add(rig);
        walker.OutOfControl();
        Assert.False(rig.enabled);
        walker.rigidbody!.angularVelocity = Vector3.Zero;
        walker.rigidbody.velocity = Vector3.Zero;
        // 100 frames are 1.67 s, past the 1.5 s a resting body needs to recover.
        Runtime.Frames(100);
        Assert.True(rig.enabled);
    }

    /// <summary>
    /// Sets flyMode directly, without the jump button. The director is an object of its own, not a
    /// child of the walker, so the view keeps the given rotation however the body turns.
    /// </summary>
    FlyAbility Flying(RigidbodyCharacter walker, Quaternion look)
    {
        var director = new GameObject("Eye").transform;
        director.rotation = look;
        var fly = walker.gameObject.AddComponent<FlyAbility>();
        fly.flyMode = true;
        fly.flyDirector = director;
        walker.flyAbility = fly;
        return fly;
    }

    /// <summary>
    /// The flying speed is divided by 1.15 before it is smoothed, so 5.75 m/s reads as 5 and no
    /// correction follows. With the view 30 degrees up, 2.875 goes into the climb and 4.98 forward.
    /// </summary>
    [Fact]
    public void In_flight_the_stick_steers_along_the_view_at_115_percent_of_the_speed()
    {
        var walker = Walker();
        var fly = Flying(walker, QuaternionUtil.Euler(-30f, 0f, 0f));
        // Cruising along the view: the flight's own speed reads as the walking speed.
        walker.rigidbody!.velocity = 1.15f * 5f * fly.flyDirector!.forward;
        input.Move = new Vector2(0f, 1f);
        walker.Step(0.02f);
        var v = walker.rigidbody.velocity;
        Assert.Equal(5f, walker.m_Speed, 3);
        Assert.Equal(1.15f * 5f * MathF.Sin(30f * QuaternionUtil.Deg2Rad), v.Y, 3);
        Assert.Equal(1.15f * 5f * MathF.Cos(30f * QuaternionUtil.Deg2Rad), v.Z, 3);
    }

    /// <summary>
    /// The share of the climb is the distance left to 25 m, held between 0 and 1: at 24.5 m half of
    /// 2.875 remains, at 25 m and above nothing. The last case looks down at the limit and keeps
    /// its full sinking speed.
    /// </summary>
    [Theory]
    [InlineData(10f, -30f, 1f)]
    [InlineData(24.5f, -30f, 0.5f)]
    [InlineData(25f, -30f, 0f)]
    [InlineData(30f, -30f, 0f)]
    [InlineData(25f, 30f, 1f)]
    public void Climbing_fades_over_the_last_metre_below_the_height_limit_and_sinking_never_does(float height, float pitch, float share)
    {
        var walker = Walker();
        var fly = Flying(walker, QuaternionUtil.Euler(pitch, 0f, 0f));
        walker.transform.position = new Vector3(0f, height, 0f);
        Runtime.Frames(1);
        walker.rigidbody!.velocity = 1.15f * 5f * fly.flyDirector!.forward;
        input.Move = new Vector2(0f, 1f);
        walker.Step(0.02f);
        // The minus turns pitch into vertical speed, since a negative pitch looks up.
        float full = -1.15f * 5f * MathF.Sin(pitch * QuaternionUtil.Deg2Rad);
        Assert.Equal(25f, fly.maxFlyHeight);
        Assert.Equal(full * share, walker.rigidbody.velocity.Y, 3);
    }

    /// <summary>
    /// A material is shared by reference, so writing friction into it would change the crate as
    /// well. The walker has to give its capsule a copy and leave the shared one alone.
    /// </summary>
    [Fact]
    public void Friction_changes_only_the_capsules_own_material()
    {
        var walker = Walker();
        var shared = new PhysicMaterial("Shared") { dynamicFriction = 1f, staticFriction = 1f, frictionCombine = PhysicMaterialCombine.Maximum };
        walker.capsule!.sharedMaterial = shared;
        var crate = new GameObject("Crate").AddComponent<BoxCollider>();
        crate.sharedMaterial = shared;

        input.Move = new Vector2(0f, 1f);
        walker.Step(0.02f);
        var own = walker.capsule.sharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Equal((0.3f, 0.4f, PhysicMaterialCombine.Average), (own.dynamicFriction, own.staticFriction, own.frictionCombine));
        Assert.Equal((1f, 1f, PhysicMaterialCombine.Maximum), (shared.dynamicFriction, shared.staticFriction, shared.frictionCombine));
        Assert.Same(shared, crate.sharedMaterial);

        input.Move = Vector2.Zero;
        walker.Step(0.02f);
        // Standing still brings back the values of the material first assigned, written into the
        // same copy that had the low walking friction.
        Assert.Equal((1f, 1f, PhysicMaterialCombine.Maximum), (own.dynamicFriction, own.staticFriction, own.frictionCombine));
    }

    /// <summary>
    /// The stick is held throughout, so a walker that ignored the stopped clock would show both a
    /// speed and a change of place.
    /// </summary>
    [Fact]
    public void Frozen_time_moves_nothing_and_records_a_speed_of_zero()
    {
        var walker = Walker();
        walker.transform.position = new Vector3(1f, 0f, 2f);
        Runtime.Frames(1);
        input.Move = new Vector2(0f, 1f);
        Time.timeScale = 0f;
        Runtime.Frames(5);
        Assert.Equal(0f, walker.currentHorizontalSpeed);
        Assert.Equal(0f, walker.Speed);
        Assert.Equal(new Vector3(1f, 0f, 2f), walker.transform.position);
    }

    /// <summary>
    /// The feet end one capsule radius from the nearest face. The first wall is 1 wide around x =
    /// 0.6, so its face is at 0.1 and the feet go to 0.1 - 0.25 = -0.15; the third has its face at
    /// z = 0.15, which gives -0.1 although the stick pushes towards it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> WallCases => new()
    {
        // wall centre, wall size, where the stopped clock leaves the feet (stick held forward)
        { new Vector3(0.6f, 1.5f, 0f), new Vector3(1f, 3f, 4f), new Vector3(-0.15f, 0f, 0f) },
        { new Vector3(-0.6f, 1.5f, 0f), new Vector3(1f, 3f, 4f), new Vector3(0.15f, 0f, 0f) },
        { new Vector3(0f, 1.5f, 0.65f), new Vector3(4f, 3f, 1f), new Vector3(0f, 0f, -0.1f) },
    };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void With_the_clock_stopped_a_walker_inside_a_wall_is_pushed_out_and_moves_nothing_else(Vector3 centre, Vector3 size, Vector3 expected)
    {
        var walker = Walker();
        // Stopped before the wall comes, so no physics step pushes the body out first.
        Time.timeScale = 0f;
        var wall = new GameObject("Wall");
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
        input.Move = new Vector2(0f, 1f);
        Runtime.Frames(5);

        var feet = walker.transform.position;
        Assert.Equal(expected.X, feet.X, 2);
        Assert.Equal(expected.Y, feet.Y, 4);
        Assert.Equal(expected.Z, feet.Z, 2);
        Assert.Equal(0f, walker.currentHorizontalSpeed);

        // The body itself was moved, not only its drawing: with the clock running again it stays outside.
        input.Move = Vector2.Zero;
        Time.timeScale = 1f;
        Runtime.Frames(5);
        Assert.True(Vector3.Distance(expected, walker.transform.position) < 0.02f, walker.transform.position.ToString());
    }

    /// <summary>
    /// The clock runs normally here; the method is called directly with a time of its own, so the
    /// move is not left to the frame loop.
    /// </summary>
    [Fact]
    public void The_frozen_time_move_with_a_frame_time_walks_twice_the_stick()
    {
        var walker = Walker();
        input.Move = new Vector2(0f, 1f);
        walker.FrozenTimeMove(0.1f);
        Assert.Equal(2f, walker.currentHorizontalSpeed, 3);
        Assert.Equal(0.4f, walker.transform.position.Z, 3);
    }

    /// <summary>
    /// The object is put together by hand because Walker already runs a frame, while the marker has
    /// to be assigned before the first one. Marker and centre of mass are both relative to the
    /// body, so 0.7 carries over unchanged.
    /// </summary>
    [Fact]
    public void The_centre_of_mass_is_set_from_the_marker()
    {
        var go = new GameObject("Player");
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        var com = new GameObject("com");
        com.transform.SetParent(go.transform, false);
        com.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        var walker = go.AddComponent<RigidbodyCharacter>();
        walker.rigidbody = body;
        walker.com = com.transform;
        Runtime.Frames(1);
        Assert.Equal(0.7f, body.centerOfMass.Y, 4);
    }
}
