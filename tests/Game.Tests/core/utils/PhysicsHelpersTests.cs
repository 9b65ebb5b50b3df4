/*
 * Checks the physics helpers by running small scenes: kill zones, collision ignoring, contact
 * forwarding, forces, attractors, collider switching, preview clean-up and cone casts. The fixture
 * advances 0.02 seconds per frame, so frame counts translate directly into simulated time and 50
 * frames make one second. Tests that wait for an event use FramesUntil with a limit and then
 * assert, while tests of motion run a fixed number of frames and compare velocities or positions.
 * Gravity is switched off on bodies whose velocity is measured, so that the helper alone moves
 * them.
 */
using Quabo;
using System.Numerics;
using _Game.Scripts.Utility;
using Engine;
using TestSupport;

namespace Game.Tests.Core.Utils;

public class PhysicsHelpersTests : GameFixture
{
    // One physics step per frame.
    public PhysicsHelpersTests() : base(0.02) { }

    static GameObject Floor() => Bodies.Floor();

    static Rigidbody Body(Vector3 position, string name = "Box") => Bodies.Box(position, name: name);

    static GameObject Zone(Vector3 center, Vector3 size) => KillZones.Add(center, size);

    [Fact]
    public void Kill_zone_destroys_a_falling_part_whole_through_its_child_collider()
    {
        Zone(new Vector3(0, -5, 0), new Vector3(20, 2, 20));
        var part = new GameObject("Wall");
        part.transform.position = new Vector3(0, 0, 0);
        part.AddComponent<Rigidbody>();
        part.AddComponent<BuildingPart>();
        var child = new GameObject("mesh");
        child.transform.SetParent(part.transform, false);
        // The collider sits on the child, while the body and the BuildingPart are on the parent.
        // The zone has to climb from the collider it touched to the part and destroy the whole
        // tree.
        child.AddComponent<BoxCollider>().size = Vector3.One;

        // A destroyed engine object tests as false, so this waits for the removal, for at most
        // four seconds of falling.
        Runtime.FramesUntil(() => !part, 200);
        Assert.False(child);
    }

    [Fact]
    public void Kill_zone_rescues_the_player_instead_of_destroying_it()
    {
        var log = CaptureLog();
        Zone(new Vector3(0, -5, 0), new Vector3(20, 2, 20));
        var player = Body(Vector3.Zero, "Player");
        player.gameObject.AddComponent<PlayerComponentHandler>();

        // The bare fixture has no player hands for the unstuck controller to find, so the call it receives ends there.
        Runtime.FramesUntil(() => log.Any(e => e.Message == "Player is null"), 200);
        Assert.Contains(log, e => e.Message == "Player is null");
        // Still alive after the zone has acted on it, which the log entry above confirms.
        Assert.True(player.gameObject);
    }

    [Fact]
    public void Kill_zone_warps_a_teammate_to_a_spawn_point_facing_the_player()
    {
        var roster = new GameObject("Roster").AddComponent<TeammateController>();
        var spawn = new GameObject("Spawn").transform;
        // Ten units to the side, clear of the narrow zone below, so the teammate is not caught
        // again on arrival.
        spawn.position = new Vector3(10, 1, 0);
        roster.teammatesSpawnPoints.Add(spawn);
        var playerGo = new GameObject("Player");
        playerGo.AddComponent<PlayerComponentHandler>();
        playerGo.transform.position = new Vector3(10, 5, 10);
        Zone(new Vector3(0, -5, 0), new Vector3(6, 2, 6));
        var mate = Body(Vector3.Zero, "Mate");
        var teammate = mate.gameObject.AddComponent<Teammate>();

        // Waiting for the arrival itself avoids tying the test to the exact frame of the fall.
        Runtime.FramesUntil(() => Vector3.Distance(teammate.transform.position, spawn.position) < 0.01f, 200);

        Assert.True(mate.gameObject);
        var facing = teammate.transform.forward;
        // The player is at (10, 5, 10) and the spawn point at (10, 1, 0), an offset of (0, 4, 10).
        // The height is ignored, which leaves straight ahead along Z, so the teammate stands
        // upright instead of tilting up.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), facing) < 1e-3f, $"forward {facing}");
    }

