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
        var details = car.GetComponentsInChildren<CarDetailDamageModel>(true).ToList();
        Runtime.Frames(30);
        var controller = car.GetComponent<VehicleController>()!;
        controller.gasInput = 1f;
        Runtime.FramesUntil(() => car.transform.position.Z > 13f, 600);
        Runtime.Frames(30);
        controller.gasInput = 0f;

        var bumper = details.Single(d => d.gameObject.name == "BumperFront");
        Assert.True(bumper.isDestroyed, $"torn off: [{string.Join(", ", TornOff(details))}]");
        Assert.Null(bumper.transform.parent);
        Assert.DoesNotContain("BumperRear", TornOff(details));

        controller.brakeInput = 1f;
        Runtime.Frames(120);
        Assert.True(Vector3.Distance(bumper.transform.position, car.transform.position) > 1.5f);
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
        body.useGravity = false;
        var blow = head.AddComponent<ApplyDamage>();
        blow.rb = body;
        blow.impactStrength = 1000f;
        Runtime.Frames(1);
        const float speed = 2.5f;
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
        var rear = car.transform.TransformPoint(new Vector3(0f, 0.5f, -1.8f));
        // force × speed / 1000 = 1.4: short of the 1.5 a detail holds, however often it comes.
        for (int i = 0; i < 5; i++)
        {
            receiver.Impact(ImpactType.Hit, 560f, 2.5f, rear, Vector3.UnitZ, 1f, 1f);
            Runtime.Frames(1);
        }
        Assert.Empty(TornOff(details));
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Z > 0f);
    }
}

