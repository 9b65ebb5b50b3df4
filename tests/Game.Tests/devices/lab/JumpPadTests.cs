/*
 * Exercises two launching devices: the AirJumper pad and the Jumper spring plate. A pad is driven
 * by JumpEvent messages on the EventBus, sent when a JumpColliderHandler on its trigger child is
 * entered, so some tests dispatch the event by hand, some call the handler, and two let a crate
 * fall on a pad set down through the placer. The plate pushes the bodies it has recorded as
 * touching it when it is used. Waits are counted in frames at 60 to the second, and objects are
 * built and wired before the first frame runs.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Utility.EventBusSystem.EventBus;
using Game.Tests.building.package.placer;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Game.Tests.Devices.Lab;

public class JumpPadTests : GameFixture
{
    /// <summary>A placed pad on a still body, with its trigger on a child; bursting never starts unless asked.</summary>
    static AirJumper Pad(float chance = 0f, BuildingPart.StateType state = BuildingPart.StateType.PLACED)
    {
        // The object stays inactive while it is put together, so the pad wakes with its handler,
        // chance and part state already set. Activating it any earlier would start the pad half
        // wired.
        var go = new GameObject("Pad");
        go.SetActive(false);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BuildingPart>().m_State = state;
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(go.transform, false);
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        var pad = go.AddComponent<AirJumper>();
        pad.colliderHandler = trigger.AddComponent<JumpColliderHandler>();
        pad.chanceToDestroy = chance;
        // Fixes the random draw at 50, which makes bursting predictable: a chance of 0 lies below
        // it and never bursts, a chance of 100 lies above it and does.
        pad.draw = () => 50;
        go.SetActive(true);
        Runtime.Frames(1);
        return pad;
    }

    /// <summary>
    /// Hangs five units above the origin, where the pads stand, with gravity off. It neither falls
    /// nor reaches the trigger, so a change in velocity comes from the dispatched event. The mass
    /// of 3 shows that the expected gains do not depend on a mass of 1.
    /// </summary>
    static Rigidbody Ball(Vector3 velocity)
    {
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0f, 5f, 0f);
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 3f;
        body.velocity = velocity;
        return body;
    }

    /// <summary>
    /// The bounce speed is 1.5 times the incoming speed, held between 5 and 10, and the body gains
    /// 1.5 times that on top of what it has. For (3, -4, 0) the speed is 5, the bounce 7.5 and the
    /// gain 11.25; along the reflection (0.6, 0.8) that adds (6.75, 9), giving (9.75, 5). While
    /// bursting the bounds are 2.5 and 5, so landing at 10 gains 7.5 and leaves -2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false, 0f, 7.5f, 0f)]        // resting: straight up at the lower bound
    [InlineData(0f, -10f, 0f, false, 0f, 5f, 0f)]        // landing at 10: 15 clamped to 10, gaining 15
    [InlineData(0f, -4f, 0f, false, 0f, 5f, 0f)]         // 6 lies within the bounds: gains 9
    [InlineData(3f, -4f, 0f, false, 9.75f, 5f, 0f)]      // at an angle: along the reflection
    [InlineData(0f, 6f, 0f, false, 0f, 19.5f, 0f)]       // already rising: the reflection points down, so up it goes
    [InlineData(0f, 0f, 0f, true, 0f, 3.75f, 0f)]        // bursting: half the bounds
    [InlineData(0f, -10f, 0f, true, 0f, -2.5f, 0f)]
    public void A_body_gains_one_and_a_half_times_the_bounce_speed_within_bounds(float vx, float vy, float vz, bool bursting, float ex, float ey, float ez)
    {
        var pad = Pad();
        // Set directly, since the pad's chance of 0 would never begin a burst by itself.
        pad.isProcessDestroying = bursting;
        var ball = Ball(new Vector3(vx, vy, vz));
        EventBus.Dispatch(new JumpEvent(pad.colliderHandler!, ball));
        // Read with no frame run since the dispatch, so the subscriber must have changed the
        // velocity within that call. Rounding to two places absorbs float error from the
        // reflection.
        var v = ball.velocity;
        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2)));
    }

    /// <summary>
    /// All the pads listen on one bus, so each must compare the event's handler with its own before
    /// acting. The ball has no gravity, so a velocity still at exactly zero means that no pad
    /// touched it.
    /// </summary>
    [Fact]
    public void Other_pads_events_the_pads_own_body_and_a_pad_not_placed_bounce_nothing_and_a_missing_body_warns()
    {
        var pad = Pad();
        var other = Pad();
        var preview = Pad(state: BuildingPart.StateType.PREVIEW);
        var ball = Ball(Vector3.Zero);
        var log = CaptureLog();
        EventBus.Dispatch(new JumpEvent(other.colliderHandler!, pad.rigidBodyPart));
        EventBus.Dispatch(new JumpEvent(preview.colliderHandler!, ball));
        Assert.Equal(Vector3.Zero, ball.velocity);
        // The handler here is the pad's own and the pad is placed, so the event gets past those
        // checks and reaches the one for a missing body, which logs a warning and does not throw.
        EventBus.Dispatch(new JumpEvent(pad.colliderHandler!, null));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message == "Rigidbody is null");
    }

    /// <summary>
    /// Follows the burst through its two flags: isProcessDestroying is set by the bounce that
    /// starts it, isDestroy once the shrinking is over. The height is read beforehand because the
    /// final scale is 5% of the starting one.
    /// </summary>
    [Fact]
    public void A_burst_shrinks_the_pad_in_a_second_and_a_half_then_it_stops_bouncing_and_goes_two_seconds_later()
    {
        var pad = Pad(chance: 100f);
        float height = pad.transform.localScale.Y;
        EventBus.Dispatch(new JumpEvent(pad.colliderHandler!, Ball(Vector3.Zero)));
        Assert.True(pad.isProcessDestroying);
        // 95 frames are about 1.58 s, just past the 1.5 s of shrinking and well before the removal
        // two seconds later.
        Runtime.Frames(95);
        Assert.True(pad.isDestroy);
        Assert.Equal(0.05f * height, pad.transform.localScale.Y, 3);
        var late = Ball(Vector3.Zero);
        EventBus.Dispatch(new JumpEvent(pad.colliderHandler!, late));
        Assert.Equal(Vector3.Zero, late.velocity);
        // Kept in a local because the pad itself is about to be destroyed. The 115 frames that
        // follow bring the total to 210, or 3.5 s: 1.5 s of shrinking and 2 s of waiting.
        var go = pad.gameObject;
        Runtime.Frames(115);
        // A destroyed engine object may still be a live C# reference, so both the null comparison
        // and the object's own truth test are accepted as proof that it is gone.
        Assert.True(go == null || !go);
    }

    /// <summary>
    /// Subscribes beside the pad and calls the handler directly, so the count of events is exactly
    /// what the handler let through.
    /// </summary>
    [Fact]
    public void The_trigger_reports_a_plain_body_once_in_three_tenths_and_a_placed_part_each_time_but_a_preview_once()
    {
        var pad = Pad();
        var events = new List<JumpEvent>();
        EventBus.Subscribe<JumpEvent>(events.Add);
        var handler = pad.colliderHandler!;
        var ball = Ball(Vector3.Zero);
        var ballCollider = ball.GetComponent<Collider>()!;

        (BuildingPart part, Collider shape) Part(BuildingPart.StateType state)
        {
            // Away from the pad: only the calls below report them.
            var root = new GameObject("Crate");
            root.transform.position = new Vector3(20f, 5f, 0f);
            root.AddComponent<Rigidbody>().useGravity = false;
            var p = root.AddComponent<BuildingPart>();
            p.m_State = state;
            // The collider sits on a child while the body and the part are on the root, so the
            // handler has to look up the hierarchy to find what to report.
            var child = new GameObject("Shape");
            child.transform.SetParent(root.transform, false);
            return (p, child.AddComponent<BoxCollider>());
        }
        var (placed, placedShape) = Part(BuildingPart.StateType.PLACED);
        var (preview, previewShape) = Part(BuildingPart.StateType.PREVIEW);

        // All six calls fall in the same frame. The ball gives one event, the placed crate two and
        // the preview one, four in total; the ball's wait does not hold back the crates that come
        // after it.
        foreach (var c in new[] { ballCollider, ballCollider, placedShape, placedShape, previewShape, previewShape }) handler.OnTriggerEnter(c);
        var placedBody = placed.GetComponent<Rigidbody>();
        Assert.Equal(new[] { ball, placedBody, placedBody, preview.GetComponent<Rigidbody>() }, events.Select(e => e.rigidbody));

        // 20 frames are a third of a second, just over the 0.3 s wait, so the ball is reported
        // again as the fifth event.
        Runtime.Frames(20);
        handler.OnTriggerEnter(ballCollider);
        Assert.Equal(5, events.Count);
        Assert.Same(ball, events[^1].rigidbody);
    }

    /// <summary>A pad template for the placer: a flat box with the pad's trigger just above it.</summary>
    static BuildingPart PadTemplate() => PlacerWorld.Template("air_jumper", new Vector3(1.2f, 0.2f, 1.2f), part =>
    {
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(part.transform, false);
        // With a height of 0.2 around 0.3, the trigger covers 0.2 to 0.4 above the part's origin,
        // so a falling body meets it before it can settle on the box.
        trigger.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var shape = trigger.AddComponent<BoxCollider>();
        shape.isTrigger = true;
        shape.size = new Vector3(1.2f, 0.2f, 1.2f);
        var pad = part.gameObject.AddComponent<AirJumper>();
        pad.colliderHandler = trigger.AddComponent<JumpColliderHandler>();
        pad.chanceToDestroy = 0f;
    });

    /// <summary>
    /// The crate's centre starts 1.2 above the pad and its half height is 0.2, so its underside
    /// falls 0.6 before reaching the trigger's top at 0.4. That fall gives it the speed the bounce
    /// is worked out from.
    /// </summary>
    static Rigidbody DropOnto(BuildingPart pad)
    {
        var go = new GameObject("Crate");
        go.transform.position = pad.transform.position + new Vector3(0f, 1.2f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>The fastest the body rises over the frames: a bounce sends it up at several metres a second.</summary>
    static float FastestRise(Rigidbody body, int frames)
    {
        // Starting from zero means a body that just falls and lies still scores 0. Sampling after
        // each frame catches a bounce that is already over when the loop ends.
        float fastest = 0f;
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frames(1);
            fastest = MathF.Max(fastest, body.velocity.Y);
        }
        return fastest;
    }

    /// <summary>
    /// The ghost and the placed pad both carry an AirJumper. Losing the ghost must not take the
    /// placed pad's subscription with it, so the switch to another part comes first and the crate
    /// is dropped afterwards.
    /// </summary>
    [Fact]
    public void A_pad_placed_through_the_placer_still_bounces_once_the_placer_has_moved_on_to_another_part()
    {
        var world = new PlacerWorld();
        var template = PadTemplate();
        world.Manager.m_BuildingPartReferences.Add(template);
        var pad = world.PlaceAt(new Vector3(3f, 0f, 0f), template);
        // The placer's ghost of the pad goes with the change of part.
        world.Placer.SelectBuildingPart(world.Box);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        world.AimAt(new Vector3(-5f, 0f, 0f), 3);
        // Establishes that no preview pad is left in the scene, so the bounce measured below
        // belongs to the placed one.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<AirJumper>(), j => j.currentBuildingPart is { m_State: BuildingPart.StateType.PREVIEW });

        var crate = DropOnto(pad);
        // The message is built after the 90 frames have run, so a failure shows where the crate
        // ended up.
        Assert.True(FastestRise(crate, 90) > 3f, $"the crate lies at {crate.position}");
    }

    /// <summary>
    /// If a copy took over the original's subscription list, destroying the copy would unsubscribe
    /// the original. The count is therefore checked on both, and the original is then tried with a
    /// real crate.
    /// </summary>
    [Fact]
    public void A_copy_of_a_working_pad_starts_with_none_of_its_subscriptions_and_going_leaves_the_pad_bouncing()
    {
        var world = new PlacerWorld();
        var template = PadTemplate();
        world.Manager.m_BuildingPartReferences.Add(template);
        var pad = world.PlaceAt(new Vector3(3f, 0f, 0f), template);
        world.Placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        var jumper = pad.GetComponent<AirJumper>()!;
        Assert.Equal(1, jumper.subscriptions.Count);

        var copy = EngineObject.Instantiate(jumper, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(0, copy.subscriptions.Count);
        EngineObject.Destroy(copy.gameObject);
        // Lets the destruction and the clean-up that comes with it run before the original is
        // tested.
        Runtime.Frames(2);

        var crate = DropOnto(pad);
        Assert.True(FastestRise(crate, 90) > 3f, $"the crate lies at {crate.position}");
    }

    /// <summary>
    /// The root has a body and a part, as the reported crates of the earlier test do, so what rules
    /// a child out is its own trigger flag, MountSlot or SitdownInterface. Each case gets a fresh
    /// child to keep the three reasons apart.
    /// </summary>
    [Fact]
    public void Triggers_mount_slots_and_seats_are_not_reported()
    {
        var pad = Pad();
        var events = new List<JumpEvent>();
        EventBus.Subscribe<JumpEvent>(events.Add);
        var root = new GameObject("Board");
        root.AddComponent<Rigidbody>();
        root.AddComponent<BuildingPart>();
        foreach (var make in new Func<GameObject, Collider>[]
        {
            g => { var c = g.AddComponent<BoxCollider>(); c.isTrigger = true; return c; },
            g => { g.AddComponent<MountSlot>(); return g.AddComponent<BoxCollider>(); },
            g => { g.AddComponent<SitdownInterface>(); return g.AddComponent<BoxCollider>(); },
        })
        {
            var child = new GameObject("Child");
            child.transform.SetParent(root.transform, false);
            pad.colliderHandler!.OnTriggerEnter(make(child));
        }
        Assert.Empty(events);
    }

    /// <summary>A spring plate on a still body with a 12 kg box resting on it.</summary>
    static (Jumper plate, Rigidbody box) Plate()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 0.2f, 10f);
        var go = new GameObject("Jumper");
        go.transform.position = new Vector3(0f, 0.1f, 0f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var plate = new GameObject("Plate");
        plate.transform.SetParent(go.transform, false);
        plate.AddComponent<BoxCollider>().size = new Vector3(1f, 0.1f, 1f);
        var jumper = plate.AddComponent<Jumper>();
        jumper.force = 2700f;
        jumper.onScale = new Vector3(1f, 1.8f, 1f);
        var box = new GameObject("Box");
        // The plate is centred at 0.1 with a thickness of 0.1, so its top is at 0.15. The box's
        // underside starts at 0.2 and drops 0.05; the 60 frames at the end let it settle and be
        // recorded as touching.
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.6f);
        var body = box.AddComponent<Rigidbody>();
        body.mass = 12f;
        Runtime.Frames(60);
        return (jumper, body);
    }

    /// <summary>
    /// The rise is measured from the settled height over 20 frames, a third of a second. A second
    /// use in the middle must leave the running timer alone, or repeated presses would keep the
    /// plate up.
    /// </summary>
    [Fact]
    public void A_use_launches_what_lies_on_the_plate_about_a_metre_and_a_second_use_while_on_does_nothing()
    {
        var (plate, box) = Plate();
        Assert.Contains(box.gameObject, plate.collidedObjects);
        float start = box.position.Y;
        var log = CaptureLog();
        plate.OnInteract(null);
        Assert.True(plate.isOn);
        float highest = start;
        for (int i = 0; i < 20; i++)
        {
            Runtime.Frames(1);
            if (i == 5)
            {
                float timer = plate.onTimer;
                plate.OnInteract(null);
                // Compared with no frame in between, so a difference could only come from the
                // second call.
                Assert.Equal(timer, plate.onTimer);
            }
            highest = MathF.Max(highest, box.position.Y);
        }
        // Both uses are logged, the ignored one included: the message is written before the plate
        // checks whether it is already on.
        Assert.Equal(2, log.Count(l => l.Message == "Jumper Interact"));
        Assert.InRange(highest - start, 0.6f, 1.5f);
        Assert.True(plate.transform.localScale.Y > 1.5f);
        Runtime.Frames(240);
        Assert.False(plate.isOn);
        Assert.InRange(plate.transform.localScale.Y, 1f, 1.1f);
    }

    /// <summary>
    /// Covers a body that arrives after the use, which the push given at the moment of use cannot
    /// have reached.
    /// </summary>
    [Fact]
    public void What_lands_on_the_plate_while_it_is_on_is_pushed_at_once()
    {
        var (plate, box) = Plate();
        // At x = 3 the box is off the plate, which reaches 0.5, but still over the floor, which
        // reaches 5. The 30 frames let the plate notice that it left and drop it from
        // collidedObjects.
        box.position = new Vector3(3f, 0.5f, 0f);
        Runtime.Frames(30);
        Assert.DoesNotContain(box.gameObject, plate.collidedObjects);
        plate.OnInteract(null);
        // Put back above the plate straight after the use, so it lands within the 30 frames while
        // the plate is on. Falling gives no upward speed, so more than 2 has to come from the
        // push.
        box.position = new Vector3(0f, 0.8f, 0f);
        float rose = 0f;
        for (int i = 0; i < 30; i++)
        {
            Runtime.Frames(1);
            rose = MathF.Max(rose, box.velocity.Y);
        }
        Assert.True(rose > 2f, $"rising at {rose}");
    }
}
