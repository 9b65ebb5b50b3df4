/*
 * Checks how a teammate reacts to blows, force fields and air blasts: damage, pushes, falling
 * limp, getting up and pausing its path following. Teammate assembles a ragdoll, a mover and the
 * requested receivers, which share the hips body and the mover's navigator. Tests then call
 * Impact, read the accumulated forces before a physics step clears them, and run frames to let the
 * timed recovery proceed. A frame lasts 0.02 s, so the frame counts translate directly into the
 * delays being checked.
 */
using System.Numerics;
using Engine;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;
using Keldra.Core;
using static Game.Tests.Devices.CharacterRig;

namespace Game.Tests.Devices.Impacts;

/// <summary>Teammate receivers on a standing humanoid with an active ragdoll; one physics step a frame.</summary>
public class CharacterReceiverTests() : GameFixture(0.02)
{
    sealed class Mate
    {
        public required ActiveRagdoll ragdoll;
        public required Rigidbody hips;
        public required MoveToPoint mover;
        /// <summary>
        /// Null unless Teammate was asked for this receiver; the same holds for air.
        /// </summary>
        public CharacterDamageReceiver? damage;
        public CharacterAirflowReceiver? air;
    }

    static Mate Teammate(bool damage = true, bool air = false, float health = 1f, int deathTime = 1)
    {
        // The floor must exist before the frames below run, or the ragdoll would fall.
        Floor();
        var ragdoll = Standing(Vector3.Zero, "Mate");
        var mate = new Mate
        {
            ragdoll = ragdoll,
            hips = Limb(ragdoll, HumanoidBones.Hips),
            mover = new GameObject("Mover").AddComponent<MoveToPoint>(),
        };
        if (damage)
        {
            var r = ragdoll.gameObject.AddComponent<CharacterDamageReceiver>();
            r.ragdoll = ragdoll;
            r.rb = mate.hips;
            r.moveToPoint = mate.mover;
            r.health = health;
            r.deathTime = deathTime;
            mate.damage = r;
        }
        if (air)
        {
            var r = ragdoll.gameObject.AddComponent<CharacterAirflowReceiver>();
            r.ragdoll = ragdoll;
            r.rb = mate.hips;
            r.moveToPoint = mate.mover;
            r.deathTime = deathTime;
            // These limbs take the push when a blast throws the body limp; otherwise the hips take
            // it.
            r.deadRB.Add(Limb(ragdoll, HumanoidBones.Head));
            r.deadRB.Add(Limb(ragdoll, HumanoidBones.Chest));
            mate.air = r;
        }
        // Gives the ragdoll 0.6 s to settle, so Time.time is already past zero when a test begins.
        Runtime.Frames(30);
        return mate;
    }