    [Fact]
    public void Kill_zone_ignores_other_objects_and_survives_a_roster_without_spawn_points()
    {
        // The roster exists but has no spawn points, so the zone has nowhere to send the teammate
        // and must leave it as it is.
        new GameObject("Roster").AddComponent<TeammateController>();
        Zone(new Vector3(0, -3, 0), new Vector3(20, 2, 20));
        var junk = Body(Vector3.Zero, "Junk");
        var mate = Body(new Vector3(3, 0, 0), "Mate");
        mate.gameObject.AddComponent<Teammate>();

        Runtime.Frames(60);

        Assert.True(junk.gameObject);
        Assert.True(mate.gameObject);
        // Shows that the box really fell as far as the zone; otherwise surviving would prove
        // nothing.
        Assert.True(junk.position.Y < -2f);
    }

    [Fact]
    public void IgnoreCollisions_between_two_trees_lets_one_fall_through_the_other()
    {
        var floor = Floor();
        var box = Body(new Vector3(0, 1, 0));
        global::Utils.IgnoreCollisions(floor.transform, box.transform, true);

        Runtime.Frames(60);
        // With the collision in force the box would rest on the floor, so a position this low
        // means it passed through.
        Assert.True(box.position.Y < -1f);
    }

    [Fact]
    public void GetColliders_skips_inactive_objects()
    {
        var root = new GameObject("root");
        root.AddComponent<SphereCollider>();
        var off = new GameObject("off");
        off.transform.SetParent(root.transform);
        off.AddComponent<BoxCollider>();
        off.SetActive(false);

        // The sphere on the root is counted, and the box on the inactive child is not.
        Assert.Single(global::Utils.GetColliders(root.transform));
        // A missing tree is accepted. The check is that this call does not throw.
        global::Utils.IgnoreCollisions(null, root.transform, true);
    }

    [Fact]
    public void Ignore_settings_apply_their_state_to_new_pairs_and_per_collider()
    {
        var a = new GameObject("a").AddComponent<BoxCollider>();
        var b = new GameObject("b").AddComponent<BoxCollider>();
        var c = new GameObject("c").AddComponent<BoxCollider>();
        // The state is set before the pair is added because AddPair applies the current state at
        // once.
        var settings = new IgnoreCollisionSettings { state = true };

        settings.AddPair(a, b);
        Assert.True(Physics.GetIgnoreCollision(a, b));

        // The extra collider is matched with a, the first of the pair, and not with b, as the next
        // two checks show.
        settings.Ignore(c, true);
        Assert.True(Physics.GetIgnoreCollision(a, c));
        Assert.False(Physics.GetIgnoreCollision(b, c));

        // Lifting it for c leaves the stored pair ignored but also changes the shared state, so a
        // pair added after this would not be ignored.
        settings.Ignore(c, false);
        Assert.False(Physics.GetIgnoreCollision(a, c));
        Assert.True(Physics.GetIgnoreCollision(a, b));
        Assert.False(settings.state);

        // Without a collider, the call applies to the stored pairs themselves, so a and b collide
        // again.
        settings.Ignore(false);
        Assert.False(Physics.GetIgnoreCollision(a, b));
    }

