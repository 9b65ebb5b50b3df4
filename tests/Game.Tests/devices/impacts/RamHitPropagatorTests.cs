/*
 * Checks which contacts of a swinging ram count as blows, how fast they arrive, and how often
 * sound and burst may follow. The tests strike through HandleCollision, which judges each contact
 * by the ram's velocity, or through HandleExternalCollision, which also limits how often one
 * collider counts. A fixture ram lies along +X with an inactive effect template whose copies are
 * counted. Velocity is either set by hand with no frame before the strike, or sampled from the
 * moving body.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Game.Tests.Devices.Impacts;

public class RamHitPropagatorTests : GameFixture
{
    /// <summary>Marks copies of the hit effect.</summary>
    public class Burst : Behaviour;

    RamHitPropagator Ram()
    {
        var go = new GameObject("Ram");
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        var hits = go.AddComponent<RamHitPropagator>();
        hits.ram = body;
        hits.pivot = go.transform;
        hits.impactStrength = 2f;
        hits.hitSound = AudioClip.FromSamples("hit", new float[64], 1, 22050);
        var effect = new GameObject("Effect");
        effect.AddComponent<Burst>();
        // The template stays inactive and shows itself through its copies. Bursts() searches
        // inactive objects too and therefore subtracts one for it.
        effect.SetActive(false);
        hits.hitEffect = effect;
        // Lets Start run now, as it resets the mode, the impact type and hasHit.
        Runtime.Frames(1);
        return hits;
    }

    /// <summary>
    /// Collider and receiver share one object here, so the lookup needs no search through the
    /// parents.
    /// </summary>
    static (GameObject go, Collider collider, RecordingReceiver receiver) Target(string name)
    {
        var go = new GameObject(name);
        var collider = go.AddComponent<BoxCollider>();
        var receiver = go.AddComponent<RecordingReceiver>();
        return (go, collider, receiver);
    }

    // The template itself is one of them.
    static int Bursts() => EngineObject.FindObjectsByType<Burst>(true).Length - 1;

    // Contact directions from the ram's centre, in degrees from its axis; the normal points back at the ram.
    [Theory]
    [InlineData(5f, 0f, 4.4721f, true)]      // head-on
    [InlineData(5f, 60f, 0f, false)]         // its side
    [InlineData(-5f, 0f, 0f, false)]         // moving away
    [InlineData(0.44f, 0f, 0.3935f, false)]  // too slow for sound and burst
    [InlineData(5f, 30f, 4.4721f, true)]     // inside the head's cone with its slack
    [InlineData(5f, 35f, 0f, false)]         // just outside it
    public void Only_head_blows_moving_in_count_at_c_times_the_ram_speed_and_every_contact_delivers(float speed, float angle, float expected, bool shows)
    {
        // The arriving speed is the ram speed times c: 5 × 0.8944 = 4.4721, and 0.44 × 0.8944 =
        // 0.3935. The angle decides whether a blow counts but does not weaken it: at 30 degrees
        // the closing speed is 4.33, yet the full 4.4721 arrives.
        var ram = Ram();
        var (_, collider, receiver) = Target("Crate");
        var log = CaptureLog();
        float a = angle * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        ram.ramVelocity = new Vector3(speed, 0f, 0f);

        ram.HandleCollision(collider, dir * 1.2f, -dir, Vector3.Zero);

        // A contact that does not count is still delivered, with velocity 0.
        var impact = Assert.Single(receiver.impacts);
        Assert.Equal(expected, impact.velocity, 3);
        Assert.Equal((ImpactType.Hit, 2f), (impact.type, impact.force));
        Assert.Equal(dir.X, impact.direction.X, 4);
        Assert.Equal(shows ? 1 : 0, Bursts());
        Assert.Equal(shows ? 0.2f : 0f, ram.soundCoolDown, 4);
        Assert.False(ram.hasHit);
        // After the split the first two words are the tag and "Calculate", and the five numbers
        // follow. They are parsed with the invariant culture so that a decimal comma on the
        // machine cannot break the test.
        var line = Assert.Single(log, l => l.Message.StartsWith("[Ram] Calculate ")).Message.Split(' ');
        var values = line[2..].Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(5, values.Length);
        Assert.Equal(MathF.Cos(a), values[0], 3);                 // along
        Assert.Equal(speed * MathF.Cos(a), values[1], 3);         // closing
        Assert.Equal(0.5f, values[2], 4);                         // k
        Assert.Equal(0.8944f, values[3], 3);                      // c
        Assert.Equal(expected, values[4], 3);                     // v
    }

    [Fact]
    public void A_head_on_blow_at_five_damages_receivers_with_a_threshold_of_four()
    {
        var ram = Ram();
        var crate = new GameObject("Crate");
        var collider = crate.AddComponent<BoxCollider>();
        var damage = crate.AddComponent<DamageReceiver>();
        damage.health = 10f;
        // The blow at 5 arrives as 4.47, just over this threshold. At 4.4 it would arrive as 3.94
        // and do nothing.
        damage.forceThreshold = 4f;
        Runtime.Frames(1);
        ram.ramVelocity = new Vector3(5f, 0f, 0f);

        ram.HandleCollision(collider, new Vector3(1.2f, 0f, 0f), -Vector3.UnitX, Vector3.Zero);

        Assert.True(damage.Health < 10f, $"health {damage.Health}");
    }

    [Fact]
    public void The_external_entry_counts_a_collider_once_per_half_second_and_the_sound_once_per_fifth()
    {
        var ram = Ram();
        var (_, first, one) = Target("First");
        var (_, second, two) = Target("Second");
        // The ram keeps swinging at 5 m/s; each physics step samples it.
        var body = ram.ram!;
        body.isKinematic = false;
        body.velocity = new Vector3(5f, 0f, 0f);
        Runtime.Frames(1);
        // Restores the speed before each strike and places the contact 1.2 ahead of where the body
        // is now, since the ram has moved on between strikes.
        void Strike(Collider c)
        {
            body.velocity = new Vector3(5f, 0f, 0f);
            ram.HandleExternalCollision(c, body.position + new Vector3(1.2f, 0f, 0f), -Vector3.UnitX, Vector3.Zero);
        }

        Strike(first);
        // Six frames are a tenth of a second, so about 0.1 of the 0.2 sound pause is left when the
        // second collider is struck.
        Runtime.Frames(6);
        Strike(second);
        // Both count, both burst; the second sound is still held back.
        Assert.Equal((1, 1, 2), (one.impacts.Count, two.impacts.Count, Bursts()));
        Assert.InRange(ram.soundCoolDown, 0.05f, 0.15f);

        Runtime.Frames(12);
        // About 0.3 s after the first blow the collider is still held back.
        Strike(first);
        Assert.Single(one.impacts);

        Runtime.Frames(20);
        // Now about 0.63 s have passed since the counted blow but just 0.33 s since the ignored
        // one. The strike counts, so an ignored strike does not restart the half second.
        Strike(first);
        Assert.Equal(2, one.impacts.Count);
    }

    [Fact]
    public void Start_forces_the_collision_path_and_hits()
    {
        var go = new GameObject("Ram");
        // Inactive during setup, so that Start runs after these values are written and has
        // something to overwrite.
        go.SetActive(false);
        var hits = go.AddComponent<RamHitPropagator>();
        hits.mode = ImpactPropagator.Mode.Request;
        hits.impactType = ImpactType.Thermal;
        hits.hasHit = true;
        go.SetActive(true);
        Runtime.Frames(1);
        Assert.Equal((ImpactPropagator.Mode.Collision, ImpactType.Hit, false), (hits.mode, hits.impactType, hits.hasHit));
    }
}
