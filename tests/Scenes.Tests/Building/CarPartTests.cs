/*
 * Drives, strikes and pushes the catalogue's car in a real physics scene and checks which details
 * come off and how the car moves. World builds the floor and the manager, Place puts parts on it,
 * and a number of frames is run so that the car settles before anything acts on it. Damage is read
 * from the isDestroyed flags of the CarDetailDamageModel components. The jet tests share
 * CarWithJet and differ in assistMountedThrust, which decides whether thrust can move the parked
 * car.
 */
using System.Numerics;
using Engine;
using Engine.Vehicles;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

/// <summary>The catalogue's car placed on a floor: its hits, its details and what drives it, with real physics.</summary>
public class CarPartTests : ScenesFixture
{
    static BuildingManager World()
    {
        var floor = new GameObject("Floor");
        // The box is 1 m thick and centred at -0.5, so its top lies at height 0, where the parts
        // are placed.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        return PartTemplateBuilder.CreateManager();
    }

    static BuildingPart Place(BuildingManager manager, string id, Vector3 at, float yaw = 0f)
        => manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id)!, at, new Vector3(0f, yaw, 0f), Vector3.One)!;

    static IEnumerable<string> TornOff(IEnumerable<CarDetailDamageModel> details)
        => details.Where(d => d.isDestroyed).Select(d => d.gameObject.name);

    [Fact]
    public void Driving_into_a_wall_at_full_speed_tears_the_front_bumper_off_and_it_stays_behind_when_the_car_backs_away()
    {
        var manager = World();
        var car = Place(manager, "car", Vector3.Zero);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 16f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 1f);
        // Collected before the crash: a torn-off detail loses its parent and could no longer be
        // found below the car.
        var details = car.GetComponentsInChildren<CarDetailDamageModel>(true).ToList();
        Runtime.Frames(30);
        var controller = car.GetComponent<VehicleController>()!;
        controller.gasInput = 1f;
        // The wall's near face is at z = 15.5, so at 13 the car is about to hit. The gas stays on
        // for 30 more frames to carry the impact through; 600 caps the wait.
        Runtime.FramesUntil(() => car.transform.position.Z > 13f, 600);
        Runtime.Frames(30);
        controller.gasInput = 0f;

        var bumper = details.Single(d => d.gameObject.name == "BumperFront");
        Assert.True(bumper.isDestroyed, $"torn off: [{string.Join(", ", TornOff(details))}]");
        Assert.Null(bumper.transform.parent);
        Assert.DoesNotContain("BumperRear", TornOff(details));

        // With the car stopped at the wall, holding the brake input backs it away. A bumper still
        // attached would travel along and keep its distance.
        controller.brakeInput = 1f;
        Runtime.Frames(120);
        Assert.True(Vector3.Distance(bumper.transform.position, car.transform.position) > 1.5f);
        // The floor's top is at 0, so this range means that the bumper neither sank through the
        // floor nor was flung upwards.
        Assert.InRange(bumper.transform.position.Y, -0.05f, 1f);
    }

    [Fact]
    public void A_blow_too_slow_for_the_cars_own_hits_tears_off_the_detail_it_lands_on_through_the_cars_hit_receiver()
    {
        var manager = World();
        var car = Place(manager, "car", Vector3.Zero);
        var details = car.GetComponentsInChildren<CarDetailDamageModel>(true).ToList();
        Runtime.Frames(60);

        // A heavy tool head that deals its own hits, swung at the back of the car at a walking pace.
        var head = Primitives.Create(PrimitiveType.Sphere, new Color(0.5f, 0.5f, 0.5f), "Hammer Head");
        head.transform.position = new Vector3(0f, 0.45f, -3f);
        head.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
        head.AddComponent<SphereCollider>();
        var body = head.AddComponent<Rigidbody>();
        body.mass = 20f;
        // Without gravity the head keeps its height of 0.45 and reaches the bumper instead of
        // dropping to the floor.
        body.useGravity = false;
        var blow = head.AddComponent<ApplyDamage>();
        blow.rb = body;
        // By the sum given in the next test, 1000 × 2.5 / 1000 = 2.5, which is above the 1.5 a
        // detail holds.
        blow.impactStrength = 1000f;
        Runtime.Frames(1);
        const float speed = 2.5f;
        // Guards the premise: below this threshold the car's own collision damage stays out of it,
        // so the detail can only come off through the head's hit.
        Assert.True(speed < car.GetComponent<VehicleController>()!.collisionDamageThreshold);
        body.velocity = new Vector3(0f, 0f, speed);
        Runtime.Frames(60);


        Assert.Equal(new[] { "BumperRear" }, TornOff(details));
    }

    [Fact]
    public void A_hit_on_the_car_pushes_it_and_lighter_blows_than_a_detail_takes_leave_every_detail_on()
    {
        var manager = World();
        var car = Place(manager, "car", Vector3.Zero);
        var details = car.GetComponentsInChildren<CarDetailDamageModel>(true).ToList();
        Runtime.Frames(60);
        var receiver = car.GetComponent<CarHitImpactReceiver>()!;
        var own = Assert.IsType<VehicleCollisionDamage>(receiver.carController);
        Assert.Same(car.GetComponent<VehicleController>(), own.controller);
        // A point at the car's rear, in its local space. The push along +Z therefore drives the
        // car forwards, which the velocity check at the end relies on.
        var rear = car.transform.TransformPoint(new Vector3(0f, 0.5f, -1.8f));
        // force × speed / 1000 = 1.4: short of the 1.5 a detail holds, however often it comes.
        for (int i = 0; i < 5; i++)
        {
            receiver.Impact(ImpactType.Hit, 560f, 2.5f, rear, Vector3.UnitZ, 1f, 1f);
            Runtime.Frames(1);
        }
        // Five blows of 1.4 would add up to 7, so an empty list shows that hits are weighed one at
        // a time and not summed.
        Assert.Empty(TornOff(details));
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Z > 0f);
    }

    /// <summary>A catalogue jet mounted in the car's back slot, blowing backwards so that it pushes the car ahead.</summary>
    static (Car car, Device jet) CarWithJet(BuildingManager manager)
    {
        var car = Place(manager, "car", Vector3.Zero).GetComponent<Car>()!;
        // Placed 6 m to the side so that car and jet settle without touching before the jet is
        // mounted.
        var jet = Place(manager, "jet", new Vector3(6f, 0f, 0f));
        Runtime.Frames(30);
        var slot = car.GetComponentsInChildren<MountSlot>(true).Single(s => s.gameObject.name == "BackSlot");
        var mountable = jet.GetComponent<Mountable>()!;
        Assert.True(slot.IsFit(mountable));
        slot.Mount(mountable, 0f);
        Runtime.Frames(30);
        return (car, jet.GetComponent<Device>()!);
    }

    [Fact]
    public void A_running_jet_mounted_on_a_parked_car_starts_it_rolling_and_once_burnt_out_the_car_rolls_to_a_stop()
    {
        var manager = World();
        var (car, jet) = CarWithJet(manager);
        var start = car.transform.position;
        var controller = car.GetComponent<VehicleController>()!;
        jet.GetComponentInChildren<ActivatableProvider>()!.Activate();
        Runtime.Frames(10);
        Assert.True(car.HasActiveMountedDevice());
        Runtime.Frames(170);
        // The starting point in the car's local space: once the car has moved ahead it lies
        // behind, at negative Z. Negating it gives the distance covered forwards, even if the car
        // has turned a little.
        var ahead = car.transform.InverseTransformPoint(start);
        Assert.True(-ahead.Z > 1f, $"car from {start} to {car.transform.position}");

        Runtime.FramesUntil(() => !jet.IsActive, 600);
        Assert.False(jet.IsActive);
        // Nothing is left holding the gas: the car rolls out in neutral and stands.
        Assert.Equal(0f, controller.gasInput);
        // The cap is 1800 frames. Without thrust or gas only the car's own resistance slows it, so
        // the stop takes far longer than the start.
        Runtime.FramesUntil(() => car.carRigidbody!.velocity.Length() < 0.05f, 60 * 30);
        Assert.True(car.carRigidbody!.velocity.Length() < 0.05f, $"still at {car.carRigidbody.velocity.Length()} m/s");
    }

    [Fact]
    public void Without_the_start_up_assist_the_parked_cars_brakes_hold_it_against_the_jet()
    {
        var manager = World();
        var (car, jet) = CarWithJet(manager);
        car.assistMountedThrust = false;
        var start = car.transform.position;
        jet.GetComponentInChildren<ActivatableProvider>()!.Activate();
        Runtime.Frames(180);
        // The jet must still be burning here; otherwise a car at rest would prove nothing about
        // the brakes.
        Assert.True(jet.IsActive);
        Assert.InRange(Vector3.Distance(car.transform.position, start), 0f, 0.05f);
    }
}