    [Fact]
    public void Collision_delegate_forwards_contact_begin_and_logs_when_asked()
    {
        var log = CaptureLog();
        Floor();
        var box = Body(new Vector3(0, 1, 0));
        var d = box.gameObject.AddComponent<CollisionEventsDelegate>();
        d.log = true;
        var seen = new List<string>();
        d.onCollisionEnter.AddListener(c => seen.Add("enter " + c.collider.name));
        d.onCollisionStay.AddListener(_ => seen.Add("stay"));

        // A stay follows its enter, so once one is seen the enter must already be in the list.
        Runtime.FramesUntil(() => seen.Contains("stay"), 200);

        Assert.Equal("enter Floor", seen[0]);
        // Enter is logged as an error and stay as a plain message, so the two checks look for
        // different levels.
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("On collision enter Floor"));
        Assert.Contains(log, e => e.Level == LogLevel.Log && e.Message.StartsWith("On collision stay "));
    }

    [Fact]
    public void Apply_force_with_velocity_change_sets_the_velocity_each_step()
    {
        var rb = Body(new Vector3(0, 10, 0));
        rb.useGravity = false;
        var dir = new GameObject("dir").transform;
        var push = rb.gameObject.AddComponent<ApplyForce>();
        push.rb = rb;
        push.direction = dir;
        push.force = 3f;
        // A velocity change ignores mass. Ten steps that each added 3 would end at 30, so the 3
        // measured below shows that the velocity is set anew each step.
        push.mode = ForceMode.VelocityChange;

        Runtime.Frames(10);

        // The direction object is not rotated, so its forward is +Z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), rb.velocity) < 1e-3f, $"velocity {rb.velocity}");
        Assert.Equal(3f, push.info, 3);
    }

    [Fact]
    public void Apply_force_as_acceleration_adds_up()
    {
        var rb = Body(new Vector3(0, 10, 0));
        rb.useGravity = false;
        var push = rb.gameObject.AddComponent<ApplyForce>();
        push.rb = rb;
        push.direction = new GameObject("dir").transform;
        push.force = 5f;
        push.mode = ForceMode.Acceleration;

        // An acceleration of 5 for one second gives a speed near 5. The range leaves room for a
        // step more or less and for drag.
        Runtime.Frames(50); // one second

        Assert.InRange(rb.velocity.Z, 4.5f, 5.5f);
    }

    [Fact]
    public void Attractor_pulls_from_beyond_twice_the_minimum_distance_and_not_within_it()
    {
        var far = Body(new Vector3(0, 10, 10), "far");
        far.useGravity = false;
        // With a minimum distance of 1 the pull begins beyond 2 units. This body is 0.5 away and
        // must stay still, while the other, 10 away, is pulled towards the attractor, which is -Z.
        var near = Body(new Vector3(0, 10, 0.5f), "near");
        near.useGravity = false;
        var farAttractor = new GameObject("A1");
        farAttractor.transform.position = new Vector3(0, 10, 0);
        var a1 = farAttractor.AddComponent<Attractor>();
        a1.body = far; a1.maxForce = 10f; a1.minDist = 1f;
        var nearAttractor = new GameObject("A2");
        nearAttractor.transform.position = new Vector3(0, 10, 0);
        var a2 = nearAttractor.AddComponent<Attractor>();
        a2.body = near; a2.maxForce = 10f; a2.minDist = 1f;

        Runtime.Frames(5);

        Assert.True(far.velocity.Z < -0.5f, $"far {far.velocity}");
        Assert.Equal(0f, near.velocity.Z, 4);
    }

    [Fact]
    public void Attractor_damps_the_listed_bodies_by_its_fraction_each_step()
    {
        var tree = new GameObject("tree");
        var rb = Body(new Vector3(0, 10, 0));
        // The attractor gathers its bodies from the tree under its parent, so the body has to be
        // in that tree before the first frame.
        rb.transform.SetParent(tree.transform);
        rb.useGravity = false;
        var go = new GameObject("A");
        var a = go.AddComponent<Attractor>();
        a.parent = tree.transform;
        a.damp = 0.5f;
        // Lets the attractor fill its list before the body is given a speed, so that exactly one
        // damped step is measured.
        Runtime.Frame();
        Assert.Single(a.bodies);

        rb.velocity = new Vector3(8, 0, 0);
        Runtime.Frame();
        // One step at 0.5 takes the speed from 8 to 4; a second step would leave 2.
        Assert.Equal(4f, rb.velocity.X, 2);
    }

    [Fact]
    public void Rigidbody_info_takes_its_own_body_and_mirrors_its_motion()
    {
        var rb = Body(new Vector3(0, 10, 0));
        rb.useGravity = false;
        var info = rb.gameObject.AddComponent<RigidbodyInfo>();
        // No body was assigned, so this first frame gives the component the chance to find the one
        // on its own object.
        Runtime.Frame();
        rb.velocity = new Vector3(3, 4, 0);
        rb.angularVelocity = new Vector3(0, 2, 0);
        Runtime.Frame();

        Assert.Same(rb, info.rb);
        // The values are lengths, not vectors: (3, 4, 0) gives 5, and the spin of (0, 2, 0) gives
        // 2 as torque.
        Assert.Equal(5f, info.velocity, 2);
        Assert.Equal(2f, info.torque, 2);
    }

    [Fact]
    public void Colliders_helper_switches_colliders_of_active_objects_only()
    {
        var root = new GameObject("root");
        var c1 = root.AddComponent<BoxCollider>();
        var offGo = new GameObject("off");
        offGo.transform.SetParent(root.transform);
        var c2 = offGo.AddComponent<BoxCollider>();
        offGo.SetActive(false);
        var helper = root.AddComponent<CollidersHelper>();

        helper.DisableColliders();
        Assert.False(c1.enabled);
        // The collider on the inactive child is skipped and keeps its own setting, so it would
        // still be enabled when the child is activated.
        Assert.True(c2.enabled);
        helper.EnableColliders();
        Assert.True(c1.enabled);
    }

    [Fact]
    public void Preview_clean_up_leaves_only_transforms_renderers_and_mesh_filters()
    {
        var root = new GameObject("part", typeof(MeshFilter), typeof(MeshRenderer), typeof(BuildingPart));
        root.AddComponent<BoxCollider>();
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("door", typeof(MeshFilter), typeof(MeshRenderer));
        child.transform.SetParent(root.transform);
        child.AddComponent<BoxCollider>();
        var childRb = child.AddComponent<Rigidbody>();
        // A joint depends on the rigidbody beside it, so the clean-up must also cope with
        // components that cannot be removed in just any order.
        var joint = child.AddComponent<FixedJoint>();
        joint.connectedBody = rb;
        // The inactive child must be stripped as well, or it would bring its collider and body
        // back when activated.
        child.SetActive(false);

        root.CleanUpPreviewComponents();
        // Gives delayed destruction a frame to finish before the components are listed.
        Runtime.Frame();

        foreach (var go in new[] { root, child })
            foreach (var c in go.GetAllComponents())
                Assert.True(c is Transform or Renderer or MeshFilter, $"{c.GetType().Name} left on {go.name}");
        Assert.False(childRb);
        Assert.False(joint);
    }

    [Fact]
    public void Cone_cast_keeps_hits_strictly_inside_the_cone()
    {
        var ahead = new GameObject("ahead");
        ahead.transform.position = new Vector3(0, 0, 5);
        ahead.AddComponent<SphereCollider>().radius = 0.5f;
        var aside = new GameObject("aside");
        // The centre lies about 32 degrees off the axis, since 2.5 / 4 is 0.625. It fits in the 60
        // degree cone and falls outside the 10 degree one, although the wide sphere sweep touches
        // it in both casts.
        aside.transform.position = new Vector3(2.5f, 0, 4);
        aside.AddComponent<SphereCollider>().radius = 0.5f;
        Runtime.Frame();

        var wide = Vector3.Zero.ConeCastAll(3f, Vector3.UnitZ, 20f, 60f, ~0);
        var narrow = Vector3.Zero.ConeCastAll(3f, Vector3.UnitZ, 20f, 10f, ~0);

        // Sorted by name, as the order of the hits is not part of the check.
        Assert.Equal(new[] { "ahead", "aside" }, wide.Select(h => h.collider.name).OrderBy(n => n));
        Assert.Equal(new[] { "ahead" }, narrow.Select(h => h.collider.name));
    }

    [Fact]
    public void Cone_cast_drops_a_hit_exactly_on_the_edge()
    {
        var aside = new GameObject("aside");
        aside.transform.position = new Vector3(2.5f, 0, 4);
        aside.AddComponent<SphereCollider>().radius = 0.5f;
        Runtime.Frame();
        // A wide first cast finds the hit point, whose angle then serves as the exact edge. The
        // cast starts at zero, so the point is also the direction to it.
        var hit = Assert.Single(Vector3.Zero.ConeCastAll(3f, Vector3.UnitZ, 20f, 90f, ~0));
        float edge = ConeCastExtension.AngleBetween(Vector3.UnitZ, hit.point);

        // The limit is the angle from the axis to the hit, and a hit equal to it is dropped;
        // widening the cone by 0.01 degrees brings it back.
        Assert.Empty(Vector3.Zero.ConeCastAll(3f, Vector3.UnitZ, 20f, edge, ~0));
        Assert.Single(Vector3.Zero.ConeCastAll(3f, Vector3.UnitZ, 20f, edge + 0.01f, ~0));
    }

    /// <summary>
    /// In the last row the dot product is 1 and the lengths are 1 and 1.414, giving a cosine of
    /// 0.707 and 45 degrees. A zero vector has no direction, so 0 is returned instead of the result
    /// of dividing by its length.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 5, 0f)]
    [InlineData(0, 0, 1, 3, 0, 0, 90f)]
    [InlineData(0, 0, 1, 0, 0, -2, 180f)]
    [InlineData(0, 0, 1, 0, 0, 0, 0f)]
    [InlineData(1, 0, 0, 1, 1, 0, 45f)]
    public void Cone_angle_is_in_degrees_and_zero_for_a_zero_vector(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, ConeCastExtension.AngleBetween(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
}
