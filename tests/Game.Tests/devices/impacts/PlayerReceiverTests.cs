/*
 * Checks how the player's two receivers turn an impact into a push on its rigidbody, and how hits
 * also take away its control. Two tests build a floating character, hand the receiver its body and
 * character, run a frame and then strike. The last test checks that the laboratory's player rig
 * comes with the same links already made.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Impacts;

public class PlayerReceiverTests() : GameFixture(0.02)
{
    static RigidbodyCharacter Walker()
    {
        var go = new GameObject("Player");
        go.transform.position = new Vector3(0f, 5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the character hangs at height 5, so no floor is needed.
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var walker = go.AddComponent<RigidbodyCharacter>();
        walker.rigidbody = body;
        walker.capsule = capsule;
        return walker;
    }

    [Fact]
    public void A_blow_that_takes_the_players_health_pushes_its_body_with_a_fifth_of_the_force()
    {
        var walker = Walker();
        var receiver = walker.gameObject.AddComponent<PlayerDamageReceiver>();
        receiver.rb = walker.rigidbody;
        receiver.player = walker;
        Runtime.Frames(1);

        receiver.Impact(ImpactType.Hit, 10f, 10f, walker.rigidbody!.position, Vector3.UnitX, 1f, 1f);

        Assert.True(receiver.Health <= 0f);
        // Force 10 times speed 10 is 100, and a fifth of it is 20. It is read before another frame
        // runs, because a physics step uses up the accumulated force.
        Assert.Equal(20f, walker.rigidbody.GetAccumulatedForce().X, 3);
    }

    [Theory]
    [InlineData(10f, 10f, 100f, false)]
    [InlineData(40f, 40f, 1600f, true)]
    public void A_hit_pushes_the_player_by_force_times_speed_and_hard_ones_throw_it_out_of_control(float force, float speed, float push, bool outOfControl)
    {
        var walker = Walker();
        var receiver = walker.gameObject.AddComponent<PlayerHitReceiver>();
        receiver.rb = walker.rigidbody;
        receiver.player = walker;
        Runtime.Frames(1);

        receiver.Impact(ImpactType.Hit, force, speed, walker.rigidbody!.position, Vector3.UnitZ, 1f, 1f);

        Assert.Equal(push, walker.rigidbody.GetAccumulatedForce().Z, 2);
        // The push timer grows with the push and shrinks with the character's resistance, so the
        // 1600 blow lasts sixteen times as long as the 100 one.
        Assert.Equal(push / walker.hitResistance, walker.pushTimer, 4);
        Assert.Equal(outOfControl, walker.outOfControl);
    }

    [Fact]
    public void The_players_rig_carries_both_receivers_on_its_body()
    {
        var player = Quabo.Scenes.Laboratory.PlayerRig.Build(new Vector3(0f, 0f, 0f));
        var body = player.GetComponent<Rigidbody>();
        Assert.Same(body, player.GetComponent<PlayerHitReceiver>()!.rb);
        Assert.Same(body, player.GetComponent<PlayerDamageReceiver>()!.rb);
        Assert.Same(player.GetComponent<RigidbodyCharacter>(), player.GetComponent<PlayerHitReceiver>()!.player);
    }
}
