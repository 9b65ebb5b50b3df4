/*
 * Checks how CharacterPusher throws a ragdoll character. A push makes the ragdoll limp at once,
 * applies the force to the listed bodies a little later, and lets the character get up when the
 * dead time is over. Weightless free bodies stand in for limbs where an exact velocity matters,
 * while one test collects the real limbs and watches the hips.
 */
using System.Numerics;
using Engine;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;
using static Game.Tests.Devices.CharacterRig;

namespace Game.Tests.Devices.Devices;

/// <summary>
/// A frame here lasts 0.02 s, so 50 frames make a second. The frame counts and the expected speeds
/// below depend on it.
/// </summary>
public class CharacterPusherTests() : GameFixture(0.02)
{
    /// <summary>
    /// Leaves the body list empty; a test fills it itself or calls CollectRigidbodies.
    /// </summary>
    static CharacterPusher Pusher(ActiveRagdoll ragdoll)
    {
        var pusher = ragdoll.gameObject.AddComponent<CharacterPusher>();
        pusher.ragdoll = ragdoll;
        return pusher;
    }

    /// <summary>
    /// Twenty units up and without gravity, the body is clear of floor and character, so its
    /// velocity comes from the push alone.
    /// </summary>
    static Rigidbody FreeBody(float mass)
    {
        var go = new GameObject("Free Body");
        go.transform.position = new Vector3(0f, 20f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = mass;
        return body;
    }

    // Free bodies of mass 2 without gravity, pushed with 6 along +X: the velocity each mode leaves after one step.
    [Theory]
    [InlineData(ForceMode.Force, 6f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 6f * 0.02f)]
    [InlineData(ForceMode.Impulse, 6f / 2f)]
    [InlineData(ForceMode.VelocityChange, 6f)]
    public void Every_listed_body_gets_the_push_in_the_pushers_mode(ForceMode mode, float speed)
    {
        Floor();
        var pusher = Pusher(Standing(Vector3.Zero));
        pusher.mode = mode;
        var bodies = new[] { FreeBody(2f), FreeBody(2f) };
        pusher.rigidbodies.AddRange(bodies);
        Runtime.Frames(5);

        // Force gives 6 x 0.02 / 2 = 0.06, Acceleration 0.12 because mass drops out, Impulse 6 / 2
        // = 3, and VelocityChange 6 directly.
        pusher.Push(6f, Vector3.UnitX);
        // Eight frames cover the wait before the push. Nothing slows the bodies afterwards, so the
        // exact frame does not matter.
        Runtime.Frames(8);

        foreach (var body in bodies)
        {
            Assert.Equal(speed, body.velocity.X, 3);
            Assert.Equal(0f, body.velocity.Y, 3);
        }
    }

    /// <summary>
    /// The ragdoll is Dead as soon as Push returns, but the body is still at rest after two frames
    /// and has its full speed after the third.
    /// </summary>
    [Fact]
    public void The_push_waits_for_the_limp_body_then_a_frame_and_a_physics_step()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        var pusher = Pusher(ragdoll);
        pusher.mode = ForceMode.VelocityChange;
        var body = FreeBody(1f);
        pusher.rigidbodies.Add(body);
        Runtime.Frames(5);

        pusher.Push(4f, Vector3.UnitZ);
        Assert.Equal(RagdollState.Dead, ragdoll.state);
        Runtime.Frames(2);
        Assert.Equal(0f, body.velocity.Z);
        Runtime.Frames(1);
        Assert.Equal(4f, body.velocity.Z, 3);
    }

    [Fact]
    public void A_pushed_character_is_thrown_limp_along_the_direction_and_stands_up_after_the_dead_time()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        var pusher = Pusher(ragdoll);
        pusher.mode = ForceMode.VelocityChange;
        pusher.force = 5f;
        pusher.deadTime = 1.5f;
        var aim = new GameObject("Aim");
        aim.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +X
        pusher.direction = aim.transform;
        Runtime.Frames(50);
        // Fills the list from the ragdoll's limbs; without it the push would only make the
        // character limp.
        pusher.CollectRigidbodies();
        Assert.Equal(ragdoll.limbBodies.Count, pusher.rigidbodies.Count);
        var hips = Limb(ragdoll, HumanoidBones.Hips);
        var before = hips.position;

        // Without arguments, Push takes the strength from force and the heading from the forward
        // axis of direction.
        pusher.Push();
        Runtime.Frames(25);

        Assert.Equal(RagdollState.Dead, ragdoll.state);
        Assert.True(hips.position.X - before.X > 1f, $"hips from {before} to {hips.position}");
        Assert.True(MathF.Abs(hips.position.Z - before.Z) < 0.5f, $"hips from {before} to {hips.position}");
        Assert.Equal(0f, ragdoll.currentPinWeight);
        // 25 + 60 frames are 1.7 s, just past the dead time of 1.5 s; the earlier check at 0.5 s
        // falls well inside it.
        Runtime.Frames(60);
        Assert.Equal(RagdollState.Alive, ragdoll.state);
    }

    [Fact]
    public void With_no_bodies_the_character_still_goes_limp_for_the_dead_time()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        var pusher = Pusher(ragdoll);
        pusher.deadTime = 1f;
        Runtime.Frames(5);

        pusher.Push();
        Runtime.Frames(45); // 0.9 s
        Assert.Equal(RagdollState.Dead, ragdoll.state);
        // This makes 60 frames, 1.2 s, past the dead time of 1 s.
        Runtime.Frames(15);
        Assert.Equal(RagdollState.Alive, ragdoll.state);
    }

    /// <summary>
    /// A second push does not extend the first one's timer: by its own dead time the character
    /// would lie until 3 s, yet it is up at 2.2 s.
    /// </summary>
    [Fact]
    public void A_second_push_is_ended_by_the_first_push_getting_up()
    {
        Floor();
        var ragdoll = Standing(Vector3.Zero);
        var pusher = Pusher(ragdoll);
        pusher.deadTime = 2f;
        Runtime.Frames(5);

        pusher.Push();
        Runtime.Frames(50);
        pusher.Push();
        Runtime.Frames(60); // 2.2 s after the first push, 1.2 s after the second
        Assert.Equal(RagdollState.Alive, ragdoll.state);
    }
}
