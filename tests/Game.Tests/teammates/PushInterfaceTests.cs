/*
 * Checks the shove and the turn that PushInterface gives a body when somebody interacts with it.
 * Pushable makes a ball without gravity, so the motion read one frame after Interact comes from
 * the push alone.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.teammates;

public class PushInterfaceTests : GameFixture
{
    static PushInterface Pushable(Vector3 at, Vector3 torque)
    {
        var rb = Bodies.Ball(at, 0.3f);
        rb.useGravity = false;
        var push = rb.gameObject.AddComponent<PushInterface>();
        push.rb = rb;
        push.torque = torque;
        Runtime.Frames(1);
        return push;
    }

    /// <summary>
    /// The expected direction runs from the user to the object with height left out. From (2, -4)
    /// to (5, 0) is (3, 4), of length 5, which gives (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, 1f, 0f)]
    [InlineData(5f, 3f, 0f, -1f)]
    [InlineData(2f, -4f, 0.6f, 0.8f)]
    // Standing right on the object: no shove, only the turn.
    [InlineData(5f, 0f, 0f, 0f)]
    public void A_directed_push_shoves_away_from_the_user_across_the_floor(float fromX, float fromZ, float dirX, float dirZ)
    {
        var push = Pushable(new Vector3(5, 2, 0), new Vector3(0, 3, 0));
        push.Interact(new Vector3(fromX, 0.5f, fromZ));
        Runtime.Frames(1);
        var v = push.rb!.velocity;
        var horizontal = new Vector3(v.X, 0, v.Z);
        // A zero direction can't be normalised, so that row checks the speed instead. The others
        // accept about 8 degrees of deviation and leave the strength open.
        if (dirX == 0 && dirZ == 0) Assert.True(horizontal.Length() < 1e-4f);
        else Assert.True(Vector3.Dot(Vector3.Normalize(horizontal), new Vector3(dirX, 0, dirZ)) > 0.99f);
        Assert.True(MathF.Abs(v.Y) < 1e-3f);
        Assert.True(push.rb.angularVelocity.Y > 0.01f);
    }

    [Fact]
    public void A_push_at_an_apply_point_above_the_centre_also_tips_the_body()
    {
        // The torque is zero, so a spin can only come from the lever: a push along x, 0.3 above
        // the centre, turns the body about z.
        var push = Pushable(new Vector3(0, 2, 0), Vector3.Zero);
        var top = new GameObject("Top");
        top.transform.position = new Vector3(0, 2.3f, 0);
        push.applyPoint = top.transform;
        push.Interact(new Vector3(-3, 0, 0));
        Runtime.Frames(1);
        Assert.True(push.rb!.velocity.X > 0f);
        Assert.True(MathF.Abs(push.rb.angularVelocity.Z) > 0.01f);
    }

    [Fact]
    public void A_random_push_lifts_the_body_and_a_missing_body_is_no_fault()
    {
        var push = Pushable(new Vector3(0, 2, 0), new Vector3(1, 0, 0));
        push.random = true;
        push.Interact(Vector3.Zero);
        Runtime.Frames(1);
        Assert.True(push.rb!.velocity.Y > 0f);

        // This one has no body at all, and the interaction has to pass without an exception.
        var loose = new GameObject("Loose").AddComponent<PushInterface>();
        loose.Interact(Vector3.Zero);
        Assert.Equal(new List<string> { "Use" }, loose.ApplicableCommands);
    }
}
