/*
 * Tests building parts that can be destroyed: one that breaks by chance when hit, and a keg that
 * burns a fuse before it explodes. Part builds a placed part with the wanted receiver, and Keg
 * adds the fuse, the blast and the flash to it. Tests then send blows through Impact or call
 * Explode, and count frames at 60 a second to see when the part is gone.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Game.Tests.Devices.Devices;

public class DestructiblesTests : GameFixture
{
    /// <summary>
    /// The manager has to exist before a part is placed. The test framework constructs the class
    /// anew for each test, so each gets its own.
    /// </summary>
    public DestructiblesTests() => new GameObject("BuildingManager").AddComponent<BuildingManager>();

    /// <summary>
    /// The part is assembled while inactive, then activated, and only then set to PLACED. The
    /// kinematic body keeps it from falling during the test.
    /// </summary>
    static (BuildingPart part, T receiver) Part<T>(string name) where T : DestructableObject
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        shape.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var part = go.AddComponent<BuildingPart>();
        var receiver = go.AddComponent<T>();
        go.SetActive(true);
        part.ChangeState(BuildingPart.StateType.PLACED);
        return (part, receiver);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_chance_destructible_breaks_by_its_chance_alone_however_hard_it_is_hit(float chance, bool breaks)
    {
        var (part, vase) = Part<ChanceDestructibleObject>("Vase");
        vase.chance = chance;
        var damages = new List<float>();
        vase.OnDamage += damages.Add;
        Runtime.Frames(1);
        for (int i = 0; i < 20; i++) vase.Impact(ImpactType.Hit, 100f, 100f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        // Gives the destruction a frame to finish before the part is tested for being alive.
        Runtime.Frames(1);
        Assert.Equal(!breaks, (bool)part);
        // Certain destruction deals twice the health plus one; a miss deals nothing.
        Assert.Equal(breaks ? 3f : 0f, damages[0]);
    }

    /// <summary>
    /// Both blows share the second argument and differ in the third, 8 against 3, so the raised
    /// value follows the third. A chance of zero keeps the vase whole for both.
    /// </summary>
    [Fact]
    public void A_chance_destructible_raises_its_own_impact_value_by_the_blows_speed()
    {
        var (_, vase) = Part<ChanceDestructibleObject>("Vase");
        vase.chance = 0f;
        var impacts = new List<float>();
        vase.OnImpact += impacts.Add;
        Runtime.Frames(1);
        vase.Impact(ImpactType.Hit, 2f, 8f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        vase.Impact(ImpactType.Hit, 2f, 3f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(new[] { 3f, 0f }, impacts);
    }

    /// <summary>
    /// A negative delay, the default here, leaves the timing to the fuse effect's duration of 2 s.
    /// Fuse, blast and flash all start inactive, so a test can see when the keg turns them on.
    /// </summary>
    static (BuildingPart part, DelayedDestructableObject keg, ImpactPropagator blast, ParticleSystem fuse) Keg(float delay = -1f)
    {
        var (part, keg) = Part<DelayedDestructableObject>("Keg");
        keg.health = 1f;
        keg.forceThreshold = 1f;
        keg.strength = 1f;
        keg.delay = delay;
        keg.explodeRadius = 3f;
        keg.explodeStrength = 10f;
        var fuseObject = new GameObject("Fuse");
        fuseObject.SetActive(false);
        fuseObject.transform.SetParent(keg.transform, false);
        var fuse = fuseObject.AddComponent<ParticleSystem>();
        fuse.main.duration = 2f;
        fuse.main.playOnAwake = false;
        keg.waitParticle = fuse;
        var blastObject = new GameObject("Explosion");
        blastObject.SetActive(false);
        blastObject.transform.SetParent(keg.transform, false);
        var blast = blastObject.AddComponent<ImpactPropagator>();
        blast.autoDestroy = true;
        keg.impactPropagator = blast;
        var flash = new GameObject("Flash");
        flash.SetActive(false);
        // Not a child of the keg: it serves as a template, and tests look for its clone.
        keg.vfx = flash;
        return (part, keg, blast, fuse);
    }

    /// <summary>
    /// With health, threshold and strength at 1, one such blow is enough to light the fuse.
    /// </summary>
    static void Hit(DamageReceiver r) => r.Impact(ImpactType.Hit, 1f, 5f, Vector3.Zero, Vector3.UnitX, 1f, 1f);

    [Fact]
    public void A_keg_burns_its_fuse_then_lets_its_blast_loose_and_goes_and_a_second_hit_does_not_restart_the_fuse()
    {
        var (part, keg, blast, fuse) = Keg();
        Runtime.Frames(1);
        Hit(keg);
        Assert.True(keg.isStartExplode);
        Assert.True(fuse.gameObject.activeSelf && fuse.isPlaying);
        // The keg's own radius and strength have reached the blast by the time it is hit.
        Assert.Equal((3f, 10f), (blast.radius, blast.impactStrength));

        Runtime.Frames(60);
        Hit(keg);
        // 110 frames, about 1.8 s, have now passed since the first hit.
        Runtime.Frames(50);
        Assert.True(part, "two seconds from the first hit have not passed");
        Assert.False(blast.gameObject.activeSelf);

        // At 130 frames, about 2.2 s, the first fuse has run out; one restarted by the second hit
        // would burn until 3 s.
        Runtime.Frames(20);
        Assert.False(part);
        // The blast has been detached from the keg, since as a child it would be destroyed along
        // with it.
        Assert.Null(blast.transform.parent);
        Assert.Contains(EngineObject.FindObjectsByType<Transform>(true), t => t.name == "Flash(Clone)");
    }

    [Fact]
    public void The_fuse_burns_on_while_the_game_is_paused()
    {
        var (part, keg, _, _) = Keg(delay: 1f);
        Runtime.Frames(1);
        Hit(keg);
        Time.timeScale = 0f;
        // With time scaled to zero, 70 frames still outlast the 1 s delay, so the fuse runs on
        // unscaled time.
        Runtime.Frames(70);
        Assert.False(part);
    }

    [Fact]
    public void A_keg_cleared_away_during_its_fuse_takes_its_fuse_with_it()
    {
        var log = CaptureLog();
        var (part, keg, blast, _) = Keg(delay: 0.5f);
        var prepared = 0;
        BuildingManager.Instance!.OnPrepareDestroyingBuildingPartEvent.AddListener(_ => prepared++);
        Runtime.Frames(1);
        Hit(keg);
        EngineObject.Destroy(part.gameObject);
        Runtime.Frames(1);
        Assert.False(blast);

        // A full second outlasts the 0.5 s fuse, so a countdown that had survived the keg would
        // show itself as a prepared destruction, an error, a blast or a flash.
        Runtime.Frames(60);
        Assert.Equal(0, prepared);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
        Assert.Empty(EngineObject.FindObjectsByType<ImpactPropagator>(true));
        Assert.DoesNotContain(EngineObject.FindObjectsByType<Transform>(true), t => t.name == "Flash(Clone)");
    }

    [Fact]
    public void Explode_lights_the_fuse_for_its_duration_whatever_was_lit_before()
    {
        var (part, keg, blast, _) = Keg(delay: 0.1f);
        Runtime.Frames(1);
        keg.Explode();
        // The flag belongs to the fuse lit by a hit; a direct Explode leaves it unset.
        Assert.False(keg.isStartExplode);
        Runtime.Frames(60);
        Assert.True(part, "Explode waits the fuse effect's 2 s, not the delay");
        Runtime.Frames(70);
        Assert.False(part);
        Assert.False(blast);
    }
}
