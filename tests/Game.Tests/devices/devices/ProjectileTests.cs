/*
 * Tests projectiles in flight: how they choose their handlers, aim, hit, burst, stick and end, for
 * plain pellets, sleep darts, grenades, fireworks and crossbow bolts. A test dresses a template
 * under a switched-off holder, copies it, and lets frames run at 60 a second until a hit or the
 * end of its life. Fire copies and launches in one step, while grenades are copied alone and
 * launch themselves. Settings read on waking must be on the template before the copy is made.
 * References to effects and blasts are taken before the projectile goes, because they can't be
 * reached through it afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.UI;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.Devices.Devices;

public class ProjectileTests : GameFixture
{
    /// <summary>Makes a copy of a template at a point and sends it along a direction.</summary>
    static T Fire<T>(T template, Vector3 at, Vector3 direction) where T : Projectile
    {
        // The copy has no inactive parent, so it wakes inside this call, before its direction is
        // set.
        var p = EngineObject.Instantiate(template, at, Quaternion.Identity);
        p.SetDirection(direction);
        return p;
    }

    // Thick: a small fast body passes through a thin static box between two physics steps.
    static GameObject Wall(float z = 3f) => TestSupport.Bodies.Block("Wall", new Vector3(0f, 0f, z + 0.5f), new Vector3(4f, 4f, 1f));

    /// <summary>
    /// The kinds of handler the table below can expect in the collision and life-end slots.
    /// </summary>
    public enum Handler { None, Explosion, Dart }

    /// <summary>
    /// Without the dart flag, each bit of the mode fills its own slot. With it the dart takes both
    /// slots whatever the mode says, even None.
    /// </summary>
    [Theory]
    [InlineData(ExplosionMode.None, false, Handler.None, Handler.None)]
    [InlineData(ExplosionMode.Collision, false, Handler.Explosion, Handler.None)]
    [InlineData(ExplosionMode.LifeTime, false, Handler.None, Handler.Explosion)]
    [InlineData(ExplosionMode.Collision | ExplosionMode.LifeTime, false, Handler.Explosion, Handler.Explosion)]
    [InlineData(ExplosionMode.Collision | ExplosionMode.LifeTime, true, Handler.Dart, Handler.Dart)]
    [InlineData(ExplosionMode.None, true, Handler.Dart, Handler.Dart)]
    public void Waking_chooses_the_handlers_from_the_explosion_mode_and_the_dart_flag(ExplosionMode mode, bool dart, Handler collision, Handler lifeEnd)
    {
        var template = LauncherRig.Pellet("Pellet", go =>
        {
            var p = go.GetComponent<Projectile>()!;
            p.explosionMode = mode;
            p.isSleepDart = dart;
        });
        var p = Fire(template, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(collision, Kind(p.CollisionDetector));
        Assert.Equal(lifeEnd, Kind(p.LifeTimeEnded));
        // Each bit has its own handler.
        if (collision != Handler.None && lifeEnd != Handler.None) Assert.NotSame(p.CollisionDetector, p.LifeTimeEnded);
        Assert.NotNull(p.LifeTimeChecker);
        Assert.False(p.Rigidbody!.useGravity);

        // An unknown handler type throws, so a new kind fails here by name and isn't taken for one
        // of the others.
        static Handler Kind(object? handler) => handler switch
        {
            null => Handler.None,
            CollisionExplosion => Handler.Explosion,
            SleepDartProjectile => Handler.Dart,
            _ => throw new InvalidOperationException(handler.GetType().Name),
        };
    }

    [Fact]
    public void A_projectile_flies_without_gravity_until_its_first_contact_then_falls()
    {
        TestSupport.Bodies.Floor();
        Wall();
        // At 10 m/s the wall, 3 m away, is reached at about frame 18. Frame 10 is therefore before
        // the contact and frame 40 after it.
        var p = Fire(LauncherRig.Pellet("Pellet", go => go.GetComponent<Projectile>()!.velocity = 10f), new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        Runtime.Frames(10);
        Assert.False(p.Rigidbody!.useGravity);
        Assert.Equal(1f, p.transform.position.Y, 2);
        Runtime.Frames(30);
        Assert.True(p.Rigidbody.useGravity);
        Runtime.Frames(60);
        Assert.True(p.transform.position.Y < 0.5f);
    }

    /// <summary>
    /// The life of 0.5 s is 30 frames, so the projectile is alive at 25 and gone by 35. The removed
    /// event comes twice for the same projectile, and a listener has to cope with that.
    /// </summary>
    [Fact]
    public void The_events_say_spawned_once_and_removed_at_the_life_end_and_again_at_destruction()
    {
        var spawned = new List<Projectile>();
        var removed = new List<Projectile>();
        EventsManager<GameActions>.AddListener<Projectile>(GameActions.ProjectileSpawned, spawned.Add);
        EventsManager<GameActions>.AddListener<Projectile>(GameActions.ProjectileRemoved, removed.Add);
        var p = Fire(LauncherRig.Pellet("Pellet", go => go.GetComponent<Projectile>()!.lifeTime = 0.5f), Vector3.Zero, Vector3.UnitZ);
        // Checked before a frame has run: the spawned event is raised during the copy and launch.
        Assert.Equal(new[] { p }, spawned);
        Runtime.Frames(25);
        Assert.True(p);
        Assert.Empty(removed);
        Runtime.Frames(10);
        Assert.False(p);
        Assert.Equal(new[] { p, p }, removed);
        Assert.Single(spawned);
    }

    [Fact]
    public void While_quitting_a_destroyed_projectile_says_nothing()
    {
        var removed = 0;
        EventsManager<GameActions>.AddListener<Projectile>(GameActions.ProjectileRemoved, _ => removed++);
        var p = Fire(LauncherRig.Pellet("Pellet"), Vector3.Zero, Vector3.UnitZ);
        // Set after the launch, so that the spawn is normal and just the destruction falls into
        // quitting.
        QuitingManager.quiting = true;
        EngineObject.Destroy(p.gameObject);
        Runtime.Frames(1);
        Assert.Equal(0, removed);
    }

    [Fact]
    public void Aiming_goes_at_what_the_director_sees_else_along_the_shoot_point()
    {
        var pellet = LauncherRig.Pellet("Pellet");
        var director = new GameObject("Director").transform;
        director.position = new Vector3(0f, 1f, 0f);
        var shootPoint = new GameObject("Muzzle").transform;
        shootPoint.position = new Vector3(0.5f, 0.5f, 0f);
        shootPoint.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        // Nothing stands in front of the director, so the result is the shoot point's forward,
        // which the quarter turn about y points along +x.
        Assert.True(Vector3.Distance(Vector3.UnitX, pellet.CalcDirection(director, shootPoint)) < 1e-4f);

        Wall(5f);
        // Lets the physics take in the new wall before the aim looks for it.
        Runtime.Frames(1);
        var direction = pellet.CalcDirection(director, shootPoint);
        // The director at (0, 1, 0) sees the wall at (0, 1, 5). Less the shoot point (0.5, 0.5, 0)
        // that leaves (-0.5, 0.5, 5), which isn't normalised.
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0.5f, 5f), direction) < 1e-3f, direction.ToString());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    public void The_flight_sets_the_velocity_and_a_facing_turned_by_the_offset(float x, float y, float z)
    {
        var template = LauncherRig.Pellet("Pellet", go => go.GetComponent<Projectile>()!.offsetRotation = new Vector3(x, y, z));
        // The direction has length 3 on purpose. The speed must come from the template's 25 and
        // not from that length, while ForwardVector keeps the vector as given.
        var p = Fire(template, Vector3.Zero, new Vector3(3f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(25f, 0f, 0f), p.currentVelocity) < 1e-3f);
        // The offset is multiplied on the right, so it turns the projectile about its own axes
        // after it has been faced along the flight.
        var expected = QuaternionUtil.LookRotation(Vector3.UnitX) * QuaternionUtil.Euler(x, y, z);
        Assert.True(QuaternionUtil.Angle(expected, p.transform.rotation) < 0.1f);
        Assert.Equal(new Vector3(3f, 0f, 0f), p.ForwardVector);
    }

    /// <summary>
    /// A zero vector has no direction to normalise or look along, so both speed and rotation are
    /// left alone. Without gravity the position stays exactly zero as well.
    /// </summary>
    [Fact]
    public void A_zero_forward_leaves_the_projectile_still_and_facing_as_it_was()
    {
        var p = Fire(LauncherRig.Pellet("Pellet"), Vector3.Zero, Vector3.Zero);
        Assert.Equal(Vector3.Zero, p.currentVelocity);
        Assert.Equal(Quaternion.Identity, p.transform.rotation);
        Runtime.Frames(5);
        Assert.Equal(Vector3.Zero, p.transform.position);
    }

    /// <summary>A template that bursts at its first collision, with a switched-off effect template and propagator.</summary>
    static Projectile Exploding(GameObject effectTemplate) => LauncherRig.Pellet("Shell", go =>
    {
        var p = go.GetComponent<Projectile>()!;
        p.explosionMode = ExplosionMode.Collision;
        p.explosionEffect = effectTemplate;
        var blast = new GameObject("Blast");
        // Off until the burst, so the propagator can't act while the projectile is still flying.
        blast.SetActive(false);
        blast.transform.SetParent(go.transform, false);
        p.impactPropagator = blast.AddComponent<ImpactPropagator>();
        p.impactPropagator.mode = ImpactPropagator.Mode.Request;
    });

    /// <summary>
    /// Makes a short burst of 10 particles that destroys itself when it has finished, so a detached
    /// effect needs no owner to clean it up.
    /// </summary>
    static GameObject EffectTemplate()
    {
        var holder = new GameObject("[Effects]");
        holder.SetActive(false);
        var effect = new GameObject("Flash");
        effect.transform.SetParent(holder.transform, false);
        var ps = effect.AddComponent<ParticleSystem>();
        // With this off, a playing effect shows that the explosion started it, not merely that its
        // object was switched on.
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.2f;
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.2f);
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 10) });
        ps.main.stopAction = ParticleSystemStopAction.Destroy;
        return effect;
    }

    [Fact]
    public void A_collision_explosion_plays_its_detached_effect_switches_its_propagator_on_and_ends_the_projectile()
    {
        Wall();
        var p = Fire(Exploding(EffectTemplate()), Vector3.Zero, Vector3.UnitZ);
        // The instance is made on waking, well before the hit. It waits switched off under the
        // projectile, which is why it must be detached before the projectile is destroyed.
        var effect = p.explodeSettings.instance!;
        Assert.Equal("ExplodeEffect", effect.name);
        Assert.Same(p.transform, effect.transform.parent);
        Assert.False(effect.activeSelf);
        var blast = p.impactPropagator!;
        // Stops in the first frame without the projectile, at most 60 on. The effect lives for a
        // fraction of a second, so a long fixed wait could miss it.
        Runtime.FramesUntil(() => !p, 60);
        Assert.False(p);
        Assert.True(effect);
        Assert.Null(effect.transform.parent);
        Assert.True(effect.activeSelf);
        Assert.True(effect.GetComponent<ParticleSystem>()!.isPlaying);
        Assert.True(effect.transform.position.Z > 2f);
        // The blast has to leave the projectile too, or it would be destroyed together with its
        // parent.
        Assert.True(blast && blast.gameObject.activeSelf && blast.transform.parent == null);
    }

    [Fact]
    public void An_explosion_at_the_life_end_bursts_where_the_projectile_is()
    {
        var template = Exploding(EffectTemplate());
        // Changed on the template, because the copy chooses its handlers when it wakes.
        template.explosionMode = ExplosionMode.LifeTime;
        template.lifeTime = 0.2f;
        var p = Fire(template, Vector3.Zero, Vector3.UnitZ);
        var effect = p.explodeSettings.instance!;
        Runtime.Frames(15);
        Assert.False(p);
        Assert.True(effect.activeSelf);
        // There is no wall here: 25 m/s for 0.2 s is 5 m, with a metre allowed either way.
        Assert.InRange(effect.transform.position.Z, 4f, 6f);
    }

    [Fact]
    public void A_sleep_dart_on_a_wall_sticks_there_and_puts_nobody_to_sleep()
    {
        var log = CaptureLog();
        var told = new List<OnBehaviourApply>();
        // Subscribed before the shot, so the empty list at the end means that nothing was
        // announced. The wall has no command executer to put to sleep.
        EventBus.Subscribe<OnBehaviourApply>(told.Add);
        var wall = Wall();
        var dart = Fire(LauncherRig.Pellet("Dart", go => go.GetComponent<Projectile>()!.isSleepDart = true), Vector3.Zero, Vector3.UnitZ);
        Runtime.Frames(20);
        Assert.True(dart);
        Assert.Same(wall.transform, dart.transform.parent);
        // A stuck dart is taken out of the physics: kinematic, at rest and with its collider off,
        // so it neither falls nor gets hit.
        Assert.True(dart.Rigidbody!.isKinematic);
        Assert.Equal(Vector3.Zero, dart.Rigidbody.velocity);
        Assert.False(dart.GetComponent<Collider>()!.enabled);
        // Its up axis along the wall's normal, towards where it came from.
        Assert.True(Vector3.Dot(dart.transform.up, -Vector3.UnitZ) > 0.99f);
        Assert.Contains(log, e => e.Message == "Collide Wall");
        Assert.Empty(told);
    }

    /// <summary>Stands in for a teammate: keeps the commands it is handed.</summary>
    sealed class Sleeper : Behaviour, ICommandExecuter
    {
        public readonly List<Command> taken = new();
        public void ExecuteCommand(Command command, bool queue) => taken.Add(command);
        public void Stop() { }
        public List<string> ApplicableCommands { get; } = ["Sleep"];
        public string id => "Zelgan";
        public string localizedName => id;
        public Sprite? icon => null;
        /// <summary>
        /// The latest command handed over, or null before the first.
        /// </summary>
        public Command? currentCommand => taken.LastOrDefault();
        public bool CommandState(string commandID) => false;
        /// <summary>
        /// The interface asks for this event but it is never raised here, so subscribers aren't
        /// stored.
        /// </summary>
        public event Action? onChanged { add { } remove { } }
        public int openAtLevel => 0;
    }

    [Fact]
    public void A_sleep_dart_on_a_teammate_sends_it_to_sleep_for_the_darts_time_and_sticks_to_it()
    {
        var told = new List<OnBehaviourApply>();
        EventBus.Subscribe<OnBehaviourApply>(told.Add);
        var teammate = new GameObject("Teammate").AddComponent<Sleeper>();
        teammate.transform.position = new Vector3(0f, 0f, 3f);
        var torso = new GameObject("Torso");
        torso.transform.SetParent(teammate.transform, false);
        // The collider is on a child while the executer is on its parent, so the dart has to
        // search upwards from what it hit. The box is 1 deep for the same reason the wall is
        // thick.
        torso.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.5f, 1f);
        var dart = Fire(LauncherRig.Pellet("Dart", go =>
        {
            var p = go.GetComponent<Projectile>()!;
            p.isSleepDart = true;
            p.sleepTime = 10f;
        }), Vector3.Zero, Vector3.UnitZ);
        Runtime.Frames(20);
        // Compared by value, so the id, the behaviour name and the flag must all match, and it
        // must be announced exactly once.
        Assert.Equal(new[] { new OnBehaviourApply("Zelgan", "Tranquil", true) }, told);
        var sleep = Assert.Single(teammate.taken);
        Assert.Equal("Sleep", sleep.commandID);
        Assert.Equal(10f, sleep.GetData<float>());
        // The dart hangs on the part it struck, not on the teammate's root, so it follows that
        // part.
        Assert.Same(torso.transform, dart.transform.parent);
    }

    /// <summary>
    /// No target stands in the way. The life of 0.25 s is 15 frames, so after 20 the dart must be
    /// gone.
    /// </summary>
    [Fact]
    public void A_sleep_dart_goes_at_its_life_end()
    {
        var dart = Fire(LauncherRig.Pellet("Dart", go =>
        {
            var p = go.GetComponent<Projectile>()!;
            p.isSleepDart = true;
            p.lifeTime = 0.25f;
        }), Vector3.Zero, Vector3.UnitZ);
        Runtime.Frames(20);
        Assert.False(dart);
    }

    /// <summary>
    /// Builds a grenade with its blast and trail switched off, so a test can see whether either
    /// gets switched on. The vfx template is optional.
    /// </summary>
    static Grenade GrenadeTemplate(GameObject? vfx = null)
    {
        var holder = new GameObject("[Grenades]");
        holder.SetActive(false);
        var go = new GameObject("Grenade");
        go.transform.SetParent(holder.transform, false);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var grenade = go.AddComponent<Grenade>();
        grenade.rb = body;
        // Just 6 frames, so that a grenade ending by time would show up quickly.
        grenade.lifeTime = 0.1f;
        grenade.vfx = vfx;
        var blast = new GameObject("Blast");
        blast.SetActive(false);
        blast.transform.SetParent(go.transform, false);
        grenade.impact = blast.AddComponent<ImpactPropagator>();
        var trail = new GameObject("Trail");
        trail.SetActive(false);
        trail.transform.SetParent(go.transform, false);
        grenade.trailEffect = trail;
        return grenade;
    }

    [Fact]
    public void A_grenade_leaves_along_the_main_camera_facing_its_flight_and_never_ends_by_time()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        // The camera faces -x while the grenade is made facing +z, so the direction can't have
        // come from the grenade itself.
        camera.transform.rotation = QuaternionUtil.Euler(0f, -90f, 0f);
        var grenade = EngineObject.Instantiate(GrenadeTemplate(), Vector3.Zero, Quaternion.Identity);
        // No direction is passed in: the grenade launches itself, and this frame gives it the
        // chance.
        Runtime.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(-20f, 0f, 0f), grenade.currentVelocity) < 1e-3f);
        Assert.True(Vector3.Dot(grenade.transform.forward, -Vector3.UnitX) > 0.999f);
        // Half a second is five times its life time, and it has touched nothing.
        Runtime.Frames(30);
        Assert.True(grenade);
        Assert.False(grenade.Rigidbody!.useGravity);
        Assert.False(grenade.trailEffect!.activeSelf);
    }

    [Fact]
    public void A_grenade_bursts_at_its_first_touch()
    {
        var vfxHolder = new GameObject("[Vfx]");
        vfxHolder.SetActive(false);
        var vfx = new GameObject("Boom");
        vfx.transform.SetParent(vfxHolder.transform, false);
        TestSupport.Bodies.Floor(-1f);
        // This test makes no camera. Pitched by 90 degrees, the grenade's own forward points down
        // at the floor 1 m below.
        var grenade = EngineObject.Instantiate(GrenadeTemplate(vfx), Vector3.Zero, QuaternionUtil.Euler(90f, 0f, 0f));
        var blast = grenade.impact!;
        Runtime.FramesUntil(() => !grenade, 60);
        Assert.False(grenade);
        Assert.True(blast.gameObject.activeSelf);
        Assert.Null(blast.transform.parent);
        // The suffix sets the spawned copy apart from the template, which is called "Boom".
        // Exactly one copy may exist.
        var boom = Assert.Single(EngineObject.FindObjectsByType<Transform>(), t => t.name == "Boom(Clone)");
        Assert.InRange(boom.position.Y, -1.4f, -0.8f);
    }

    static Fireworks Rocket(float cooldown = 0.2f)
    {
        var holder = new GameObject("[Rockets]");
        holder.SetActive(false);
        var go = new GameObject("Firework");
        go.transform.SetParent(holder.transform, false);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.05f;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var rocket = go.AddComponent<Fireworks>();
        rocket.rb = body;
        // The launch speed of 8 differs from the bounce speed of 12, so a test can tell which of
        // them a rocket flies at.
        rocket.velocity = 8f;
        rocket._speed = 12f;
        rocket._collisionCooldown = cooldown;
        return rocket;
    }

    [Fact]
    public void A_firework_bounces_off_a_wall_at_its_own_speed_and_keeps_flying_without_gravity()
    {
        Wall();
        var rocket = Fire(Rocket(), Vector3.Zero, Vector3.UnitZ);
        // Negative infinity means that it hasn't bounced yet, and it lets the first touch pass any
        // cooldown. The wall is about 22 frames away at 8 m/s.
        Runtime.FramesUntil(() => rocket.lastCollisionTime > float.NegativeInfinity, 60);
        // Sent back the way it came at its own speed, not the speed it arrived with.
        var v = rocket.currentVelocity;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -12f), v) < 0.1f, v.ToString());
        // 30 frames at 12 m/s take it about 6 m back, from the wall at 3 to well behind its start.
        Runtime.Frames(30);
        Assert.True(rocket.transform.position.Z < 0f);
        Assert.False(rocket.Rigidbody!.useGravity);
        Assert.Equal(0f, rocket.transform.position.Y, 2);
    }

    [Fact]
    public void A_firework_ignores_a_touch_within_its_cooldown()
    {
        Wall();
        var rocket = Fire(Rocket(cooldown: 10f), Vector3.Zero, Vector3.UnitZ);
        // Makes it look as if it had just bounced. It arrives after about 0.4 s, far inside the
        // cooldown of 10 s.
        rocket.lastCollisionTime = Time.time;
        Runtime.Frames(40);
        // Unbounced, it stays at the wall instead of flying back.
        Assert.False(rocket.currentVelocity.Z < -1f);
        Assert.InRange(rocket.transform.position.Z, 2.5f, 3.2f);
    }

    /// <summary>
    /// The mode asks for an explosion at the life end, and a firework must not obey it. A burst
    /// would detach the blast and let it live on, so a blast destroyed along with the rocket proves
    /// that there was none.
    /// </summary>
    [Fact]
    public void A_firework_ends_at_its_life_end_without_bursting()
    {
        var template = Rocket();
        template.lifeTime = 0.2f;
        template.explosionMode = ExplosionMode.LifeTime;
        var blast = new GameObject("Blast");
        blast.SetActive(false);
        blast.transform.SetParent(template.transform, false);
        template.impactPropagator = blast.AddComponent<ImpactPropagator>();
        var rocket = Fire(template, Vector3.Zero, Vector3.UnitZ);
        var ownBlast = rocket.impactPropagator!;
        Runtime.Frames(20);
        Assert.False(rocket);
        Assert.False(ownBlast);
    }

    [Fact]
    public void Fireworks_effects_pick_one_burst_at_random_from_the_seed()
    {
        string Pick(int seed)
        {
            // Seeded anew for each pick, so the choice depends on the seed alone and not on
            // earlier picks.
            RandomSource.InitState(seed);
            var template = Rocket();
            var vfx = template.gameObject.AddComponent<FireworksVFX>();
            vfx.projectile = template;
            foreach (var name in new[] { "Red", "Blue", "Green" })
            {
                var burst = new GameObject(name);
                // Children of the template, so they are copied with it. The chosen one must hang
                // under the fired copy.
                burst.transform.SetParent(template.transform, false);
                vfx.vfxs.Add(burst);
            }
            var rocket = Fire(template, Vector3.Zero, Vector3.UnitZ);
            var chosen = rocket.explodeSettings.instance!;
            Assert.Same(rocket.transform, chosen.transform.parent);
            return chosen.name;
        }
        // Twelve seeds are picked twice. Equal lists show that the choice can be repeated, and
        // more than one name among them shows that it does vary.
        var picks = Enumerable.Range(0, 12).Select(Pick).ToList();
        Assert.Equal(picks, Enumerable.Range(0, 12).Select(Pick).ToList());
        Assert.True(picks.Distinct().Count() > 1, string.Join(",", picks));
    }

    /// <summary>
    /// The bolt's script sits beside an ordinary Projectile on the same object, so both act on the
    /// one hit.
    /// </summary>
    [Fact]
    public void A_bolt_sticks_into_what_it_hits_becomes_a_trigger_and_stays_eight_seconds()
    {
        var wall = Wall();
        var template = LauncherRig.Pellet("Bolt", go =>
        {
            var bolt = go.AddComponent<CrossbowBullet>();
            bolt.rigidbody = go.GetComponent<Rigidbody>();
        });
        var p = Fire(template, Vector3.Zero, Vector3.UnitZ);
        Runtime.Frames(20);
        var bolt = p.GetComponent<CrossbowBullet>()!;
        Assert.True(bolt.hitted);
        Assert.Same(wall.transform, p.transform.parent);
        Assert.True(p.Rigidbody!.isKinematic);
        Assert.All(p.GetComponentsInChildren<Collider>(true), c => Assert.True(c.isTrigger));
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.UnitZ) > 0.99f);
        // Its life of 5 s starts over at 8 s from the hit.
        Runtime.Frames(60 * 7);
        Assert.True(p);
        Runtime.Frames(60 * 2);
        Assert.False(p);
    }
}
