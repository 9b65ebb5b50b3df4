/*
 * Checks what receivers do with an impact: test points, damage, death and regeneration, ordinary
 * collisions, building parts, tin cans, cars, forwarding chains and visual reactions. Most tests
 * build a receiver, run a frame so that it starts up, call Impact directly and read health,
 * accumulated force, events or the log. The collision tests let moving bodies meet instead. Small
 * subclasses count deaths or record calls, and building parts additionally need a BuildingManager
 * in the scene.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using static Game.Tests.Devices.Impacts.ImpactRigs;

namespace Game.Tests.Devices.Impacts;

public class ReceiverTests : GameFixture
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1)]
    [InlineData(0f, 1f, 0f, 3)]
    [InlineData(1f, 1f, 0f, 5)]
    [InlineData(1f, 1f, 1f, 7)]
    [InlineData(1f, 0f, 0f, 3)]
    public void A_receiver_has_one_test_point_and_two_more_for_each_axis_with_an_extent(float x, float y, float z, int count)
    {
        var r = Target<RecordingReceiver>(new Vector3(1f, 2f, 3f));
        // Bounds takes the full size, so doubling makes x, y and z the half extents.
        r.bounds = new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(x, y, z) * 2f);
        var points = r.GetPoints();
        Assert.Equal(count, points.Count);
        // The first point is the object's own position, not the centre of its bounds, which would
        // be at y 2.5.
        Assert.Equal(new Vector3(1f, 2f, 3f), points[0]);
        if (y > 0f)
        {
            // The pair for an axis lies half the half extent either side of the bounds' centre.
            // The centre is at y 2.5 and the half extent is 1, so the points are at 3 and 2. The
            // lower one coincides with the first point and is still counted.
            Assert.Equal(new Vector3(1f, 3f, 3f), points[1]);
            Assert.Equal(new Vector3(1f, 2f, 3f), points[2]);
        }
    }

    [Theory]
    [InlineData(false, 1f, 3.9f, 0f)]
    [InlineData(false, 1f, 4f, 1f)]
    [InlineData(false, 1f, 8f, 1.5f)]
    [InlineData(false, -1f, 8f, 0f)]
    [InlineData(true, 4f, 3.9f, 0f)]
    [InlineData(true, 4f, 4f, 1f)]
    [InlineData(true, 4f, 8f, 2.2360680f)]
    public void The_damage_formulas(bool destructable, float force, float velocity, float expected)
    {
        // Damage jumps at the threshold and does not grow from zero: speed 3.9 gives 0 and speed 4
        // gives 1. Above it the classes differ: at speed 8 the plain receiver gives 1.5 for force
        // 1, the destructable one √5 for force 4. A negative force ends at 0, so a blow cannot
        // heal.
        var go = new GameObject("R");
        DamageReceiver r = destructable ? go.AddComponent<DestructableObject>() : go.AddComponent<DamageReceiver>();
        Assert.Equal(expected, r.CalculateDamage(force, velocity), 4);
    }

    /// <summary>
    /// Counts the calls and then passes them on, so the normal handling of a death still takes
    /// place.
    /// </summary>
    sealed class Deaths : DamageReceiver
    {
        public int deaths;
        public override void OnDeath(Vector3 point, Vector3 direction, float force) { deaths++; base.OnDeath(point, direction, force); }
    }

    [Fact]
    public void A_blow_at_the_threshold_kills_raises_the_damage_event_and_pushes_the_body_by_speed_times_force()
    {
        var r = Target<Deaths>(Vector3.Zero, body: true);
        r.rb = r.GetComponent<Rigidbody>();
        var damages = new List<(DamageReceiver, float)>();
        EventsManager<GameActions>.AddListener<DamageReceiver, float>(GameActions.GetDamage, (who, d) => damages.Add((who, d)));
        Runtime.Frames(1);

        r.Impact(ImpactType.Hit, 1f, 3.9f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Empty(damages);
        Assert.Equal(0, r.deaths);

        // Damage is exactly 1 here and uses up the starting health of 1. Reaching zero is enough
        // to die.
        r.Impact(ImpactType.Hit, 1f, 4f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(new[] { ((DamageReceiver)r, 1f) }, damages);
        Assert.Equal(1, r.deaths);
        // Speed 4 times force 1 gives 4. The blow below the threshold left no push behind,
        // otherwise 3.9 would be added to it.
        Assert.Equal(new Vector3(4f, 0f, 0f), r.rb!.GetAccumulatedForce());

        // Strong enough to kill if it counted. Impact is called without asking IsAppropriateType
        // first, so the receiver has to turn away the foreign kind itself.
        r.Impact(ImpactType.Airflow, 1f, 40f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(1, r.deaths);
    }

    [Fact]
    public void There_is_no_dead_state_until_regeneration_lifts_health_above_zero()
    {
        var r = Target<Deaths>(Vector3.Zero);
        Runtime.Frames(1);
        // Health is put below zero directly. The blows that follow have speed 0 and do no damage,
        // yet each reports a death, because the check looks at the current health and not at a
        // change.
        r._health = -0.5f;
        r.Impact(ImpactType.Hit, 1f, 0f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        r.Impact(ImpactType.Hit, 1f, 0f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(2, r.deaths);

        // Health climbs from -0.5 to about -0.05, still below zero, so the next blow reports a
        // death again.
        Runtime.Frames(27); // 0.45 s at 1 a second
        r.Impact(ImpactType.Hit, 1f, 0f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(3, r.deaths);
        // Another 0.1 s brings it to about 0.05, and the same harmless blow no longer kills.
        Runtime.Frames(6);
        r.Impact(ImpactType.Hit, 1f, 0f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(3, r.deaths);

        Runtime.Frames(120);
        // Regeneration stops after passing the full value, not exactly on it, so health may end up
        // to one frame's share, 1/60, above 1.
        Assert.InRange(r.Health, 1f, 1f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void A_part_of_an_experiment_under_construction_takes_nothing()
    {
        var r = Target<Deaths>(Vector3.Zero);
        // The same receiver without this component would die from the blow below, which is well
        // over the threshold. With it there is no event, no death and no loss of health.
        r.gameObject.AddComponent<ExperimentPart>();
        var damages = 0;
        EventsManager<GameActions>.AddListener<DamageReceiver, float>(GameActions.GetDamage, (_, _) => damages++);
        Runtime.Frames(1);
        r.Impact(ImpactType.Hit, 5f, 20f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal((0, 0, 1f), (damages, r.deaths, r.Health));
    }

    /// <summary>
    /// Replaces Impact with a record, so the tests see the force and speed that the collision
    /// handling worked out, before damage is calculated from them.
    /// </summary>
    sealed class Collisions : DamageReceiver
    {
        public readonly List<(float force, float speed)> hits = new();
        public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
            => hits.Add((force, velocity));
    }

    public enum Striker { Dynamic, Static, WithApplyDamage, Softened }

    [Theory]
    [InlineData(Striker.Dynamic, 6f)]
    [InlineData(Striker.Static, 0.1f)]
    [InlineData(Striker.WithApplyDamage, 0f)]
    [InlineData(Striker.Softened, 6f)]
    public void Ordinary_collisions_damage_by_the_strikers_mass_or_by_a_tenth_of_health(Striker striker, float force)
    {
        TestSupport.Bodies.Floor(-5f);
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0f, 1f, 0f);
        target.AddComponent<BoxCollider>().size = Vector3.One;
        // A heavy floating body: kinematic strikers touch only bodies that move.
        var anchor = target.AddComponent<Rigidbody>();
        anchor.useGravity = false;
        // With this mass the target hardly gives way, so the striker keeps its closing speed until
        // contact.
        anchor.mass = 1000f;
        var receiver = target.AddComponent<Collisions>();
        if (striker == Striker.Static)
        {
            // The receiver's body flies into a wall: the other side has no body.
            TestSupport.Bodies.Block("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 3f, 3f));
            // The receiver now weighs as much as the strikers, yet the expected force is 0.1 and
            // not 6. Without a body on the other side the force is a tenth of the health of 1, and
            // the receiver's own mass plays no part.
            anchor.mass = 4f;
            Runtime.Frames(1);
            anchor.velocity = new Vector3(6f, 0f, 0f);
        }
        else
        {
            var body = TestSupport.Bodies.Box(new Vector3(-3f, 1f, 0f), mass: 4f, name: "Striker");
            body.useGravity = false;
            if (striker == Striker.WithApplyDamage) body.gameObject.AddComponent<ApplyDamage>();
            // The reduction is far larger than the closing speed of 6, so the result has to stop
            // at 0 and not turn negative. The force is left as it was.
            if (striker == Striker.Softened) body.gameObject.AddComponent<ReduceDamageVelocity>().reduceValue = 100f;
            Runtime.Frames(1);
            body.velocity = new Vector3(6f, 0f, 0f);
        }
        Runtime.Frames(60);

        // A striker with its own hit propagator delivers that one impact (its strength is 0 here), no second one.
        var (f, speed) = Assert.Single(receiver.hits);
        // A striker of mass 4 arrives with force 6, one and a half times its mass.
        Assert.Equal(force, f, 3);
        if (striker == Striker.Softened) Assert.Equal(0f, speed);
        else if (striker == Striker.Dynamic) Assert.InRange(speed, 4f, 6.5f);
    }

    [Fact]
    public void Slow_collisions_do_nothing()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0f, 1f, 0f);
        target.AddComponent<BoxCollider>().size = Vector3.One;
        var receiver = target.AddComponent<Collisions>();
        var body = TestSupport.Bodies.Box(new Vector3(-2f, 1f, 0f), mass: 4f);
        body.useGravity = false;
        Runtime.Frames(1);
        body.velocity = new Vector3(2f, 0f, 0f);
        // At 2 m/s the box covers up to 3 m in 90 frames, more than the distance between the two
        // centres, so they do touch. The empty list means that the contact was ignored, not that
        // it was missed.
        Runtime.Frames(90);
        Assert.Empty(receiver.hits);
    }

    /// <summary>
    /// Builds a placed building part with its collider on a child. The object is inactive until its
    /// components are complete, and the part is set to PLACED after it wakes. A manager is created
    /// if there is none, because tests reach it through BuildingManager.Instance.
    /// </summary>
    static (BuildingPart part, T receiver) Part<T>(bool kinematic = true) where T : DamageReceiver
    {
        if (BuildingManager.Instance == null) new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var go = new GameObject("part");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 0.5f, 0f);
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        shape.AddComponent<BoxCollider>().size = Vector3.One;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        var part = go.AddComponent<BuildingPart>();
        var receiver = go.AddComponent<T>();
        go.SetActive(true);
        part.ChangeState(BuildingPart.StateType.PLACED);
        return (part, receiver);
    }

    [Fact]
    public void A_destructable_building_part_breaks_through_the_manager_and_shows_its_effect()
    {
        var (part, box) = Part<DestructableObject>();
        box.health = 1f;
        box.forceThreshold = 1f;
        box.strength = 1f;
        var effect = new GameObject("Bits");
        effect.SetActive(false);
        box.vfx = effect;
        var prepared = new List<BuildingPart>();
        // The listener adds to a list and not to a set, so a repeated request for the same part
        // stays visible.
        BuildingManager.Instance!.OnPrepareDestroyingBuildingPartEvent.AddListener(prepared.Add);
        Runtime.Frames(1);

        box.Impact(ImpactType.Hit, 1f, 0.9f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Empty(prepared);
        box.Impact(ImpactType.Hit, 1f, 1f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        // Hit again before the end of the frame: it asks the manager again.
        box.Impact(ImpactType.Hit, 1f, 1f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        // Destruction waits for the end of the frame, so the part is still there for the second
        // blow and asks again. Listeners must expect the same part twice.
        Assert.Equal(new[] { part, part }, prepared);
        Runtime.Frames(1);
        Assert.False(part);
        // The template is inactive, so the search includes inactive objects. The suffix is what
        // the engine adds to the name of a copy and tells it from the template.
        Assert.Contains(EngineObject.FindObjectsByType<Transform>(true), t => t.name == "Bits(Clone)");
    }

    [Fact]
    public void A_destructable_that_is_no_building_part_only_shows_its_effect()
    {
        var box = Target<DestructableObject>(Vector3.Zero);
        box.vfx = new GameObject("Bits");
        Runtime.Frames(1);
        box.Impact(ImpactType.Hit, 10f, 10f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Runtime.Frames(1);
        // The blow is over the threshold, but without a BuildingPart there is nothing to hand to
        // the manager, and the object survives the frame.
        Assert.True(box);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_standing_part_whose_health_runs_out_is_chipped_loose_unless_its_physics_is_off(bool physicsOn, bool staysKinematic)
    {
        var (part, receiver) = Part<ImpactReceiverBuildingPart>();
        var condition = part.gameObject.AddComponent<BuildingPhysicsCondition>();
        condition.m_BuildingPart = part;
        condition.m_FallingTime = -1f;
        receiver.buildingPart = condition;
        receiver.physicsOn = physicsOn;
        Runtime.Frames(1);

        receiver.Impact(ImpactType.Hit, 5f, 10f, part.transform.position, Vector3.UnitX, 1f, 1f);
        // The part starts kinematic in both cases and the blow uses up its health. Becoming
        // dynamic is what chips it loose, and with physicsOn false that step is left out.
        Assert.Equal(staysKinematic, part.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void Switching_physics_twice_restores_the_chipping()
    {
        var (part, receiver) = Part<ImpactReceiverBuildingPart>();
        var condition = part.gameObject.AddComponent<BuildingPhysicsCondition>();
        condition.m_BuildingPart = part;
        condition.m_FallingTime = -1f;
        receiver.buildingPart = condition;
        // Two switches have to cancel out. If a switch could turn physics off but not on again,
        // the part would stay kinematic and hang at its height of 0.5.
        receiver.SwitchPhysics();
        receiver.SwitchPhysics();
        Runtime.Frames(1);
        receiver.Impact(ImpactType.Hit, 5f, 10f, part.transform.position, Vector3.UnitX, 1f, 1f);
        Runtime.Frames(30);
        Assert.False(part.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(part.transform.position.Y < 0.5f, "the chipped part falls");
    }

    [Fact]
    public void A_tin_can_flies_off_instead_of_breaking_and_not_again_while_its_puff_plays()
    {
        var can = Target<CanFlyHitReceiver>(new Vector3(0f, 5f, 0f), body: true);
        can.rb = can.GetComponent<Rigidbody>();
        // No draw can fall under a negative chance, so the can flies off each time and the test
        // does not depend on luck.
        can.chance = -1f;
        can.force = 10f;
        var puff = new GameObject("Puff").AddComponent<Engine.Effects.ParticleSystem>();
        puff.main.duration = 1f;
        can.particleSystem = puff;
        Runtime.Frames(1);

        can.Impact(ImpactType.Hit, 4f, 10f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.True(can.isUsed);
        // The launch comes from the can's own force of 10, directed along -Z with a lift of 1. The
        // blow's direction +X has no part in it.
        Assert.Equal(new Vector3(0f, 1f, -10f), can.rb!.velocity);
        // Stopped by hand, so that a second launch would show up as a new velocity.
        can.rb.velocity = Vector3.Zero;
        can.Impact(ImpactType.Hit, 4f, 10f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(Vector3.Zero, can.rb.velocity);
        Assert.True(can);

        // The puff lasts 1 s, or 60 frames. After 70 the can is free to fly again.
        Runtime.Frames(70);
        Assert.False(can.isUsed);
    }

    [Fact]
    public void A_tin_can_that_draws_under_its_chance_stays()
    {
        var can = Target<CanFlyHitReceiver>(new Vector3(0f, 5f, 0f), body: true);
        can.rb = can.GetComponent<Rigidbody>();
        // The opposite of the -1 above: a draw falls under it, so the can stays where it is.
        can.chance = 100f;
        Runtime.Frames(1);
        can.Impact(ImpactType.Hit, 4f, 10f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.False(can.isUsed);
        Assert.True(can.rb!.velocity.Length() < 0.5f);
    }

    [Fact]
    public void A_car_hit_without_its_controller_does_nothing_and_with_one_pushes_and_reports_damage()
    {
        var car = Target<CarHitImpactReceiver>(Vector3.Zero, body: true);
        car.rb = car.GetComponent<Rigidbody>();
        // The body is assigned but the controller is not, and that alone holds back the push as
        // well as the report.
        car.Impact(ImpactType.Hit, 2f, 3f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(Vector3.Zero, car.rb!.GetAccumulatedForce());

        var controller = new Controller();
        car.carController = controller;
        car.Impact(ImpactType.Hit, 2f, 3f, Vector3.One, Vector3.UnitX, 1f, 1f);
        Assert.Equal(new Vector3(6f, 0f, 0f), car.rb.GetAccumulatedForce());
        // The push of 6 is reported as a thousandth, 0.006. The point is passed on as it came, and
        // the direction is reversed.
        Assert.Equal((Vector3.One, 0.006f, -Vector3.UnitX), controller.calls.Single());
    }

    sealed class Controller : ICarCollisionDamage
    {
        public readonly List<(Vector3, float, Vector3)> calls = new();
        public void CollisionDamage(Vector3 point, float amount, Vector3 direction) => calls.Add((point, amount, direction));
    }

    [Fact]
    public void A_provider_passes_impacts_to_its_target_and_one_pointing_at_itself_takes_nothing()
    {
        var target = Target<RecordingReceiver>(Vector3.Zero);
        var proxy = Target<ImpactReceiverProvider>(Vector3.One);
        proxy.providedReceiver = target;
        Assert.Same(target, proxy.ResolvedReceiver);
        Assert.True(proxy.IsAppropriateType(ImpactType.Hit));
        proxy.Impact(new Impact(ImpactType.Hit, 3f, 2f, Vector3.Zero, Vector3.UnitX));
        Assert.Single(target.impacts);

        // A provider that points at itself resolves to itself. It must then refuse impacts, since
        // passing them on would call itself without end.
        proxy.providedReceiver = proxy;
        Assert.Same(proxy, proxy.ResolvedReceiver);
        Assert.False(proxy.IsAppropriateType(ImpactType.Hit));
        proxy.Impact(new Impact(ImpactType.Hit, 3f, 2f, Vector3.Zero, Vector3.UnitX));
        Assert.Single(target.impacts);
    }

    [Fact]
    public void A_receiver_chain_that_comes_back_is_cut_with_one_warning()
    {
        var log = CaptureLog();
        var a = Target<ImpactReceiverProvider>(Vector3.Zero, "A");
        var b = Target<ImpactReceiverProvider>(Vector3.Zero, "B");
        a.receiverType = "ta";
        b.receiverType = "tb";
        a.providedReceiver = b;
        b.providedReceiver = a;

        // The walk from A goes to B and stops where it would return to A, so B's type is the
        // answer. The second read follows the same loop and must not warn again.
        Assert.Equal("tb", a.ReceiverType);
        Assert.Equal("tb", a.ReceiverType);
        Assert.False(a.IsAppropriateType(ImpactType.Hit));
        // Has to return without a delivery, as following the links would never finish.
        a.Impact(new Impact(ImpactType.Hit, 1f, 1f, Vector3.Zero, Vector3.UnitX));
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("Impact receiver chain from 'A'"));
        Assert.True(ImpactReceiver.ChainLoops(a, ImpactReceiver.Provided));
        // Cutting one link is enough. The check walks the links as they are now, so the earlier
        // result does not stick.
        b.providedReceiver = null;
        Assert.False(ImpactReceiver.ChainLoops(a, ImpactReceiver.Provided));
    }

    [Fact]
    public void Receivers_join_the_registry_while_enabled_and_the_radius_query_counts_each_point_inside()
    {
        var r = Target<RecordingReceiver>(Vector3.Zero);
        // The points are 0.2, 0.3 and 0.7 away from the query centre below. The receiver is listed
        // once for each point in range, so a caller that wants a single delivery has to remove the
        // duplicates.
        r.bounds = new Bounds(Vector3.Zero, new Vector3(0f, 2f, 0f));
        Assert.Contains(r, ImpactReceiver.impactReceivers);
        // Points at y 0, 0.5 and -0.5: two lie within 0.6 of (0, 0.2, 0).
        Assert.Equal(2, ImpactReceiver.GetImpactedReceivers(new Vector3(0f, 0.2f, 0f), 0.6f).Count(x => x == r));
        // Leaving the registry happens at once, with no frame in between.
        r.enabled = false;
        Assert.DoesNotContain(r, ImpactReceiver.impactReceivers);
    }

    [Theory]
    [InlineData(0.5f, 1f, false)]
    [InlineData(1f, 1f, true)]
    public void A_collision_effect_plays_for_damage_at_its_threshold(float damage, float threshold, bool shown)
    {
        var r = Target<DamageReceiver>(Vector3.Zero);
        r.health = 100f;
        // With threshold 0 and speed 0 the force passed in arrives as the damage, so 0.5 stays
        // under the effect's threshold of 1 and 1 meets it. Health 100 keeps the receiver alive.
        r.forceThreshold = 0f;
        r.strength = 1e9f;
        var vfx = new GameObject("Spark");
        vfx.SetActive(false);
        var reaction = r.gameObject.AddComponent<CollisionVFX>();
        reaction.vfx = vfx;
        reaction.threshold = threshold;
        Runtime.Frames(1);
        r.Impact(ImpactType.Hit, damage, 0f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.Equal(shown, vfx.activeSelf);
        Assert.False(reaction.trackCollisions);
    }

    [Fact]
    public void A_shake_at_force_zero_still_plays_its_smallest_wobble_and_comes_back_to_rest()
    {
        var board = Target<DamageReceiver>(Vector3.Zero);
        board.health = 100f;
        var shake = board.gameObject.AddComponent<ShakingByHit>();
        shake.damageReceiver = board;
        Runtime.Frames(1);
        // Speed 0 does no damage at the default threshold, but the shake still starts a tween.
        board.Impact(ImpactType.Hit, 1f, 0f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        Assert.NotNull(shake._currentTween);
        Assert.Equal(0.15f, shake._currentTween!.Duration(), 4);
        // The tween runs 0.15 s, or 9 frames. Three frames land in the middle of the wobble, and
        // fifteen more are well past its end, where the rotation has to be exactly back at rest.
        Runtime.Frames(3);
        Assert.NotEqual(Quaternion.Identity, board.transform.localRotation);
        Runtime.Frames(15);
        Assert.Equal(Quaternion.Identity, board.transform.localRotation);
    }

    [Fact]
    public void A_shake_without_a_receiver_warns_and_does_nothing()
    {
        var log = CaptureLog();
        var shake = new GameObject("Board").AddComponent<ShakingByHit>();
        Runtime.Frames(1);
        Assert.Contains(log, e => e.Message == "ShakingByHit: DamageReceiver is not assigned.");
        // The warning comes during the first frame, and no tween is created without a receiver to
        // listen to.
        Assert.Null(shake._currentTween);
    }

    [Fact]
    public void The_damage_log_says_down_and_zero_damage()
    {
        ImpactPropagator.logDamage = true;
        var log = CaptureLog();
        var r = Target<DamageReceiver>(Vector3.Zero);
        Runtime.Frames(1);
        // Speed 1 is under the threshold and gives the zero line. Speed 4 then does damage 1,
        // which uses up the health of 1 and gives the line ending in DOWN.
        r.ApplyDamage(1f, 1f);
        r.ApplyDamage(1f, 4f);
        Assert.Contains(log, e => e.Message.StartsWith("[Damage] ") && e.Message.Contains(" ZERO DAMAGE: velocity "));
        Assert.Contains(log, e => e.Message.StartsWith("[Damage] ") && e.Message.EndsWith("  == DOWN =="));
    }
}
