/*
 * Tests the goal trigger with its confetti, the door-shedding container, the bush, the large fan
 * and the item physics switch. Small builders make each device in code, and the tests then call
 * its trigger, impact or on and off methods directly, without relying on real collisions. Results
 * are read straight after the call where the device acts at once, and after a number of frames, 60
 * to the second, where it works over time.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Engine.Effects;

namespace Game.Tests.Devices.Lab;

public class LabItemsTests : GameFixture
{
    /// <summary>
    /// Built inactive so that the trigger, particles, points and ability are in place when the goal
    /// wakes. The confetti object is an inactive template that the goal copies, one copy for each
    /// of the two points, so one score counts as two bursts.
    /// </summary>
    static (RugbyColliderHandler goal, GameObject confetti) Goal(TelekinesisAbility? ability = null)
    {
        var go = new GameObject("Goal");
        go.SetActive(false);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 0.5f);
        var goal = go.AddComponent<RugbyColliderHandler>();
        var confetti = new GameObject("Confetti");
        confetti.AddComponent<ParticleSystem>();
        confetti.SetActive(false);
        goal.particles = confetti;
        var left = new GameObject("Left").transform;
        left.position = new Vector3(-1f, 2f, 0f);
        var right = new GameObject("Right").transform;
        right.position = new Vector3(1f, 2f, 0f);
        goal.particlesPoints = new[] { left, right };
        goal.ability = ability;
        go.SetActive(true);
        Runtime.Frames(1);
        return (goal, confetti);
    }

    /// <summary>
    /// The collider is on a child and the part on the parent, so the goal must climb from the
    /// collider to the part it keeps in processedParts.
    /// </summary>
    static (BuildingPart part, Collider collider) Ball(string name = "Ball")
    {
        var go = new GameObject(name);
        var part = go.AddComponent<BuildingPart>();
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        return (part, shape.AddComponent<SphereCollider>());
    }

    /// <summary>
    /// Copies keep the template's name at the start, which the prefix match relies on. The template
    /// is inactive and so is not counted.
    /// </summary>
    static int Bursts() => EngineObject.FindObjectsByType<ParticleSystem>().Count(p => p.name.StartsWith("Confetti") && p.gameObject.activeInHierarchy);

    /// <summary>
    /// The part stays in processedParts from entering to leaving, so a second enter in between adds
    /// nothing. No frames run here, so the first two bursts are still alive when the next score
    /// brings the total to 4.
    /// </summary>
    [Fact]
    public void A_ball_through_the_goal_sets_off_the_confetti_once_until_it_leaves()
    {
        var (goal, _) = Goal();
        var ball = Ball();
        goal.OnTriggerEnter(ball.collider);
        goal.OnTriggerEnter(ball.collider);
        Assert.Equal(2, Bursts());
        Assert.Contains(ball.part, goal.processedParts);
        goal.OnTriggerExit(ball.collider);
        Assert.Empty(goal.processedParts);
        goal.OnTriggerEnter(ball.collider);
        Assert.Equal(4, Bursts());
    }

    /// <summary>
    /// An ignored ball must not be recorded in processedParts either. If the held one were, letting
    /// go of it inside the goal would not score until it had left and come back.
    /// </summary>
    [Fact]
    public void A_ball_held_by_telekinesis_slots_and_seats_are_ignored()
    {
        var ability = new GameObject("Player").AddComponent<TelekinesisAbility>();
        var (goal, _) = Goal(ability);
        var held = Ball("Held");
        ability.currentObject = held.part;
        goal.OnTriggerEnter(held.collider);
        var slotted = Ball("Slotted");
        slotted.collider.gameObject.AddComponent<MountSlot>();
        goal.OnTriggerEnter(slotted.collider);
        var seat = Ball("Seat");
        seat.collider.gameObject.AddComponent<SitdownInterface>();
        goal.OnTriggerEnter(seat.collider);
        Assert.Equal(0, Bursts());
        Assert.Empty(goal.processedParts);
        // Let go of it, it counts.
        ability.currentObject = null;
        goal.OnTriggerEnter(held.collider);
        Assert.Equal(2, Bursts());
    }

    /// <summary>
    /// The settings are changed on the template before PlayParticles, so the copies inherit them.
    /// Emission lasts 0.2 s and a particle 0.5 s, so all is over by about 0.7 s, well within the
    /// 300 frames, or 5 s.
    /// </summary>
    [Fact]
    public void The_confetti_removes_itself_when_it_stops()
    {
        var (goal, confetti) = Goal();
        var system = confetti.GetComponent<ParticleSystem>()!;
        var main = system.main;
        main.duration = 0.2f;
        main.loop = false;
        main.startLifetime = 0.5f;
        goal.PlayParticles();
        Assert.Equal(2, Bursts());
        Runtime.Frames(300);
        Assert.Equal(0, Bursts());
    }

    /// <summary>
    /// Doors and resting places are paired by index: door 0 goes to x = -1, door 1 to x = 1. The
    /// separate doors list lets a test go on looking at a door after the container has dropped it
    /// from its own.
    /// </summary>
    static WoodenContainer Container(out List<Rigidbody> doors)
    {
        var go = new GameObject("Container");
        go.SetActive(false);
        var container = go.AddComponent<WoodenContainer>();
        container.health = 2f;
        // No recovery, so damage adds up exactly from one hit to the next.
        container.recoverRate = 0f;
        doors = new List<Rigidbody>();
        for (int i = 0; i < 2; i++)
        {
            var door = new GameObject("Door" + i);
            door.transform.SetParent(go.transform, false);
            door.AddComponent<BoxCollider>();
            var body = door.AddComponent<Rigidbody>();
            body.isKinematic = true;
            doors.Add(body);
            container.doors.Add(body);
            var place = new GameObject("Fall" + i).transform;
            place.SetParent(go.transform, false);
            place.localPosition = new Vector3(i * 2f - 1f, 0.5f, 1.5f);
            container.positionsToStay.Add(place);
        }
        go.SetActive(true);
        Runtime.Frames(1);
        return container;
    }

    /// <summary>
    /// Emptying the bar of 2 drops one door and refills it. The first hit of 2 frees door 0; two
    /// hits of 1 free door 1, and the bar is refilled once more. With no door left, the last hit of
    /// 2 takes it to 0, where it stays.
    /// </summary>
    [Fact]
    public void Two_doors_take_two_full_health_bars_and_the_container_stays_at_zero_after()
    {
        var container = Container(out var doors);
        // A hit worth the whole bar: 2 damage at the threshold speed.
        container.Impact(ImpactType.Hit, 2f, container.forceThreshold, Vector3.Zero, Vector3.UnitZ, 1f, 1f);
        Assert.False(doors[0].isKinematic);
        Assert.Null(doors[0].transform.parent);
        Assert.True(doors[1].isKinematic);
        Assert.Equal(2f, container.Health);
        // The container stands at the origin, so the place's local position is also the world
        // position expected of the door after it is unparented.
        Assert.Equal(new Vector3(-1f, 0.5f, 1.5f), doors[0].transform.position);
        container.Impact(ImpactType.Hit, 1f, container.forceThreshold, Vector3.Zero, Vector3.UnitZ, 1f, 1f);
        Assert.True(doors[1].isKinematic);
        container.Impact(ImpactType.Hit, 1f, container.forceThreshold, Vector3.Zero, Vector3.UnitZ, 1f, 1f);
        Assert.False(doors[1].isKinematic);
        Assert.Equal(2f, container.Health);
        container.Impact(ImpactType.Hit, 2f, container.forceThreshold, Vector3.Zero, Vector3.UnitZ, 1f, 1f);
        Assert.Equal(0f, container.Health);
        Assert.Empty(container.doors);
    }

    /// <summary>
    /// The door and its place are given different turns, so taking the place's rotation along with
    /// its position would show up. Gravity is off, leaving the push as the source of the door's
    /// velocity.
    /// </summary>
    [Fact]
    public void A_falling_door_goes_to_its_place_keeping_its_own_turn_and_is_pushed_along_its_own_right()
    {
        var container = Container(out var doors);
        var door = doors[0];
        door.useGravity = false;
        door.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        container.positionsToStay[0].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Taken before the hit, as the world rotation to compare with once the door has lost its
        // parent.
        var turn = door.transform.rotation;

        container.Impact(ImpactType.Hit, 2f, container.forceThreshold, Vector3.Zero, Vector3.UnitZ, 1f, 1f);

        Assert.Equal(new Vector3(-1f, 0.5f, 1.5f), door.transform.position);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, door.transform.rotation)) > 0.9999f, "the door keeps its own turn");
        Runtime.Frames(2);
        // A quarter turn about Y takes +X to -Z. That is neither the world's right nor the +Z
        // handed to Impact, so a push along either of those would fail the check.
        var right = Vector3.Transform(Vector3.UnitX, turn);
        // Checked before normalizing, since a zero velocity would turn into NaN there and fail
        // with a misleading message.
        Assert.True(door.velocity.Length() > 0.1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(door.velocity), right) > 0.999f, "pushed along the door's own right");
    }

    /// <summary>
    /// A rise in the bush's timestamp marks a touch that was accepted. Over 660 frames these fall
    /// at frame 0 and near 300 and 600, so three are expected.
    /// </summary>
    [Fact]
    public void The_bush_rustles_at_most_once_in_five_seconds()
    {
        var go = new GameObject("Bush");
        var bush = go.AddComponent<BushPoint>();
        var leaves = new GameObject("Leaves").AddComponent<ParticleSystem>();
        var main = leaves.main;
        main.duration = 0.1f;
        main.loop = false;
        // Keeps the leaves from starting by themselves, so that isPlaying at frame 0 speaks for
        // the touch.
        main.playOnAwake = false;
        main.startLifetime = 0.3f;
        bush.particles = leaves;
        var toucher = new GameObject("Toucher").AddComponent<BoxCollider>();
        Runtime.Frames(1);
        // Touched every frame for 11 s: a rustle every 5 s and no more.
        var rustles = new List<int>();
        for (int frame = 0; frame < 660; frame++)
        {
            float before = bush.timestamp;
            bush.OnTriggerEnter(toucher);
            if (bush.timestamp > before) rustles.Add(frame);
            if (frame == 0) Assert.True(leaves.isPlaying);
            Runtime.Frames(1);
        }
        Assert.Equal(3, rustles.Count);
        Assert.Equal(0, rustles[0]);
        // A gap may be 301 frames rather than 300, because summed float frame times can fall just
        // short of 5 s and push the rustle to the next frame.
        Assert.All(rustles.Zip(rustles.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 300, 301));
    }

    /// <summary>
    /// The rotor, air and airflow objects are attached after the fan component but before the first
    /// frame, which is run here so that the tests begin with a started fan at rest.
    /// </summary>
    static LargeFan Fan(float acceleration = 2f, float deceleration = 4f)
    {
        var go = new GameObject("Fan");
        var fan = go.AddComponent<LargeFan>();
        fan.fan = new GameObject("Rotor").transform;
        fan.vfx = new GameObject("Air");
        fan.vfx.SetActive(false);
        fan.airflowPropagator = new GameObject("Airflow");
        fan.airflowPropagator.SetActive(false);
        fan.accelerationTime = acceleration;
        fan.decelerationTime = deceleration;
        Runtime.Frames(1);
        return fan;
    }

    /// <summary>
    /// Speed changes linearly up to 1000. After 65 frames, 1.08 s of the 2 s, it is about 542; by
    /// 125 frames it has stopped at exactly 1000. Running down takes 4 s, so 120 frames leave about
    /// 500 and 245 reach exactly 0.
    /// </summary>
    [Fact]
    public void The_rotor_spins_up_in_two_seconds_the_air_starts_a_second_after_and_it_runs_down_in_four()
    {
        var fan = Fan();
        fan.TurnOn();
        // 55 frames are 0.92 s, just short of the one-second delay of the air; the next 10 carry
        // it to 1.08 s.
        Runtime.Frames(55);
        Assert.False(fan.vfx!.activeSelf);
        Runtime.Frames(10);
        Assert.True(fan.vfx.activeSelf);
        Assert.True(fan.airflowPropagator!.activeSelf);
        Assert.InRange(fan.currentRotationSpeed, 500f, 560f);
        Runtime.Frames(60);
        Assert.Equal(1000f, fan.currentRotationSpeed);
        fan.TurnOff();
        Runtime.Frames(120);
        Assert.InRange(fan.currentRotationSpeed, 480f, 520f);
        Assert.False(fan.vfx.activeSelf);
        Runtime.Frames(125);
        Assert.Equal(0f, fan.currentRotationSpeed);
    }

    /// <summary>
    /// Turning off after half a second must cancel the start that is still pending. The check runs
    /// in each of 150 frames, past the moment the air was due, because a short burst would be
    /// missed by a single look at the end.
    /// </summary>
    [Fact]
    public void On_and_off_within_a_second_never_starts_the_air()
    {
        var fan = Fan();
        fan.TurnOn();
        Runtime.Frames(30);
        fan.TurnOff();
        for (int i = 0; i < 150; i++)
        {
            Runtime.Frames(1);
            Assert.False(fan.vfx!.activeSelf);
        }
    }

    /// <summary>
    /// With both times at zero the speed must jump to its target without dividing by the time,
    /// which could yield NaN and spoil the rotor's rotation.
    /// </summary>
    [Fact]
    public void Turning_off_for_good_stops_everything_at_once_and_zero_times_change_speed_at_once()
    {
        var fan = Fan(acceleration: 0f, deceleration: 0f);
        fan.TurnOn();
        Runtime.Frames(1);
        Assert.Equal(1000f, fan.currentRotationSpeed);
        // With the frame before, this makes 71 frames, past the one-second delay, so the air is
        // running and there is something for TurnOffPermanent to stop. Its effects are then read
        // with no frame in between.
        Runtime.Frames(70);
        fan.TurnOffPermanent();
        Assert.False(fan.active);
        Assert.Equal(0f, fan.currentRotationSpeed);
        Assert.False(fan.vfx!.activeSelf);
        Assert.False(fan.airflowPropagator!.activeSelf);
        fan.TurnOn();
        Runtime.Frames(1);
        fan.TurnOff();
        Runtime.Frames(1);
        Assert.Equal(0f, fan.currentRotationSpeed);
        Assert.False(float.IsNaN(fan.fan!.localRotation.W));
    }

    /// <summary>
    /// The component is added last, when both the root's body and the child's exist, so both can be
    /// found.
    /// </summary>
    [Fact]
    public void Item_physics_switches_every_body_of_the_item_both_ways()
    {
        var go = new GameObject("Item");
        go.AddComponent<Rigidbody>();
        var child = new GameObject("Bar");
        child.transform.SetParent(go.transform, false);
        child.AddComponent<Rigidbody>();
        var physics = go.AddComponent<ItemPhysics>();
        physics.DisablePhysics();
        // The count comes first because Assert.All passes on an empty list, which would hide
        // bodies that were not collected.
        Assert.Equal(2, physics.rigidbodies.Count);
        Assert.All(physics.rigidbodies, rb => Assert.True(rb.isKinematic));
        physics.EnablePhysics();
        Assert.All(physics.rigidbodies, rb => Assert.False(rb.isKinematic));
    }
}
