/*
 * Exercises the slingshot: its predicted trajectory, the band and pouch physics, the shot cycle,
 * seats on a thrown item, the power switch and the point where the loading handle lies. Sling
 * builds a complete loaded device and Crate mounts an item in its pouch, optionally with a seat. A
 * shot runs on from Activate over later frames: the item leaves after about a quarter of a second,
 * a sitter is thrown off about half a second after that, and with auto load the pouch locks again
 * after roughly three and a quarter seconds. Runtime.Frames counts sixtieths of a second, so the
 * frame counts in the tests are positions on that timeline. CalculateTrajectory and LoadPoint are
 * static and are tested without a rig.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Ragdolls;
using Keldra.Core;

namespace Game.Tests.Devices.Lab;

public class SlingshotTests : GameFixture
{
    sealed class Rig
    {
        public Slingshot sling = null!;
        /// <summary>
        /// Null when the rig is built without a part, which is the case where the camera zone does
        /// not apply.
        /// </summary>
        public BuildingPart? part;
        public Transform camera = null!;
        public MountSlot slot = null!;
        public Rigidbody pouch = null!;
    }

    /// <summary>
    /// A slingshot at the origin shooting along +Z at 45 degrees: the pouch rests at (0, 1, −1) and the attraction
    /// point is (0, 2, 0); the mount slot sits on the pouch.
    /// </summary>
    static Rig Sling(bool withPart = true, bool placed = true, Vector3? cameraAt = null)
    {
        var eye = new GameObject("Main Camera");
        // By default about 3.4 units from the origin, inside the prediction radius of 6, so the
        // trajectory shows unless a test moves the camera.
        eye.transform.position = cameraAt ?? new Vector3(0f, 1.6f, -3f);
        var cam = eye.AddComponent<Camera>();
        cam.tag = "MainCamera";

        var go = new GameObject("Slingshot");
        // Inactive until every reference is set, so that the components wake fully wired.
        go.SetActive(false);
        BuildingPart? part = null;
        if (withPart)
        {
            part = go.AddComponent<BuildingPart>();
            part.m_State = placed ? BuildingPart.StateType.PLACED : BuildingPart.StateType.PREVIEW;
        }
        var frame = new GameObject("Frame");
        frame.transform.SetParent(go.transform, false);
        // The frame covers x from 0.9 to 1.1, to the side of the shot, which runs in the plane x =
        // 0; it gives sitters something to collide with without blocking the item.
        frame.transform.localPosition = new Vector3(1f, 0.5f, 0f);
        frame.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 0.2f);

        var pouch = new GameObject("Fastening");
        pouch.transform.SetParent(go.transform, false);
        pouch.transform.localPosition = new Vector3(0f, 1f, -1f);
        var body = pouch.AddComponent<Rigidbody>();
        // The pouch starts held in place, matching a loaded slingshot. With gravity off and a mass
        // of 1, a freed pouch's velocity change equals the impulse it gets, which the pull test
        // relies on.
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 1f;
        var pouchShape = new GameObject("PouchShape");
        pouchShape.transform.SetParent(pouch.transform, false);
        pouchShape.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.04f, 0.3f);
        var slotGo = new GameObject("PouchSlot");
        slotGo.transform.SetParent(pouch.transform, false);
        slotGo.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var slot = slotGo.AddComponent<MountSlot>();
        slot.mountPoint = slotGo.transform;
        slot.forceKinematic = true;

        var sling = go.AddComponent<Slingshot>();
        sling.fastening = pouch.transform;
        sling.fasteningRB = body;
        sling.slot = slot;
        sling.attracktPoint = Point(go.transform, "AttractPoint", new Vector3(0f, 2f, 0f));
        sling.mountPoint1 = Point(go.transform, "MountPoint1", new Vector3(-1f, 2f, 0f));
        sling.mountPoint2 = Point(go.transform, "MountPoint2", new Vector3(1f, 2f, 0f));
        sling.fasteningPoint1 = Point(pouch.transform, "FasteningPoint1", new Vector3(-0.2f, 0f, 0f));
        sling.fasteningPoint2 = Point(pouch.transform, "FasteningPoint2", new Vector3(0.2f, 0f, 0f));
        sling.line = new GameObject("Band").AddComponent<LineRenderer>();
        sling.line.transform.SetParent(go.transform, false);
        sling.predictionVisibilityPoint = go.transform;
        sling.predictionVisibilityRadius = 6f;
        sling.shotPredictionLine = new GameObject("ShotPredictionLine");
        sling.shotPredictionLine.transform.SetParent(go.transform, false);
        var dot = new GameObject("PredictionSegment");
        dot.transform.SetParent(go.transform, false);
        // An inactive template for the dots; the live ones are found in the slingshot's segments
        // list.
        dot.SetActive(false);
        sling.predictionSegment = dot;
        sling.predictionHitPoint = new GameObject("PredictionHitPoint");
        sling.predictionHitPoint.transform.SetParent(sling.shotPredictionLine.transform, false);
        sling.predictionHitPoint.SetActive(false);
        // Acts as a launch speed, not a force: the shot test expects a crate of mass 10 to leave
        // at about 10 units a second.
        sling.shotForce = 10f;
        sling.lever = Point(go.transform, "Lever", new Vector3(1.2f, 0f, -1f));
        go.SetActive(true);
        Runtime.Frames(1);
        return new Rig { sling = sling, part = part, camera = eye.transform, slot = slot, pouch = body };
    }

    /// <summary>
    /// Attaches without keeping the world position, so local is an offset from the parent, here
    /// either the slingshot or the pouch.
    /// </summary>
    static Transform Point(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>
    /// Mounts a crate in the pouch. A negative seatBrake means no seat. The seat has to exist
    /// before Mount, because mounting raises the limits of the seats it finds at once.
    /// </summary>
    static Mountable Crate(Rig rig, float mass = 10f, float seatBrake = -1f)
    {
        var go = new GameObject("Crate");
        if (seatBrake >= 0f)
        {
            var seatGo = new GameObject("Seat");
            seatGo.transform.SetParent(go.transform, false);
            var seat = seatGo.AddComponent<SitdownInterface>();
            seat.brakeForce = seatBrake;
            // Half the force, so that the two limits differ before mounting and a test can tell
            // which value each one comes back to.
            seat.brakeTorque = seatBrake * 0.5f;
        }
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        shape.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        shape.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        var item = go.AddComponent<Mountable>();
        item.type = "Crate";
        rig.slot.Mount(item, 0f);
        return item;
    }

    /// <summary>
    /// Dots are hidden by deactivating them, not by shrinking the list, so the list's length says
    /// nothing about what is visible.
    /// </summary>
    static int ActiveDots(Rig rig) => rig.sling.segments.Count(s => s.activeSelf);

    /// <summary>
    /// With nothing to hit, the walk must match free flight. Z has no acceleration, so a point's
    /// time is Z / 8; at Z = 8 that is one second, and the expected height is 50 + 6 − 4.905 =
    /// 51.095.
    /// </summary>
    [Fact]
    public void The_trajectory_follows_the_thrown_arc_in_an_empty_scene()
    {
        var points = new List<Vector3>();
        var start = new Vector3(0f, 50f, 0f);
        var v0 = new Vector3(0f, 6f, 8f);
        Assert.True(Slingshot.CalculateTrajectory(start, v0, 1f, 40f, 9.81f, 1000, out var hit, points, out var normal));
        Assert.Equal(start, points[0]);
        Assert.True(points.Count > 20);
        for (int i = 1; i < points.Count; i++)
        {
            float t = points[i].Z / 8f;
            // Stepped at a hundredth of a second, the walk drifts from the closed form by about g·dt/2 per second.
            Assert.Equal(50f + 6f * t - 0.5f * 9.81f * t * t, points[i].Y, 0.06f * t + 0.01f);
            Assert.True(Vector3.Distance(points[i], points[i - 1]) >= 1f - 1e-4f);
        }
        // The walk stops once a step passes the maximum distance; the last point kept lies within it.
        Assert.InRange(Vector3.Distance(points[^1], start), 39f, 40f);
        // When nothing is struck the call still succeeds, giving the last kept point as the hit
        // and straight up as the normal.
        Assert.Equal(points[^1], hit);
        Assert.Equal(Vector3.UnitY, normal);
    }

    /// <summary>
    /// The wall is centred at z = 6 and 0.2 thick, so its near face is at 5.9. The trigger zone
    /// around z = 3 lies across the path and must be passed through, otherwise the hit would come
    /// near 2.75.
    /// </summary>
    [Fact]
    public void The_trajectory_ends_on_a_wall_with_its_normal()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 50f, 6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.2f);
        var trigger = new GameObject("Zone");
        trigger.transform.position = new Vector3(0f, 50f, 3f);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(10f, 10f, 0.5f);
        // Gives physics time to register the new colliders before the trajectory is tested against
        // them.
        Runtime.Frames(2);
        var points = new List<Vector3>();
        Assert.True(Slingshot.CalculateTrajectory(new Vector3(0f, 50f, 0f), new Vector3(0f, 2f, 8f), 1f, 100f, 9.81f, 1000, out var hit, points, out var normal));
        Assert.Equal(5.9f, hit.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, normal) < 1e-4f);
        // The hit itself closes the list, so the drawn arc reaches the wall instead of stopping at
        // the last spaced point.
        Assert.Equal(hit, points[^1]);
    }

    /// <summary>
    /// 0.099 sits just under the limit of 0.1. The result is false, yet the outputs remain usable:
    /// the hit is the start and the normal points up.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.099f)]
    public void A_launch_slower_than_a_tenth_has_no_trajectory(float speed)
    {
        // Filled beforehand to show that the call clears old points, leaving the start alone in
        // the list.
        var points = new List<Vector3> { Vector3.One, Vector3.One };
        var start = new Vector3(1f, 2f, 3f);
        Assert.False(Slingshot.CalculateTrajectory(start, new Vector3(0f, 0f, speed), 1f, 100f, 9.81f, 1000, out var hit, points, out var normal));
        Assert.Equal(new[] { start }, points);
        Assert.Equal(start, hit);
        Assert.Equal(Vector3.UnitY, normal);
    }

    [Fact]
    public void The_dots_and_marker_show_inside_the_zone_and_hide_outside_it()
    {
        var floor = new GameObject("Floor");
        // A box one unit high centred at −0.5 puts the floor's top at y = 0, so heights can be
        // read directly.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var rig = Sling();
        Runtime.Frames(2);
        Assert.True(ActiveDots(rig) > 5);
        var marker = rig.sling.predictionHitPoint!.transform;
        Assert.True(marker.gameObject.activeSelf);
        // On the floor, lifted a quarter off it along the surface normal.
        Assert.Equal(0.25f, marker.position.Y, 2);
        Assert.True(marker.position.Z > 3f);
        // Dots must lie ahead of the attraction point at z = 0 and above the floor, so none is
        // drawn between the pouch and the frame.
        foreach (var dot in rig.sling.segments.Where(s => s.activeSelf)) Assert.True(dot.transform.position.Z > 0f && dot.transform.position.Y > 0f);

        // 6.2 units away horizontally, just beyond the radius of 6.
        rig.camera.position = new Vector3(6.2f, 1.6f, 0f);
        Runtime.Frames(1);
        Assert.Equal(0, ActiveDots(rig));
        Assert.False(marker.gameObject.activeSelf);
        // Height does not count: the horizontal distance is √32, about 5.66, which is inside 6,
        // although the camera is 30 units up.
        rig.camera.position = new Vector3(4f, 30f, 4f);
        Runtime.Frames(1);
        Assert.True(ActiveDots(rig) > 5);
    }

    /// <summary>
    /// The camera is about 70 units away, so a zone check would hide everything. A launch speed of
    /// 0.05 then falls below the trajectory's limit of 0.1, and this must clear the dots already
    /// shown as well as the marker.
    /// </summary>
    [Fact]
    public void A_slingshot_that_is_no_part_shows_its_trajectory_wherever_the_camera_is()
    {
        var rig = Sling(withPart: false, cameraAt: new Vector3(50f, 2f, 50f));
        Runtime.Frames(2);
        Assert.True(ActiveDots(rig) > 5);
        rig.sling.shotForce = 0.05f;
        Runtime.Frames(1);
        Assert.Equal(0, ActiveDots(rig));
        Assert.False(rig.sling.predictionHitPoint!.activeSelf);
    }

    /// <summary>
    /// The order decides the drawn shape: from one anchor to the near side of the pouch, across it,
    /// and out to the other anchor. Swapping the two middle points would cross the band.
    /// </summary>
    [Fact]
    public void The_band_runs_anchor_pouch_pouch_anchor()
    {
        var rig = Sling();
        Runtime.Frames(1);
        var s = rig.sling;
        Assert.Equal(new[] { s.mountPoint1!.position, s.fasteningPoint1!.position, s.fasteningPoint2!.position, s.mountPoint2!.position }, s.points);
        Assert.Equal(4, s.line!.positionCount);
        Assert.Equal(s.fasteningPoint2.position, s.line.GetPosition(2));
    }

    [Fact]
    public void A_free_pouch_is_pulled_past_the_slack_and_damped_each_physics_step()
    {
        // Makes a physics step as long as a frame, so each Runtime.Frames(1) runs one step and the
        // velocity can be predicted exactly.
        Time.fixedDeltaTime = 1f / 60f;
        var rig = Sling();
        rig.sling.force = 4f;
        rig.sling.length = 0.5f;
        rig.sling.locked = false;
        rig.pouch.isKinematic = false;
        // The velocity one step should add, read from the current pouch position, so it must be
        // called before the frame runs. At first the distance is √2, the stretch beyond the slack
        // of 0.5 is 0.914, and 0.914 × 4 / 60 gives about 0.061.
        Vector3 Pull()
        {
            var d = rig.sling.attracktPoint!.position - rig.pouch.position;
            return Vector3.Normalize(d) * MathF.Max(d.Length() - 0.5f, 0f) * 4f * Time.fixedDeltaTime;
        }
        // The pull is a force the next step applies, the damping acts on the velocity the pouch has then:
        // a step gives v' = 0.95 v + pull, on a 1 kg pouch.
        var first = Pull();
        Runtime.Frames(1);
        // The pouch was at rest, so damping had nothing to act on and the velocity equals the
        // pull.
        Assert.True(Vector3.Distance(first, rig.pouch.velocity) < 1e-3f);
        var v1 = rig.pouch.velocity;
        var second = Pull();
        Runtime.Frames(1);
        Assert.True(Vector3.Distance(0.95f * v1 + second, rig.pouch.velocity) < 1e-3f);
        // Locking makes the pouch kinematic again, which ends the pull.
        rig.sling.Lock();
        Runtime.Frames(1);
        Assert.True(rig.pouch.isKinematic);
    }

    /// <summary>
    /// An unlocked pouch counts as not loaded. Activate then starts no shot, but the global
    /// Activated event is still raised once, so listeners cannot take that event as proof of a
    /// shot.
    /// </summary>
    [Fact]
    public void A_shot_is_refused_unless_loaded_but_the_activation_is_still_told()
    {
        var rig = Sling();
        int told = 0;
        EventsManager<GameActions>.AddListener<IActivatable>(GameActions.Activated, _ => told++);
        rig.sling.locked = false;
        rig.sling.Activate();
        Runtime.Frames(1);
        Assert.False(rig.sling.shooting);
        Assert.False(rig.sling.IsActive);
        Assert.Equal(1, told);
    }

    /// <summary>
    /// A minimal device to ride on the thrown item; its flag shows whether the launch activated it.
    /// The event accessors are empty, so subscribing to it has no effect.
    /// </summary>
    sealed class Switch : Behaviour, IActivatable
    {
        public bool on;
        public bool IsActive => on;
        public void Activate() => on = true;
        public void Deactivate() => on = false;
        public event Action<IActivatable>? OnActivate { add { } remove { } }
        public Transform? activatePoint => transform;
    }

    /// <summary>
    /// The checks come 16 frames in, right after the release at about 15, before gravity has taken
    /// much off the speed. An impulse of 10 on this crate of mass 10 would give a speed of 1, so
    /// the lower bound of 9 shows that mass does not reduce the launch.
    /// </summary>
    [Fact]
    public void A_shot_launches_the_item_at_the_shot_speed_switches_it_on_and_empties_the_slot()
    {
        var rig = Sling();
        var item = Crate(rig);
        var device = item.gameObject.AddComponent<Switch>();
        IActivatable? raised = null;
        ((IActivatable)rig.sling).OnActivate += a => raised = a;
        rig.sling.Activate();
        Assert.True(rig.sling.shooting);
        // Raised inside the Activate call, before any frame runs, with the slingshot itself as the
        // argument.
        Assert.Same(rig.sling, raised);
        Runtime.Frames(16);
        Assert.Null(rig.slot.mountedItem);
        Assert.Null(item.transform.parent);
        Assert.True(device.on);
        var body = item.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        var direction = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        Assert.InRange(Vector3.Dot(body.velocity, direction), 9f, 10.2f);
        Assert.InRange(Math.Abs(body.velocity.X), 0f, 0.3f);
    }

    /// <summary>
    /// Checkpoints at 30, 180 and 210 frames: at half a second the pouch is free, at three seconds
    /// the shot is still under way, and at three and a half it is over and locked. The shooting
    /// flag covers the reload too, not just the launch.
    /// </summary>
    [Fact]
    public void With_auto_load_the_pouch_comes_back_and_locks_after_about_three_and_a_quarter_seconds()
    {
        var rig = Sling();
        var rest = rig.sling.fastening!.localPosition;
        rig.sling.Activate();
        Runtime.Frames(30);
        Assert.False(rig.sling.locked);
        Runtime.Frames(150);
        Assert.True(rig.sling.shooting);
        Runtime.Frames(30);
        Assert.False(rig.sling.shooting);
        Assert.True(rig.sling.locked);
        Assert.True(rig.pouch.isKinematic);
        // The pouch must come back to where it rested, within a small tolerance, or each shot
        // would start from a slightly different place.
        Assert.True(Vector3.Distance(rest, rig.sling.fastening.localPosition) < 0.05f);
        // Shows that the automatic reload leaves the slingshot ready to fire again without a call
        // to Lock.
        rig.sling.Activate();
        Assert.True(rig.sling.shooting);
    }

    /// <summary>
    /// Without the reload, shooting ends within half a second but the pouch stays unlocked, so a
    /// further Activate is refused. Lock counts immediately: the next Activate succeeds in the same
    /// frame.
    /// </summary>
    [Fact]
    public void Without_auto_load_the_pouch_stays_free_until_locked()
    {
        var rig = Sling();
        rig.sling.autoLoad = false;
        rig.sling.Activate();
        Runtime.Frames(30);
        Assert.False(rig.sling.shooting);
        Assert.False(rig.sling.locked);
        rig.sling.Activate();
        Assert.False(rig.sling.shooting);
        rig.sling.Lock();
        rig.sling.Activate();
        Assert.True(rig.sling.shooting);
    }

    [Fact]
    public void Seats_of_a_mounted_item_hold_their_sitter_and_throw_it_off_limp_after_the_shot()
    {
        var rig = Sling();
        var item = Crate(rig, seatBrake: 300f);
        var seat = item.GetComponentInChildren<SitdownInterface>()!;
        // Mounting has already replaced the limits of 300 and 150 with 10000, so the sitter is not
        // shaken loose by the launch.
        Assert.Equal(10000f, seat.brakeForce);
        Assert.Equal(10000f, seat.brakeTorque);

        var mateGo = new GameObject("Mate");
        var mate = mateGo.AddComponent<Teammate>();
        var limbGo = new GameObject("Limb");
        limbGo.transform.SetParent(mateGo.transform, false);
        var limb = limbGo.AddComponent<Rigidbody>();
        limb.useGravity = false;
        var limbShape = limbGo.AddComponent<SphereCollider>();
        mate.ragdollPuppet = mateGo.AddComponent<ActiveRagdoll>();
        var sit = mateGo.AddComponent<TB_SitDown>();
        sit.teammate = mate;
        Runtime.Frames(1);
        Assert.True(seat.SitDown(sit));
        // Set by hand because the test calls the seat directly, and the sitter's own side has to
        // agree that it is seated.
        sit.sitting = true;
        sit.sitdownTarget = seat;
        // Only the slingshot may stand the rig's teammate up: its own behaviour selection stays off.
        mate.enabled = false;
        var frameShape = rig.sling.transform.Find("Frame")!.GetComponent<Collider>()!;
        // While seated on a mounted item, the sitter's limbs pass through the slingshot's frame
        // and cannot catch on it during the launch.
        Assert.True(Physics.GetIgnoreCollision(limbShape, frameShape));

        rig.sling.Activate();
        // 15 frames bring the item to its release and 24 more are 0.4 seconds of flight, in which
        // the sitter must still be seated and not limp.
        Runtime.Frames(15 + 24);
        Assert.Same(sit, seat.sitter);
        Assert.Equal(RagdollState.Alive, mate.ragdollPuppet.state);
        Runtime.Frames(6);
        // The ragdoll goes limp first; the seat is checked as empty two frames later. Limits and
        // collisions are restored by then as well.
        Assert.Equal(RagdollState.Dead, mate.ragdollPuppet.state);
        Runtime.Frames(2);
        Assert.Null(seat.sitter);
        Assert.False(Physics.GetIgnoreCollision(limbShape, frameShape));
        // Both limits come back to the force the seat had before mounting.
        Assert.Equal(300f, seat.brakeForce);
        Assert.Equal(300f, seat.brakeTorque);
        var seatBody = item.GetComponent<Rigidbody>()!;
        // The sitter carries on with the item's motion: fast, and within 2 units a second of the
        // crate, instead of dropping from a standstill.
        Assert.True(limb.velocity.Length() > 5f);
        Assert.True(Vector3.Distance(limb.velocity, seatBody.velocity) < 2f);
        // About two seconds later the ragdoll has recovered by itself.
        Runtime.Frames(125);
        Assert.Equal(RagdollState.Alive, mate.ragdollPuppet.state);
    }

    /// <summary>
    /// The seat changes hands during the shot. The throw-off applies to whoever sat there when the
    /// shot began, so the newcomer stays, while the seat's limits are restored regardless of the
    /// missing sitter.
    /// </summary>
    [Fact]
    public void A_sitter_gone_before_the_release_is_left_alone_and_the_seat_gets_its_limits_back()
    {
        var rig = Sling();
        var item = Crate(rig, seatBrake: 250f);
        var seat = item.GetComponentInChildren<SitdownInterface>()!;
        var mateGo = new GameObject("Mate");
        var mate = mateGo.AddComponent<Teammate>();
        var sit = mateGo.AddComponent<TB_SitDown>();
        sit.teammate = mate;
        Runtime.Frames(1);
        seat.SitDown(sit);
        rig.sling.Activate();
        Runtime.Frames(20);
        seat.StandUp(sit);
        EngineObject.Destroy(mateGo);
        // Someone else sits down before the release: the launch throws nobody off.
        var otherGo = new GameObject("Other");
        var other = otherGo.AddComponent<TB_SitDown>();
        other.teammate = otherGo.AddComponent<Teammate>();
        Runtime.Frames(1);
        // Keeps the teammate's own behaviour from standing it up, so an empty seat at the end
        // could be blamed on the slingshot.
        other.teammate.enabled = false;
        Assert.True(seat.SitDown(other));
        // This is 61 frames after Activate, well past the moment around frame 45 when a sitter
        // would be thrown off.
        Runtime.Frames(40);
        Assert.Same(other, seat.sitter);
        Assert.Equal(250f, seat.brakeForce);
        Assert.Equal(250f, seat.brakeTorque);
    }

    /// <summary>
    /// The arrow angle is spread evenly over the range by index: of three speeds, index 1 lies
    /// halfway between 60 and −60, at 0. Each interaction moves one index on and wraps after the
    /// last, giving 14, then 6, then 10.
    /// </summary>
    [Fact]
    public void The_power_switch_starts_at_the_second_speed_wraps_and_turns_its_arrow()
    {
        var rig = Sling();
        var go = new GameObject("PowerSwitch");
        go.SetActive(false);
        var arrow = new GameObject("Arrow").transform;
        arrow.SetParent(go.transform, false);
        var power = go.AddComponent<SlingshotPowerSwitcher>();
        power.slingshot = rig.sling;
        power.arrow = arrow;
        power.arrowRange = new Vector2(60f, -60f);
        power.powerSettings = [6f, 10f, 14f];
        go.SetActive(true);
        Runtime.Frames(1);
        Assert.Equal(10f, rig.sling.shotForce);
        Assert.Equal(0f, QuaternionUtil.ToEuler(power.targetArrowRot).Z, 2);
        var expected = new[] { (14f, -60f), (6f, 60f), (10f, 0f) };
        foreach (var (speed, angle) in expected)
        {
            power.OnInteract(null);
            Assert.Equal(speed, rig.sling.shotForce);
            // The speed changes at once but the arrow turns towards its target over time, so the
            // angle is read 1.5 seconds later.
            Runtime.Frames(90);
            float z = QuaternionUtil.ToEuler(arrow.localRotation).Z;
            // Both sides are brought into 0 to 360 before comparing, so −60 and 300 count as the
            // same angle.
            Assert.Equal((angle + 360f) % 360f, (z + 360f) % 360f, 0);
        }
    }

    /// <summary>
    /// With one speed the index range is zero, so spreading the arrow by index / (count − 1) would
    /// divide by zero; the arrow takes the start of its range, 30, instead. With no speeds the
    /// slingshot keeps the 10 it was built with.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_power_switch_with_fewer_than_two_speeds_warns_and_never_divides_by_zero(int count)
    {
        var rig = Sling();
        var warnings = new List<string>();
        EngineLog.MessageLogged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        var go = new GameObject("PowerSwitch");
        go.SetActive(false);
        var power = go.AddComponent<SlingshotPowerSwitcher>();
        power.slingshot = rig.sling;
        power.arrow = new GameObject("Arrow").transform;
        power.arrowRange = new Vector2(30f, -30f);
        power.powerSettings = count == 1 ? [7f] : [];
        go.SetActive(true);
        Runtime.Frames(1);
        power.SwitchPower();
        Assert.Equal(count == 1 ? 7f : 10f, rig.sling.shotForce);
        // Exactly one warning, even though both the start-up and SwitchPower met the short list.
        Assert.Single(warnings);
        if (count == 1) Assert.Equal(30f, QuaternionUtil.ToEuler(power.targetArrowRot).Z, 2);
    }

    /// <summary>
    /// The line starts at (0, 1, −1) and runs diagonally along +X and −Z. It meets the plane x =
    /// 0.3 at z = −1.3, a distance of 0.3 × √2 ≈ 0.42, well within the range of 0 to 2.
    /// </summary>
    [Fact]
    public void The_handle_lies_on_the_load_line_where_the_cameras_side_plane_crosses_it()
    {
        // The camera looks along +Z from x = 0.3: its right is +X, so the plane is x = 0.3.
        var p = SlingshotFastening.LoadPoint(new Vector3(0.3f, 1f, 0f), Vector3.UnitX, new Vector3(0f, 1f, -1f), Vector3.Normalize(new Vector3(1f, 0f, -1f)), new Vector2(0f, 2f));
        Assert.NotNull(p);
        Assert.Equal(0.3f, p!.Value.X, 4);
        Assert.Equal(-1.3f, p.Value.Z, 4);
        // The plane x = 5 would be met about 7.07 along the line, so the result is held at the
        // range's far end, 1.
        var clamped = SlingshotFastening.LoadPoint(new Vector3(5f, 1f, 0f), Vector3.UnitX, new Vector3(0f, 1f, -1f), Vector3.Normalize(new Vector3(1f, 0f, -1f)), new Vector2(0f, 1f));
        Assert.Equal(1f, Vector3.Distance(clamped!.Value, new Vector3(0f, 1f, -1f)), 4);
        // This line runs along −Z, parallel to the plane, so there is no crossing to return.
        Assert.Null(SlingshotFastening.LoadPoint(Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, -1f), -Vector3.UnitZ, new Vector2(0f, 1f)));
        // The crossing lies behind the line's start, at about −1.41. Unlike one too far ahead, it
        // is not clamped but gives null.
        Assert.Null(SlingshotFastening.LoadPoint(new Vector3(-1f, 1f, 0f), Vector3.UnitX, new Vector3(0f, 1f, -1f), Vector3.Normalize(new Vector3(1f, 0f, -1f)), new Vector2(0f, 1f)));
    }
}
