/*
 * Checks what blows do to a dummy: damage gathers per joint entry, limbs tear off and vanish
 * later, and the animator and sounds react. Tests call Dummy.Impact with a speed, go through a
 * limb's DummyDamageReceiver, or throw a real ball. The expected damage of one blow is the square
 * root of its speed less 2, added up in the entry until it passes the joint's strength. The
 * constructor sets up the SFXPlayer on which Played counts sounds, and Standing gives a dummy that
 * has already started.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Audio;
using Keldra.Core;
using static Game.Tests.Devices.Impacts.DummyRig;

namespace Game.Tests.Devices.Impacts;

public class DummyTests : GameFixture
{
    readonly SFXPlayer sfx;

    public DummyTests()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.AddGroup("Master");
        // The player's mixer needs a Sound group whose volume is exposed under this name.
        mixer.ExposeVolume("SoundVolume", mixer.AddGroup("Sound"));
        sfx = new GameObject("SFXPlayer").AddComponent<SFXPlayer>();
        sfx.audioMixer = mixer;
    }

    /// <summary>
    /// Compares clips by reference, which works because Knock and Rip are shared static instances.
    /// A source that has finished playing no longer counts.
    /// </summary>
    int Played(AudioClip clip) => sfx.GetComponents<AudioSource>().Count(s => s.isPlaying && s.clip == clip);

    static Dummy Standing(float strength = 5f)
    {
        TestSupport.Bodies.Floor(0f, null);
        var dummy = Build(Vector3.Zero, strength);
        // Lets the dummy's start-up run before a test strikes it. A test that has to change the
        // entries before that calls Build itself.
        Runtime.Frames(2);
        return dummy;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, so 0.3 s is 18 frames. Rounding keeps a product
    /// just under a whole number from losing a frame. The returned vector is zero and callers
    /// ignore it.
    /// </summary>
    static Vector3 Wait(float seconds) { Runtime.Frames((int)MathF.Round(seconds * 60f)); return default; }

    [Fact]
    public void Blows_of_6_add_2_each_and_a_joint_of_strength_5_tears_on_the_third_taking_its_lower_limbs_along()
    {
        var dummy = Standing(5f);
        var arm = Limb(dummy, HumanoidBones.LeftUpperArm);
        var entry = Entry(dummy, HumanoidBones.LeftUpperArm);
        var forearm = Limb(dummy, HumanoidBones.LeftLowerArm);

        dummy.Impact(arm, 6f);
        Wait(0.3f);
        dummy.Impact(arm, 6f);
        // Each blow adds sqrt(6 - 2) = 2, so two make 4, still under the strength of 5. The third
        // brings 6 and tears the joint.
        Assert.Equal(4f, entry.accumulatedDamage, 4);
        Assert.NotNull(entry.joint);
        Assert.True(arm.transform.IsChildOf(dummy.transform));
        Assert.False(dummy.anim!.GetBool("Unhappy"));

        Wait(0.3f);
        dummy.Impact(arm, 6f);
        Runtime.Frames(1);

        Assert.True(entry.joint == null, "the joint is gone");
        // The torn arm leaves the dummy's hierarchy for the top of the scene, yet stays the parent
        // of the forearm, which therefore goes with it.
        Assert.Null(arm.transform.parent);
        Assert.True(forearm.transform.IsChildOf(arm.transform), "the forearm hangs from the torn arm");
        Assert.True(dummy.anim.GetBool("Unhappy"));
        Assert.False(dummy.anim.GetBool("Dead"));
        Assert.Equal(1, Played(Rip));
    }

    [Fact]
    public void The_head_tearing_off_sets_the_dead_look()
    {
        var dummy = Standing(1f);
        // Adds sqrt(10 - 2), about 2.83, well over the strength of 1, so one blow is enough.
        dummy.Impact(Limb(dummy, HumanoidBones.Head), 10f);
        // The flags feed the controller, which needs some frames to reach the Dead state checked
        // below.
        Runtime.Frames(5);
        Assert.True(dummy.anim!.GetBool("Dead"));
        Assert.False(dummy.anim.GetBool("Unhappy"));
        Assert.Equal("Dead", dummy.anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void An_impulse_of_4_on_a_limb_counts_as_24_m_per_s()
    {
        var dummy = Standing(10f);
        var shin = Limb(dummy, HumanoidBones.RightLowerLeg);
        var receiver = shin.GetComponent<DummyDamageReceiver>()!;

        receiver.Impact(ImpactType.Hit, 3f, 4f, shin.position, Vector3.UnitX, 1f, 1f);

        // 24 m/s leaves sqrt(24 - 2), about 4.69, which is under the strength of 10, so nothing
        // tears.
        Assert.Equal(MathF.Sqrt(22f), Entry(dummy, HumanoidBones.RightLowerLeg).accumulatedDamage, 3);
        Assert.True(receiver.IsAppropriateType(ImpactType.ForceField));
        Assert.False(receiver.IsAppropriateType(ImpactType.Airflow));
    }

    /// <summary>
    /// The rows sit on the two thresholds: 2 gives sqrt(0) = 0, 5 does damage but restores nothing,
    /// and 5.1 is just over the limit for restoring.
    /// </summary>
    public static TheoryData<float, float, bool> Speeds => new()
    {
        // speed, damage, full physics given back
        { 2f, 0f, false },
        { 5f, MathF.Sqrt(3f), false },
        { 5.1f, MathF.Sqrt(3.1f), true },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Slow_blows_do_nothing_and_only_blows_over_5_give_back_mass_and_self_collisions(float speed, float damage, bool restored)
    {
        var dummy = Standing(10f);
        var thigh = Limb(dummy, HumanoidBones.LeftUpperLeg);
        float mass = thigh.mass;
        // Lightens the dummy and switches its self-collisions off first, so that a strong blow has
        // something to give back.
        dummy.ApplyMassScale(0.5f);
        dummy.SetCollisionsState(false);
        var chest = dummy.transform.FindDeep(HumanoidBones.Chest)!.GetComponent<Collider>()!;
        var leg = thigh.GetComponent<Collider>()!;

        dummy.Impact(thigh, speed);

        Assert.Equal(damage, Entry(dummy, HumanoidBones.LeftUpperLeg).accumulatedDamage, 4);
        // applyCollisions is true while the limbs ignore each other and turns false once
        // collisions are given back: still true after 5 m/s, false after 5.1.
        Assert.Equal(!restored, dummy.applyCollisions);
        Assert.Equal(restored ? mass : mass * 0.5f, thigh.mass, 4);
        Assert.Equal(!restored, Physics.GetIgnoreCollision(chest, leg));
    }

    [Fact]
    public void A_body_without_an_entry_only_sounds_and_scares_and_two_blows_within_a_quarter_second_sound_once()
    {
        var dummy = Standing();
        // The hips are not in Jointed, so no entry can gather damage and even a blow of 30 tears
        // nothing.
        var hips = Limb(dummy, HumanoidBones.Hips);

        dummy.Impact(hips, 30f);
        Runtime.Frames(3);
        Assert.Equal("Scared", dummy.anim!.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(hips.transform.IsChildOf(dummy.transform));
        // Falls 3 frames, or 0.05 s, after the first blow, inside the quarter second, so the count
        // stays at 1. The next blow comes 0.3 s later and sounds again.
        dummy.Impact(hips, 30f);
        Assert.Equal(1, Played(Knock));
        Wait(0.3f);
        dummy.Impact(hips, 30f);
        Assert.Equal(2, Played(Knock));
    }

    [Fact]
    public void A_real_collision_on_a_limb_counts_its_relative_speed()
    {
        // With a strength of 100 the head can't tear off, so its entry remains to be read.
        var dummy = Standing(100f);
        // Lets the dummy settle, because the ball is aimed at where the head is now.
        Wait(4f);
        var head = Limb(dummy, HumanoidBones.Head);
        var ball = TestSupport.Bodies.Ball(head.worldCenterOfMass + new Vector3(0f, 0f, 1.2f), 0.1f);
        ball.useGravity = false;
        // At 12 m/s the ball covers the 1.2 m in about 0.1 s, well within the wait that follows.
        // Without gravity it keeps its height.
        ball.velocity = new Vector3(0f, 0f, -12f);
        Wait(0.3f);
        var damage = Entry(dummy, HumanoidBones.Head).accumulatedDamage;
        // At most the whole closing speed of 12 m/s counts.
        Assert.True(damage > 0.5f && damage <= MathF.Sqrt(10f) + 0.01f, $"damage {damage}");
    }

    [Fact]
    public void A_torn_limb_goes_15_s_later_with_its_lower_limbs()
    {
        var dummy = Standing(1f);
        var thigh = Limb(dummy, HumanoidBones.RightUpperLeg);
        var shin = Limb(dummy, HumanoidBones.RightLowerLeg);
        dummy.Impact(thigh, 10f);
        // Stops 0.2 s short of the 15 s. The next wait passes it by the same margin.
        Wait(14.8f);
        Assert.True(EngineObject.IsAlive(thigh));
        Wait(0.4f);
        Assert.False(EngineObject.IsAlive(thigh));
        Assert.False(EngineObject.IsAlive(shin));
        Assert.True(EngineObject.IsAlive(dummy));
    }

    [Fact]
    public void Torn_limbs_go_with_the_dummy_when_it_goes_first()
    {
        var dummy = Standing(1f);
        var arm = Limb(dummy, HumanoidBones.RightUpperArm);
        dummy.Impact(arm, 10f);
        Wait(1f);
        Assert.Null(arm.transform.parent);

        // The torn arm is no longer a child of the dummy, so destroying the object doesn't take it
        // along by itself. Only 1 s has passed, so the 15 s delay can't be the cause either.
        EngineObject.Destroy(dummy.gameObject);
        Runtime.Frames(2);
        Assert.False(EngineObject.IsAlive(arm));
    }

    [Fact]
    public void An_entry_without_a_joint_at_start_is_removed_after_the_destroy_time()
    {
        TestSupport.Bodies.Floor(0f, null);
        var dummy = Build(Vector3.Zero);
        var foot = dummy.transform.FindDeep(HumanoidBones.LeftFoot)!.GetComponent<Rigidbody>()!;
        // Added before the first frame, so the dummy meets the entry without a joint as it starts.
        // The foot is not in Jointed and has no other entry.
        dummy.joints.Add(new Dummy.JointSettings { joint = null, strength = 5f, rb = foot });
        dummy.destroyTime = 2f;
        // A static switch, set on the type and not on this dummy. It has to be on before the
        // frames in which the warning is written.
        Dummy.logDummy = true;
        var log = CaptureLog();
        Runtime.Frames(2);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Манекен] "));

        Wait(1.8f);
        Assert.True(EngineObject.IsAlive(foot));
        Wait(0.4f);
        Assert.False(EngineObject.IsAlive(foot));
    }

    [Fact]
    public void A_dummy_of_an_experiment_under_construction_takes_no_damage()
    {
        var dummy = Standing(1f);
        // Added after the dummy has started, so it has to count at the time of the blow. Otherwise
        // sqrt(30 - 2), about 5.29, would tear a head of strength 1.
        dummy.gameObject.AddComponent<ExperimentPart>();
        dummy.Impact(Limb(dummy, HumanoidBones.Head), 30f);
        Runtime.Frames(1);
        Assert.NotNull(Entry(dummy, HumanoidBones.Head).joint);
        Assert.Equal(0f, Entry(dummy, HumanoidBones.Head).accumulatedDamage);
        Assert.Equal(0, Played(Knock));
    }

    [Fact]
    public void Set_pose_samples_the_clip_switches_self_collisions_off_and_stills_the_body()
    {
        var dummy = Standing(10f);
        Wait(0.5f);
        // Cleared first, so that finding it true below proves SetPose set it.
        dummy.applyCollisions = false;
        var clip = AnimationContent.LoadClip("Sit")!;
        var shin = Limb(dummy, HumanoidBones.LeftLowerLeg);
        shin.velocity = new Vector3(3f, 0f, 0f);

        dummy.SetPose(clip);

        // Read with no frame run in between: SetPose writes the pose and clears the velocity
        // within the call.
        Assert.Equal(88f, shin.transform.localEulerAngles.X, 1);
        Assert.Equal(Vector3.Zero, shin.velocity);
        Assert.True(dummy.applyCollisions);
        var chest = Limb(dummy, HumanoidBones.Chest).GetComponent<Collider>()!;
        Assert.True(Physics.GetIgnoreCollision(chest, shin.GetComponent<Collider>()!));
    }
}
