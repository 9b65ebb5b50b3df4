/*
 * Checks the third-person mover on physics ground: ground detection, sliding, crouching, jumping,
 * turning, and movement with and without root motion. CharacterRig supplies the ground boxes, the
 * mover and its control, and a test writes its wishes into the control's state, where they stay
 * until changed. Steps then advances the simulation, and the results are read from the mover, its
 * capsule and its rigidbody. Most tests take a few steps first so that the body stands before it
 * is given an order.
 */
using System.Numerics;
using Engine.Characters;
using Engine.Tests.Physics;
using static Engine.Tests.Characters.CharacterRig;

namespace Engine.Tests.Characters;

public class CharacterMoverTests : PhysicsFixture
{
    // Ground under the feet: tilt of the ground (degrees), expected flags, and how far the round capsule bottom may hold the feet up.
    [Theory]
    [InlineData(0f, true, false, 0.05f)]
    [InlineData(20f, true, false, 0.1f)]
    [InlineData(60f, true, true, 0.35f)]
    public void Ground_flags_follow_the_ground_under_the_feet(float tilt, bool onGround, bool sliding, float maxDistance)
    {
        // The start height below grows with the tilt: 0.02 m on flat ground and about 0.63 m at 60
        // degrees, since 0.35 * tan 60 is 0.61.
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f), tilt);
        // Dropped a hair above the surface under its centre.
        var mover = Mover(new Vector3(0f, 0.35f * MathF.Tan(tilt * MathF.PI / 180f) + 0.02f, 0f));

        Steps(10);

        // On the steep slope both flags are expected at once: the character has ground under it
        // and slides on it.
        Assert.Equal(onGround, mover.onGround);
        Assert.Equal(sliding, mover.isSliding);
        Assert.True(mover.groundDistance < maxDistance, $"ground distance {mover.groundDistance}");
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_the_ground_then_lands_below()
    {
        Ground(new Vector3(0f, -2f, 0f), new Vector3(20f, 1f, 20f), name: "Floor");
        Ground(new Vector3(0f, 0f, -2f), new Vector3(4f, 1f, 4f), name: "Ledge"); // top at 0, its edge at z = 0
        // The ledge reaches from z = -4 to 0, so the character starts 0.8 m from the edge.
        var mover = Mover(new Vector3(0f, 0.01f, -0.8f));
        Steps(5);
        Assert.True(mover.onGround);

        Control(mover).state.move = new Vector3(0f, 0f, 1f);
        float highestDistance = 0f;
        bool leftGround = false;
        // Stops at the first step off the ground, so the fall can be measured from its start.
        // Forty steps is the limit if the character never leaves.
        for (int i = 0; i < 40 && !leftGround; i++)
        {
            Steps(1);
            leftGround = !mover.onGround;
        }
        Assert.True(leftGround, "never left the ledge");
        Control(mover).state.move = Vector3.Zero;
        // The largest distance during the fall is kept, because it shrinks again as the body
        // drops. The floor lies 2 m below the ledge, so more than 1.5 m shows that the probe
        // already sees the floor.
        for (int i = 0; i < 10; i++) { Steps(1); highestDistance = MathF.Max(highestDistance, mover.groundDistance); }
        Assert.True(highestDistance > 1.5f, $"ground distance past the edge {highestDistance}");
        Steps(60);
        Assert.True(mover.onGround);
        Assert.Equal(-2f, mover.transform.position.Y, 0.1f);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_and_a_ceiling_keeps_it_down()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        Steps(3);
        Control(mover).state.crouch = true;
        Steps(2);
        Assert.True(mover.isCrouching);
        Assert.Equal(1.8f * mover.crouchHeightMultiplier, mover.capsule.height, 3);
        // The standing centre is at 0.9 m. It has to come down with the height, or the shorter
        // capsule would hang above the feet.
        Assert.True(mover.capsule.center.Y < 0.9f * 0.7f, "the capsule's centre stays over the feet");

        // Ground places the top of the box at the given point, so the bottom is at 1.3 m until the
        // box is raised by its own thickness. At 1.5 m there is room for the crouched capsule but
        // not for the standing one of 1.8 m.
        var ceiling = Ground(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 0.2f, 4f), name: "Ceiling");
        ceiling.transform.position += new Vector3(0f, 0.2f, 0f); // its bottom at 1.5 m
        // The ceiling is in place for one step before crouch is released, while the character is
        // still down.
        Steps(1);
        Control(mover).state.crouch = false;
        Steps(5);
        Assert.True(mover.isCrouching, "stood up into the ceiling");

        // Crouch is no longer asked for, so the character stands up by itself once the way is
        // free.
        GameObject.Destroy(ceiling);
        Steps(3);
        Assert.False(mover.isCrouching);
        Assert.Equal(1.8f, mover.capsule.height, 3);

        // With this off, crouching still sets its flag but leaves the capsule at full height.
        mover.scaleCapsule = false;
        Control(mover).state.crouch = true;
        Steps(3);
        Assert.True(mover.isCrouching);
        Assert.Equal(1.8f, mover.capsule.height, 3);
    }

    [Fact]
    public void Additional_velocity_moves_the_body_in_exactly_one_step()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        Steps(20);
        // Taken after the body has settled, so the difference below holds just the added movement.
        var start = mover.r.position;

        // Calls before the next step are summed: 1 and 2 m/s give 3, which moves the body by 3 *
        // fixedDeltaTime. The step then uses the sum up and leaves both values at zero.
        mover.SetAdditionalVelocity(new Vector3(1f, 0f, 0f), Vector3.Zero);
        mover.SetAdditionalVelocity(new Vector3(2f, 0f, 0f), new Vector3(0f, 1.5f, 0f)); // adds up
        Steps(1);
        var afterOne = mover.r.position;
        Assert.Equal(3f * Time.fixedDeltaTime, afterOne.X - start.X, 0.01f);
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, mover.r.rotation) > 1f, "turned by the added angular velocity");
        Assert.Equal(Vector3.Zero, mover.additionalVelocity);
        Assert.Equal(Vector3.Zero, mover.additionalAngularVelocity);

        // A velocity left in the body would carry it on at 3 m/s, far beyond the centimetre
        // allowed here.
        Steps(5);
        Assert.True(MathF.Abs(mover.r.position.X - afterOne.X) < 0.01f, $"kept moving to {mover.r.position}");
    }

    [Fact]
    public void Smooth_physics_switches_interpolation_and_smooth_follow_together()
    {
        // Only an animated mover has a characterAnimation, and the smooth follow lives there.
        var mover = Mover(new Vector3(0f, 0.01f, 0f), animated: true);
        var animation = mover.characterAnimation!;
        Assert.Equal(RigidbodyInterpolation.Interpolate, mover.r.interpolation);
        Assert.True(animation.smoothFollow);

        // One call has to change both settings, in either direction, so that the body and the
        // visible character are smoothed in the same way.
        mover.SetSmoothPhysics(false);
        Assert.False(mover.smoothPhysics);
        Assert.Equal(RigidbodyInterpolation.None, mover.r.interpolation);
        Assert.False(animation.smoothFollow);

        mover.SetSmoothPhysics(true);
        Assert.Equal(RigidbodyInterpolation.Interpolate, mover.r.interpolation);
        Assert.True(animation.smoothFollow);
    }

    [Fact]
    public void An_animated_character_walks_by_root_motion_and_turns_to_the_move_direction()
    {
        Ground(Vector3.Zero, new Vector3(40f, 1f, 40f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f), animated: true);
        mover.moveSpeed = 10f; // far from the walk clip's pace, so velocity-driven motion would show
        Steps(10);
        // At half input and a move speed of 10, movement by velocity would reach 5 m/s, well
        // outside the range accepted below.
        Control(mover).state.move = new Vector3(0.5f, 0f, 0f); // a walk toward +X

        Steps(150);

        // A yaw of 90 degrees faces +X, the direction of the move.
        Assert.Equal(90f, QuaternionUtil.ToEuler(mover.transform.rotation).Y, 5f);
        float speed = Flat(mover.r.velocity).Length();
        Assert.InRange(speed, 1.1f, 1.7f); // the walk clip's 1.4 m/s
        Assert.True(mover.transform.position.X > 2.5f, $"walked to {mover.transform.position}");
        Assert.True(mover.onGround);

        // The input stays until it is cleared, so this is what lets the walk end.
        Control(mover).state.move = Vector3.Zero;
        Steps(100);
        Assert.True(Flat(mover.r.velocity).Length() < 0.05f, "stopped");
    }

    [Fact]
    public void Without_root_motion_the_character_moves_at_its_move_speed()
    {
        Ground(Vector3.Zero, new Vector3(40f, 1f, 40f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        Steps(5);
        Control(mover).state.move = new Vector3(0f, 0f, 0.5f);
        Steps(50);
        // Without an animation the speed is input times move speed, so half input gives half of
        // it.
        Assert.Equal(0.5f * mover.moveSpeed, mover.r.velocity.Z, 0.1f);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands_again()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        Steps(5);
        // Jump is held for a single step, so that the landing doesn't start another one.
        Control(mover).state.jump = true;
        Steps(1);
        Control(mover).state.jump = false;
        float top = 0f;
        // The height is sampled after each step and the largest is kept, as the body is on its way
        // down or standing again when the loop ends.
        for (int i = 0; i < 40; i++) { Steps(1); top = MathF.Max(top, mover.transform.position.Y); }
        // The height follows from v^2 / 2g, 25 / 19.62. The range is wide because the simulation
        // moves in steps.
        Assert.InRange(top, 0.9f, 1.6f); // 5 m/s up: about 1.27 m
        Steps(60);
        Assert.True(mover.onGround);
    }

    [Fact]
    public void A_final_approach_target_brings_the_body_to_that_point()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        // No move input is given, so the target alone has to bring the body over the 0.85 m.
        mover.targetPosition = new Vector3(0.8f, 0f, 0.3f);
        Steps(150);
        Assert.True(Vector3.Distance(Flat(mover.transform.position), new Vector3(0.8f, 0f, 0.3f)) < 0.05f, $"at {mover.transform.position}");
    }

    [Fact]
    public void Grazing_the_side_of_a_neighbour_well_below_the_feet_is_not_ground()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f), name: "Floor");
        // A standing body beside the falling one: the probe only clips the steep flank of its round top.
        var neighbour = new GameObject("Neighbour");
        neighbour.transform.position = new Vector3(0.56f, 0.9f, 0f);
        var body = neighbour.AddComponent<CapsuleCollider>();
        body.radius = 0.3f;
        body.height = 1.8f;
        // The feet start 0.8 m above the neighbour's top at 1.8 m. Its near side is at x = 0.56 -
        // 0.3 = 0.26, so it isn't under the centre of the falling body, and its flank must not be
        // reported as close ground.
        var mover = Mover(new Vector3(0f, 2.6f, 0f));

        Steps(1);

        Assert.True(mover.groundDistance > 0.6f, $"ground distance {mover.groundDistance} {mover.groundNormal} {mover.onGround}");
        Assert.False(mover.onGround);
    }

    [Fact]
    public void What_the_capsule_ignores_is_not_ground()
    {
        Ground(new Vector3(0f, -1f, 0f), new Vector3(20f, 1f, 20f), name: "Floor");
        var limb = Ground(new Vector3(0f, 0f, 0f), new Vector3(0.4f, 0.2f, 0.4f), name: "Own Limb"); // under the feet, 1 m above the floor
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        // From here on the capsule passes through the limb, so the ground probe has to skip it too
        // and find the floor about 1 m down. Otherwise the character would stand on something that
        // can't carry it.
        Engine.Physics.IgnoreCollision(mover.capsule, limb.GetComponent<BoxCollider>()!);

        Steps(1);

        Assert.False(mover.onGround);
        Assert.Equal(1f, mover.groundDistance, 0.05f);
    }

    [Fact]
    public void Standing_still_it_turns_to_the_look_position_only_when_told_to()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        Control(mover).state.lookPos = new Vector3(-5f, 1.5f, 0f); // to the left (-X)
        // The look position alone must not turn a standing character; the same number of steps is
        // enough to turn it once the flag is set.
        Steps(60);
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, mover.r.rotation) < 1f, "turned without being told");

        mover.turnToLookPos = true;
        Steps(60);
        // Facing -X is a yaw of 270 degrees.
        Assert.Equal(270f, QuaternionUtil.ToEuler(mover.r.rotation).Y, 3f);
    }

    [Fact]
    public void A_scene_may_set_up_its_mover_before_the_objects_wake()
    {
        // Set by the scene's builder while the scene loads, and kept out here so that the checks
        // can reach the mover.
        CharacterThirdPerson? built = null;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("movers", _ =>
            {
                Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
                built = Mover(new Vector3(0f, 0.01f, 0f), animated: true);
                // Both calls come before the mover has woken, so what they set has to be kept and
                // still apply once it runs.
                built.SetSmoothPhysics(false); // before Awake
                built.SetAdditionalVelocity(new Vector3(1f, 0f, 0f), Vector3.Zero);
            }),
        });

        SceneManager.LoadScene("movers");
        Steps(3);

        // Smoothing is on by default, so None here means that waking did not overwrite the early
        // setting.
        Assert.Equal(RigidbodyInterpolation.None, built!.r.interpolation);
        Assert.True(built.r.position.X > 0.01f, "the added velocity was applied");
        Assert.True(built.onGround);
    }
}
