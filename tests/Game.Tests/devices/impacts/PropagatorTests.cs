/*
 * Checks how propagators find receivers and what they hand them, by request, ray, trigger and
 * collision, and in the damage, impulse and recoil variants. The tests place recording receivers
 * first, run frames, then switch a propagator on or call its handler directly, and read the
 * recorded impacts. Settings that must be present at activation are made while the object is
 * inactive. Collision and trigger lookups go through the static collidersMap, whose key is the
 * collider together with the receiversFromParent flag, so several tests inspect that map as well
 * as the impacts.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Devices.Impacts.ImpactRigs;

namespace Game.Tests.Devices.Impacts;

public class PropagatorTests : GameFixture
{
    [Fact]
    public void The_first_override_for_a_receiver_type_counts_and_untagged_receivers_get_the_plain_strength()
    {
        // The propagator stays inactive until its override list is filled, so the list is complete
        // when it first wakes. Of the two Crate entries the earlier one wins, giving 2 and not 5,
        // and a type without an entry gets the neutral factor 1.
        var p = Propagator(Vector3.Zero, ImpactPropagator.Mode.Custom, 10f, active: false);
        p.overrideSettings.Add(new ImpactPropagator.OverrideSettings { receiverType = "Crate", forceModifier = 2f });
        p.overrideSettings.Add(new ImpactPropagator.OverrideSettings { receiverType = "Crate", forceModifier = 5f });
        p.overrideSettings.Add(new ImpactPropagator.OverrideSettings { receiverType = "Wall", forceModifier = 0.5f });
        p.gameObject.SetActive(true);
        Runtime.Frames(1);

        Assert.Equal(2f, p.GetMultiplier("Crate"));
        Assert.Equal(0.5f, p.GetMultiplier("Wall"));
        Assert.Equal(1f, p.GetMultiplier("Barrel"));
        Assert.Equal(1f, p.GetMultiplier(""));
    }

    [Theory]
    [InlineData(false, 0f, 10f)]
    [InlineData(false, 5f, 10f)]
    [InlineData(true, 0f, 10f)]
    [InlineData(true, 1f, 5f)]
    [InlineData(true, 1.5f, 2.5f)]
    [InlineData(true, 2f, 0f)]
    [InlineData(true, 3f, 0f)]
    public void Fall_off_reaches_zero_one_metre_beyond_the_radius(bool distant, float distance, float expected)
    {
        // With the dependency on, strength falls in a straight line to zero at radius + 1, here 2.
        // Distance 1 gives 10 × (1 − 1/2) = 5 and distance 1.5 gives 2.5. Distance 3 is held at 0,
        // since a negative strength would pull. With it off, distance has no influence.
        var p = Propagator(Vector3.Zero, ImpactPropagator.Mode.Custom, 10f, radius: 1f);
        p.distantDependency = distant;
        Assert.Equal(expected, p.GetImpactStrength(Vector3.Zero, distance), 4);
    }

    [Fact]
    public void A_request_reaches_receivers_with_a_point_inside_the_radius_once_each_with_fall_off_by_distance()
    {
        var near = Target<RecordingReceiver>(new Vector3(1f, 1f, 0f), "Near");
        // Its big collider reaches into the sphere, but all its points lie outside it.
        var far = Target<RecordingReceiver>(new Vector3(3f, 1f, 0f), "Far", size: new Vector3(4.5f, 0.2f, 0.2f));
        // A second collider of the same receiver and a provider standing for it: still one delivery.
        var second = new GameObject("Near Second");
        second.transform.SetParent(near.transform, false);
        second.transform.localPosition = new Vector3(-0.3f, 0f, 0f);
        second.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        // The proxy stands about 0.58 from the source, closer than the receiver it stands for, so
        // a fall-off measured to the proxy would show up in the force.
        var proxy = Target<ImpactReceiverProvider>(new Vector3(0.5f, 1f, 0.3f), "Proxy");
        proxy.providedReceiver = near;
        Runtime.Frames(2);

        var p = Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Request, 10f, radius: 1.5f);
        p.distantDependency = true;
        Runtime.Frames(3);

        var hit = Assert.Single(near.impacts);
        Assert.Equal(ImpactType.Hit, hit.type);
        // This comes to 6, for distance 1 and a zero point at 2.5. Measured to the proxy it would
        // be about 7.67.
        Assert.Equal(10f * (1f - 1f / 2.5f), hit.force, 3);
        // A request has no contact speed, so the faded strength is delivered as the velocity too.
        Assert.Equal(hit.force, hit.velocity, 3);
        Assert.Equal(Vector3.UnitX, hit.direction);
        // The far box spans x from 0.75 to 5.25 and overlaps the sphere of 1.5, but its position
        // is 3 away. Finding a collider is therefore not enough for a delivery.
        Assert.Empty(far.impacts);
    }

    [Fact]
    public void A_request_skips_receivers_that_do_not_take_its_kind()
    {
        var air = Target<RecordingReceiver>(new Vector3(0.5f, 1f, 0f));
        // The receiver is well inside the radius and now takes airflow alone, while the rig's
        // propagator sends hits by default. An empty list can then come only from the type check.
        air.takes = new() { ImpactType.Airflow };
        Runtime.Frames(1);
        Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Request, 10f);
        Runtime.Frames(3);
        Assert.Empty(air.impacts);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(-0.5f, true)]
    public void A_screen_between_source_and_receiver_blocks_a_blast_one_beyond_it_does_not(float screenX, bool delivered)
    {
        // The receiver is 1 away along +X. A screen at 0.5 cuts that line, and one at -0.5 is just
        // as near the source but on the other side, so nearness alone must not block.
        var target = Target<RecordingReceiver>(new Vector3(1f, 1f, 0f));
        var screen = new GameObject("Screen");
        screen.transform.position = new Vector3(screenX, 1f, 0f);
        screen.AddComponent<BoxCollider>().size = new Vector3(0.05f, 2f, 2f);
        screen.AddComponent<ProtectiveScreen>();
        Runtime.Frames(2);
        // The screen at -0.5 lies behind the source, outside the ray's reach towards the receiver.
        Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Request, 10f, radius: 1.5f);
        Runtime.Frames(3);
        Assert.Equal(delivered ? 1 : 0, target.impacts.Count);
    }

    [Fact]
    public void A_screen_farther_than_the_receiver_does_not_block()
    {
        var target = Target<RecordingReceiver>(new Vector3(1f, 1f, 0f));
        var screen = new GameObject("Screen");
        // The screen is inside the radius of 1.5 but 0.4 past the receiver. A check that ran out
        // to the full radius would wrongly count it as cover.
        screen.transform.position = new Vector3(1.4f, 1f, 0f);
        screen.AddComponent<BoxCollider>().size = new Vector3(0.05f, 2f, 2f);
        screen.AddComponent<ProtectiveScreen>();
        Runtime.Frames(2);
        Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Request, 10f, radius: 1.5f);
        Runtime.Frames(3);
        Assert.Single(target.impacts);
    }

    [Theory]
    [InlineData(ImpactType.Hit, true)]
    [InlineData(ImpactType.ForceField, true)]
    [InlineData(ImpactType.Airflow, false)]
    public void A_cast_pushes_a_body_without_receiver_only_with_hits_and_fields(ImpactType type, bool pushed)
    {
        var body = TestSupport.Bodies.Box(new Vector3(0f, 1f, 1.5f));
        body.useGravity = false;
        Runtime.Frames(2);
        // The propagator is not rotated, so its forward axis +Z points at the box 1.5 ahead,
        // within the radius of 2.
        var p = Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Raycast, 50f, radius: 2f, type: type);
        Runtime.Frames(3);
        Assert.Equal(pushed, body.velocity.Z > 0.1f);
        // The push must follow the cast direction, so nothing may appear sideways.
        Assert.True(MathF.Abs(body.velocity.X) < 0.01f);
        Assert.NotNull(p);
    }

    [Fact]
    public void A_cast_gives_a_body_with_a_hit_receiver_the_impact_scaled_by_its_type_instead_of_a_push()
    {
        var body = TestSupport.Bodies.Box(new Vector3(0f, 1f, 1.5f));
        body.useGravity = false;
        var receiver = body.gameObject.AddComponent<RecordingHitReceiver>();
        receiver.receiverType = "Crate";
        Runtime.Frames(2);
        // Kept inactive so that the Crate override is in place before the cast runs. The type
        // given to the receiver above has to match it exactly to get the factor 3.
        var p = Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Raycast, 10f, radius: 2f, active: false);
        p.overrideSettings.Add(new ImpactPropagator.OverrideSettings { receiverType = "Crate", forceModifier = 3f });
        p.gameObject.SetActive(true);
        Runtime.Frames(3);

        var hit = Assert.Single(receiver.impacts);
        // The multiplier scales the force once; the strength itself arrives as the blow's speed.
        Assert.Equal(30f, hit.force, 3);
        Assert.Equal(10f, hit.velocity, 3);
        Assert.Equal(Vector3.UnitZ, hit.direction);
        // The recording receiver applies no force itself, so any speed here would have to come
        // from a direct push by the propagator on top of the impact.
        Assert.True(body.velocity.Length() < 0.01f, "the receiver decides, the body is not pushed directly");
    }

    /// <summary>
    /// Inherits the type check of HitImpactReceiver and replaces the response with a record, which
    /// leaves the body at rest unless something else pushes it.
    /// </summary>
    public class RecordingHitReceiver : HitImpactReceiver
    {
        public readonly List<Impact> impacts = new();
        public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
            => impacts.Add(new Impact(type, force, velocity, point, direction));
    }

    /// <summary>
    /// Builds a thermal volume of 2 × 2 × 2 around (0, 1, 0), fully set up before it wakes. With
    /// active false it is returned still switched off, so that a test can choose the moment it
    /// appears around something.
    /// </summary>
    static (ImpactPropagator heat, GameObject volume) TriggerVolume(bool continious, bool active)
    {
        var go = new GameObject("Heat");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f);
        var p = go.AddComponent<ImpactPropagator>();
        p.mode = ImpactPropagator.Mode.Trigger;
        p.impactType = ImpactType.Thermal;
        p.impactStrength = 400f;
        p.continious = continious;
        // The rig puts the collider on a child and the receiver above it, so the lookup has to
        // search upwards from the collider.
        p.receiversFromParent = true;
        // The volume brings its own body because one of the tests puts a collider without any body
        // inside it and still expects trigger events.
        var kinematic = go.AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        if (active) go.SetActive(true);
        return (p, go);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 10)]
    public void A_trigger_delivers_on_entry_and_on_every_stay_only_when_continuous(bool continious, int atLeast)
    {
        var target = Target<RecordingReceiver>(new Vector3(0f, 1f, 0f), body: true);
        target.takes = new() { ImpactType.Thermal };
        Runtime.Frames(2);
        TriggerVolume(continious, active: true);
        // Fifteen frames leave some slack before the first report, so the continuous case asks for
        // at least 10 deliveries. The other case must stay at exactly one however long the target
        // remains inside.
        Runtime.Frames(15);

        if (!continious) Assert.Single(target.impacts);
        else Assert.True(target.impacts.Count >= atLeast, $"{target.impacts.Count} impacts");
        // A trigger has no contact speed to report, so velocity is 0 and the strength travels
        // undiminished in the force.
        Assert.All(target.impacts, i => Assert.Equal(0f, i.velocity));
        Assert.All(target.impacts, i => Assert.Equal(400f, i.force));
    }

    [Fact]
    public void A_trigger_switched_on_around_a_resting_body_reports_its_entry()
    {
        var target = Target<RecordingReceiver>(new Vector3(0f, 1f, 0f));
        target.takes = new() { ImpactType.Thermal };
        Runtime.Frames(2);
        // The volume is created around the target but switched off, so the target never moves into
        // it. The entry has to be reported on activation, since stays deliver nothing without one.
        var (_, volume) = TriggerVolume(continious: true, active: false);
        Runtime.Frames(2);
        volume.SetActive(true);
        Runtime.Frames(10);
        Assert.True(target.impacts.Count >= 5, $"{target.impacts.Count} impacts from a static collider inside a volume switched on");
    }

    [Fact]
    public void Trigger_stay_without_an_entry_delivers_nothing_and_a_collider_without_receivers_is_cached_empty()
    {
        var (heat, _) = TriggerVolume(continious: true, active: true);
        var lonely = TestSupport.Bodies.Box(new Vector3(0f, 1f, 0f), new Vector3(0.2f));
        lonely.isKinematic = true;
        var target = Target<RecordingReceiver>(new Vector3(0.3f, 1f, 0f), body: true);
        target.takes = new() { ImpactType.Thermal };
        Runtime.Frames(1);

        var collider = target.GetComponentInChildren<Collider>()!;
        // Called by hand before an entry has been handled for this collider. The stay handler
        // depends on the receivers stored at entry and does no lookup of its own, so nothing
        // arrives.
        heat.OnTriggerStay(collider);
        Assert.Empty(target.impacts);

        Runtime.Frames(5);
        // A trigger entry stores an empty result too, so later stays of this collider find a known
        // answer. Collisions behave differently and leave no entry when they find no receiver.
        Assert.True(ImpactPropagator.collidersMap.TryGetValue((lonely.GetComponent<Collider>()!, true), out var empty));
        Assert.Empty(empty!);
    }

    [Fact]
    public void A_collision_without_receivers_is_logged_and_looked_up_again_one_with_receivers_is_cached()
    {
        ImpactPropagator.logDamage = true;
        var log = CaptureLog();
        var p = Propagator(Vector3.Zero, ImpactPropagator.Mode.Collision, 3f);
        var bare = Bodies("Bare");
        var target = Target<RecordingReceiver>(new Vector3(5f, 0f, 0f));
        var targetCollider = target.GetComponentInChildren<Collider>()!;

        // The same bare collider is struck twice on purpose: two log lines show that the failed
        // lookup was repeated and not remembered.
        p.HandleCollision(bare, Vector3.Zero, Vector3.UnitY, new Vector3(0f, 2f, 0f));
        p.HandleCollision(bare, Vector3.Zero, Vector3.UnitY, new Vector3(0f, 2f, 0f));
        p.HandleCollision(targetCollider, Vector3.One, Vector3.UnitY, new Vector3(0f, 2f, 0f));

        // The text names Bare, so the strike on the target's collider does not add to this count.
        Assert.Equal(2, log.Count(e => e.Message.Contains("NO RECEIVER: Propagator hit Bare on 'Bare' (receiversFromParent=False) -> no damage dealt")));
        Assert.False(ImpactPropagator.collidersMap.ContainsKey((bare, false)));
        Assert.True(ImpactPropagator.collidersMap.ContainsKey((targetCollider, false)) == false,
            "the receiver sits on the collider's parent, which only receiversFromParent looks at");

        // The flag is part of the cache key, so changing it makes the next strike look under a new
        // key, search the parents and find the receiver.
        p.receiversFromParent = true;
        p.HandleCollision(targetCollider, Vector3.One, Vector3.UnitY, new Vector3(0f, 2f, 0f));
        var hit = Assert.Single(target.impacts);
        // The speed comes from the relative velocity (0, 2, 0). The propagator's strength of 3 is
        // not mixed into it.
        Assert.Equal(2f, hit.velocity);
        Assert.Equal(Vector3.UnitY, hit.direction);
        Assert.True(ImpactPropagator.collidersMap.ContainsKey((targetCollider, true)));

        static Collider Bodies(string name)
        {
            var go = new GameObject(name);
            return go.AddComponent<BoxCollider>();
        }
    }

    [Fact]
    public void Collisions_with_a_collider_without_receivers_make_no_garbage_and_the_next_lookup_keeps_only_its_own_receivers()
    {
        var p = Propagator(Vector3.Zero, ImpactPropagator.Mode.Collision, 3f);
        p.receiversFromParent = true;
        var bare = new GameObject("Bare").AddComponent<BoxCollider>();
        // One strike before the measurement, so that what is set up on first use is not counted as
        // garbage of the repeated ones.
        p.HandleCollision(bare, Vector3.Zero, Vector3.UnitY, new Vector3(0f, 2f, 0f));

        long bytes = TestSupport.Allocations.LeastOf(4, () =>
        {
            // Fifty strikes go into one measurement, so even a small allocation per failed lookup
            // would add up to a number above zero.
            for (int i = 0; i < 50; i++) p.HandleCollision(bare, Vector3.Zero, Vector3.UnitY, new Vector3(0f, 2f, 0f));
        });
        Assert.Equal(0, bytes);

        var target = Target<RecordingReceiver>(new Vector3(5f, 0f, 0f));
        var targetCollider = target.GetComponentInChildren<Collider>()!;
        p.HandleCollision(targetCollider, Vector3.One, Vector3.UnitY, new Vector3(0f, 2f, 0f));
        // The bare strike between two hits on the target guards the cached list. If the map held
        // the same list that lookups reuse, this strike would empty it and the next one would
        // deliver nothing.
        p.HandleCollision(bare, Vector3.Zero, Vector3.UnitY, new Vector3(0f, 2f, 0f));
        p.HandleCollision(targetCollider, Vector3.One, Vector3.UnitY, new Vector3(0f, 2f, 0f));

        Assert.Equal(2, target.impacts.Count);
        Assert.Equal(new ImpactReceiver[] { target }, ImpactPropagator.collidersMap[(targetCollider, true)]);
        Assert.False(ImpactPropagator.collidersMap.ContainsKey((bare, true)));
    }

    [Theory]
    [InlineData(false, 0f, 12f, 12f)]
    [InlineData(true, 5f, 12f, 5f)]
    [InlineData(true, 20f, 12f, 12f)]
    public void ApplyDamage_caps_the_blow_at_its_own_speed_once_it_has_one(bool sampled, float own, float relative, float expected)
    {
        var go = new GameObject("Hammer");
        var hammer = go.AddComponent<ApplyDamage>();
        hammer.impactStrength = 2f;
        // Both values are wrong on purpose: the frame below has to replace them with the collision
        // mode and the hit type.
        hammer.mode = ImpactPropagator.Mode.Trigger;
        hammer.impactType = ImpactType.Airflow;
        Runtime.Frames(1);
        Assert.Equal(ImpactPropagator.Mode.Collision, hammer.mode);
        Assert.Equal(ImpactType.Hit, hammer.impactType);

        // The speed is set by hand after that frame and no other frame follows. Once sampled, the
        // smaller speed counts: own 5 against relative 12 gives 5, own 20 gives 12. The flag keeps
        // an unsampled 0 from capping a blow to nothing.
        hammer.hasOwnSpeed = sampled;
        hammer.ownSpeed = own;
        var target = Target<RecordingReceiver>(Vector3.Zero);
        hammer.ApplyImpact(new List<ImpactReceiver> { target }, Vector3.Zero, Vector3.UnitY, new Vector3(relative, 0f, 0f));

        var hit = Assert.Single(target.impacts);
        Assert.Equal(expected, hit.velocity);
        Assert.Equal(2f, hit.force);
        // The direction handed on is the reverse of the vector passed in.
        Assert.Equal(-Vector3.UnitY, hit.direction);
    }

    [Fact]
    public void ApplyDamage_samples_its_body_speed_each_step()
    {
        var body = TestSupport.Bodies.Box(new Vector3(0f, 5f, 0f));
        body.useGravity = false;
        body.velocity = new Vector3(3f, 0f, 0f);
        var hammer = body.gameObject.AddComponent<ApplyDamage>();
        hammer.rb = body;
        // Before the first step there is no sample, so a blow at this moment would use the
        // relative speed uncapped.
        Assert.False(hammer.hasOwnSpeed);
        Runtime.Frames(3);
        Assert.True(hammer.hasOwnSpeed);
        Assert.Equal(3f, hammer.ownSpeed, 2);
    }

    [Theory]
    [InlineData(ImpulseImpactPropagator.PushingShape.Circle)]
    [InlineData(ImpulseImpactPropagator.PushingShape.Rectangle)]
    [InlineData(ImpulseImpactPropagator.PushingShape.Shotgun)]
    public void Each_impulse_shape_finds_what_lies_ahead_and_not_what_lies_behind(ImpulseImpactPropagator.PushingShape shape)
    {
        // Two equal blocks lie 4 away on opposite sides, so a shape that ignores direction would
        // find both and fail on the name check.
        TestSupport.Bodies.Block("Ahead", new Vector3(0f, 1f, 4f), new Vector3(3f, 3f, 0.5f));
        TestSupport.Bodies.Block("Behind", new Vector3(0f, 1f, -4f), new Vector3(3f, 3f, 0.5f));
        var go = new GameObject("Pusher");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var impulse = go.AddComponent<ImpulseImpactPropagator>();
        impulse.pushingShape = shape;
        impulse.size = new Vector3(1f, 6f, 1f);
        impulse.log = true;
        var log = CaptureLog();
        Runtime.Frames(2);

        var hits = impulse.Raycast();
        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Equal("Ahead", h.collider.name));
        Assert.Contains(log, e => e.Message == "Raycast " + shape + " " + hits.Length);
        // Rays may miss, so the number of rays is an upper limit and not the expected count.
        if (shape == ImpulseImpactPropagator.PushingShape.Shotgun) Assert.True(hits.Length <= impulse.numberOfRays);
    }

    [Fact]
    public void A_recoil_pushes_its_device_once_per_activation_and_switches_itself_off()
    {
        var device = Target<RecordingReceiver>(Vector3.Zero);
        device.takes = new() { ImpactType.Thrust };
        var go = new GameObject("Recoil");
        go.SetActive(false);
        var recoil = go.AddComponent<RecoilImpactPropagator>();
        recoil.mode = ImpactPropagator.Mode.Custom;
        recoil.impactStrength = 7f;
        recoil.receiver = device;
        go.SetActive(true);
        Runtime.Frames(10);
        // This counts as a new activation only because the recoil has switched its object off in
        // the meantime. On an object that was still active the call would change nothing and the
        // second impact would be missing.
        go.SetActive(true);
        Runtime.Frames(10);

        Assert.Equal(2, device.impacts.Count);
        Assert.All(device.impacts, i => Assert.Equal((ImpactType.Thrust, 7f, 1f), (i.type, i.force, i.velocity)));
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void An_auto_destroyed_continuous_propagator_delivers_exactly_one_step()
    {
        var target = Target<RecordingReceiver>(new Vector3(0.5f, 1f, 0f));
        Runtime.Frames(2);
        var p = Propagator(new Vector3(0f, 1f, 0f), ImpactPropagator.Mode.Request, 10f, active: false);
        // Continuous alone would deliver on step after step, and the automatic destruction has to
        // end that after the first. The ten frames give a second delivery plenty of time to show
        // up.
        p.continious = true;
        p.autoDestroy = true;
        var go = p.gameObject;
        go.SetActive(true);
        Runtime.Frames(10);
        Assert.Single(target.impacts);
        Assert.False(go);
    }

    [Fact]
    public void A_destroyed_receiver_left_in_the_cache_takes_nothing()
    {
        var p = Propagator(Vector3.Zero, ImpactPropagator.Mode.Collision, 3f);
        p.receiversFromParent = true;
        var target = Target<RecordingReceiver>(Vector3.Zero);
        var collider = target.GetComponentInChildren<Collider>()!;
        p.HandleCollision(collider, Vector3.Zero, Vector3.UnitY, Vector3.One);
        // Destroys the receiver component alone. The collider lives on, so the second strike finds
        // the old cache entry and has to pass over the dead receiver in it.
        EngineObject.Destroy(target);
        Runtime.Frames(1);
        p.HandleCollision(collider, Vector3.Zero, Vector3.UnitY, Vector3.One);
        // The list can still be read after the destruction, because the managed object outlives
        // its engine side. It holds the first strike and no more.
        Assert.Single(target.impacts);
        Assert.True(ImpactPropagator.collidersMap.ContainsKey((collider, true)), "the cache is never cleared");
    }
}