    static void AssertVector(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// In the first row damage 1.5 exceeds health 1, so the mate falls and the push is 80 instead
    /// of the 8 a standing mate gets. The force field rows differ only in speed, 20 against 0.5,
    /// and give the same damage 3 and push 3 x 8 = 24.
    /// </summary>
    public static TheoryData<ImpactType, float, float, float, float, bool, float> Hits => new()
    {
        // type, force, speed, health, damage, knocked down, push (along d standing; along d + 0.5 up when down)
        { ImpactType.Hit, 1f, 8f, 1f, 1.5f, true, 80f },
        { ImpactType.Hit, 1f, 4f, 2f, 1f, false, 8f },
        { ImpactType.ForceField, 3f, 20f, 10f, 3f, false, 24f },
        { ImpactType.ForceField, 3f, 0.5f, 10f, 3f, false, 24f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_damages_and_pushes_standing_or_knocks_down_and_pushes_twice(
        ImpactType type, float force, float speed, float health, float damage, bool down, float push)
    {
        var mate = Teammate(health: health);
        var receiver = mate.damage!;
        var reported = new List<float>();
        // Held in a variable because RemoveListener at the end needs the same delegate.
        Action<DamageReceiver, float> listener = (_, d) => reported.Add(d);
        EventsManager<GameActions>.AddListener(GameActions.GetDamage, listener);
        var d = Vector3.UnitX;
        // When down, the direction is tilted upwards and normalised first, so the length of the
        // push stays 80.
        var expected = (down ? Vector3.Normalize(d + 0.5f * Vector3.UnitY) : d) * push;

        receiver.Impact(type, force, speed, mate.hips.position, d, 1f, 1f);

        Assert.Equal(health - damage, receiver.Health, 3);
        Assert.Equal(new[] { damage }, reported.Select(x => MathF.Round(x, 3)));
        Assert.Equal(down, receiver.IsDown);
        Assert.Equal(down ? RagdollState.Dead : RagdollState.Alive, mate.ragdoll.state);
        Assert.Equal(down, mate.mover.navigator.disable);
        AssertVector(expected, mate.hips.GetAccumulatedForce(), "pushed in this frame");
        Runtime.Frames(1);
        // Each frame's step clears the old force, so a value here is a second push. A standing
        // mate gets none.
        AssertVector(down ? expected : Vector3.Zero, mate.hips.GetAccumulatedForce(), "pushed in the next frame");
        Runtime.Frames(1);
        AssertVector(Vector3.Zero, mate.hips.GetAccumulatedForce(), "no third push");
        EventsManager<GameActions>.RemoveListener(GameActions.GetDamage, listener);
    }

    [Fact]
    public void Other_kinds_of_impact_do_nothing()
    {
        var mate = Teammate();
        mate.damage!.Impact(ImpactType.Airflow, 10f, 10f, mate.hips.position, Vector3.UnitX, 1f, 1f);
        Assert.Equal(1f, mate.damage.Health);
        AssertVector(Vector3.Zero, mate.hips.GetAccumulatedForce(), "push");
    }

    [Fact]
    public void Knocked_down_it_ignores_blows_and_gets_up_only_at_rest_after_the_death_time_with_everything_restored()
    {
        var mate = Teammate(health: 1f, deathTime: 1);
        var receiver = mate.damage!;
        // With unpin set, the fall drops pinWeight to 0, and getting up must bring it back to 1.
        receiver.unpin = true;
        receiver.recoverRate = 0f;
        ImpactPropagator.logDamage = true;
        var log = CaptureLog();

        receiver.Impact(ImpactType.Hit, 1f, 8f, mate.hips.position, Vector3.UnitX, 1f, 1f);
        Assert.Equal(0f, mate.ragdoll.pinWeight);
        // Lets the two pushes of the fall pass, so any force measured after the next blow would
        // come from that blow.
        Runtime.Frames(3);
        receiver.Impact(ImpactType.Hit, 1f, 8f, mate.hips.position, Vector3.UnitX, 1f, 1f);
        // Still 1 - 1.5 = -0.5: the second blow took nothing.
        Assert.Equal(-0.5f, receiver.Health, 3);
        AssertVector(Vector3.Zero, mate.hips.GetAccumulatedForce(), "a blow while down pushes nothing");
        Assert.Contains(log, e => e.Message == "[Damage] Mate IGNORED: already down (deathTime 1s)");

        // Kept sliding past the death time: it stays down.
        for (int i = 0; i < 75; i++)
        {
            // Renews the sideways speed for 75 frames, 1.5 s, which is longer than the death time
            // of 1 s. The vertical speed is kept so that gravity still acts.
            mate.hips.velocity = new Vector3(2f, mate.hips.velocity.Y, 0f);
            Runtime.Frames(1);
        }
        Assert.True(receiver.IsDown);
        Assert.Equal(RagdollState.Dead, mate.ragdoll.state);

        // Once the sliding stops, the mate may rise; the limit of 400 frames is 8 s.
        Runtime.FramesUntil(() => !receiver.IsDown, 400);
        Assert.True(mate.hips.velocity.Length() <= 0.2f);
        Assert.Equal(1f, receiver.Health, 2);
        Assert.Equal(1f, mate.ragdoll.pinWeight);
        Assert.Equal(RagdollState.Alive, mate.ragdoll.state);
        Assert.False(mate.mover.navigator.disable);
        Assert.Contains(log, e => e.Message.StartsWith("[Damage] Mate KNOCKED DOWN at "));
        Assert.Contains(log, e => e.Message.StartsWith("[Damage] Mate back up at ") && e.Message.EndsWith(", hp restored to 1"));
    }

    [Fact]
    public void Push_knocks_it_over_backwards_from_chest_height()
    {
        var mate = Teammate(health: 5f);
        var receiver = mate.damage!;
        var root = receiver.transform;
        root.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward +X

        receiver.Push();

        Assert.True(receiver.IsDown);
        Assert.Equal(RagdollState.Dead, mate.ragdoll.state);
        // Backwards is -X after the turn, tilted up by half and scaled to a length of 10.
        AssertVector(Vector3.Normalize(new Vector3(-1f, 0.5f, 0f)) * 10f, mate.hips.GetAccumulatedForce(), "push");
        // Off the hips' centre at chest height the push also turns the body.
        Assert.True(mate.hips.GetAccumulatedTorque().Length() > 0.1f);
        receiver.Push(); // down already: nothing
        AssertVector(Vector3.Normalize(new Vector3(-1f, 0.5f, 0f)) * 10f, mate.hips.GetAccumulatedForce(), "no second push");
    }

    [Fact]
    public void A_receiver_destroyed_while_down_leaves_the_body_down()
    {
        var mate = Teammate(deathTime: 1);
        mate.damage!.Impact(ImpactType.Hit, 1f, 8f, mate.hips.position, Vector3.UnitX, 1f, 1f);
        Runtime.Frames(2);
        EngineObject.Destroy(mate.damage);
        // This is 4 s, well past the death time of 1 s. Getting up depends on the receiver, so
        // with it gone the ragdoll and navigator stay as they were.
        Runtime.Frames(200);
        Assert.Equal(RagdollState.Dead, mate.ragdoll.state);
        Assert.True(mate.mover.navigator.disable);
    }

    /// <summary>
    /// The limit itself does not knock down; the force must exceed 200.
    /// </summary>
    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.1f, true)]
    public void An_air_blast_over_200_throws_the_body_limp_and_pushes_its_limbs(float force, bool down)
    {
        var mate = Teammate(damage: false, air: true);
        var air = mate.air!;
        air.deadMult = 2f;
        var d = Vector3.UnitZ;

        air.Impact(ImpactType.Airflow, force, 0f, mate.hips.position, d, 1f, 1f);

        Assert.Equal(down ? RagdollState.Dead : RagdollState.Alive, mate.ragdoll.state);
        // The resistance of 5 is taken off first. A force of 200 puts 195 on the hips; 200.1 puts
        // 195.1 x 2 = 390.2 on each listed limb and nothing on the hips.
        var f = (force - 5f) * d;
        AssertVector(down ? Vector3.Zero : f, mate.hips.GetAccumulatedForce(), "main body");
        foreach (var limb in air.deadRB) AssertVector(down ? f * 2f : Vector3.Zero, limb.GetAccumulatedForce(), limb.name);
        if (!down) return;
        Runtime.FramesUntil(() => mate.ragdoll.state == RagdollState.Alive, 400);
        Assert.True(Time.time >= 1f);
        Assert.Null(air.deathRoutine);
    }

    [Fact]
    public void Path_following_comes_back_half_a_second_after_the_last_blast_even_below_the_resistance()
    {
        var mate = Teammate(damage: false, air: true);
        var air = mate.air!;
        air.Impact(ImpactType.Airflow, 3f, 0f, mate.hips.position, Vector3.UnitZ, 1f, 1f);
        AssertVector(Vector3.Zero, mate.hips.GetAccumulatedForce(), "below the resistance");
        // After 0.3 s a second blast restarts the wait. At the check 0.7 s have passed since the
        // first blast, so a pause still running proves the restart.
        Runtime.Frames(15);
        air.Impact(ImpactType.Airflow, 3f, 0f, mate.hips.position, Vector3.UnitZ, 1f, 1f);
        Runtime.Frames(20); // 0.4 s after the last blast
        Assert.True(mate.mover.navigator.disable);
        // Six more frames make 0.52 s since the last blast, just over the half second.
        Runtime.Frames(6);
        Assert.False(mate.mover.navigator.disable);
    }

    [Fact]
    public void The_air_pause_that_ran_out_does_not_wake_a_teammate_knocked_down_afterwards()
    {
        var mate = Teammate(damage: true, air: true, deathTime: 2);
        mate.air!.Impact(ImpactType.Airflow, 50f, 0f, mate.hips.position, Vector3.UnitZ, 1f, 1f);
        // At 0.6 s the air pause has ended and path following is back before the knock-down.
        Runtime.Frames(30);
        Assert.False(mate.mover.navigator.disable);
        mate.damage!.Impact(ImpactType.Hit, 1f, 8f, mate.hips.position, Vector3.UnitX, 1f, 1f);
        Assert.True(mate.mover.navigator.disable);
        // Another 0.8 s is longer than the air pause but shorter than the death time of 2 s, so
        // only a leftover air timer could enable the navigator here.
        Runtime.Frames(40);
        Assert.True(mate.mover.navigator.disable);
        Assert.True(mate.damage.IsDown);
    }

    [Fact]
    public void A_disabled_navigator_stops_the_walk_and_clearing_it_resumes()
    {
        var mover = new GameObject("Mover").AddComponent<MoveToPoint>();
        Runtime.Frames(1);
        mover.SetTargetPoint(new Vector3(5f, 0f, 0f), null);
        mover.navigator.disable = true;
        Runtime.Frames(30);
        Assert.Equal(0f, mover.transform.position.X);
        // The target is not set again, so moving on shows that it was kept while the navigator was
        // disabled.
        mover.navigator.disable = false;
        Runtime.Frames(30);
        Assert.True(mover.transform.position.X > 0.5f);
    }
}
