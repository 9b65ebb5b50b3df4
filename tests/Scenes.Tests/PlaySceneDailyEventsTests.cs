/*
 * Checks which player actions raise daily-task events, by listening to the event manager and
 * counting what arrives. StartPlay brings the scene up, waits for loading to end and only then
 * starts recording into raised, so it must come first in a test. Place and Look set up a part and
 * aim the player at it, and Press works a button. The car tests call the controller's methods
 * directly instead of driving.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Vehicles;
using Keldra.Core;
using Quabo.Scenes.Laboratory;
using Trellmark.Features.Runtime.Buildings.Manager;

namespace Quabo.Scenes.Tests;

/// <summary>What the player does that counts for the daily tasks: hand-held devices and the car.</summary>
public class PlaySceneDailyEventsTests : ScenesFixture
{
    GameObject player = null!;
    /// <summary>
    /// Filled by the listener that StartPlay adds, one entry for each event raised, so repeats are
    /// kept and can be counted.
    /// </summary>
    readonly List<TaskTypeEnum> raised = new();

    void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        // A bootstrap that does not exist yet counts as not ready, so the wait covers its creation
        // too. The save is waited for next, because parts and player are used straight after.
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(10);
        player = GameObject.Find("Player")!;
        // Added last, so events raised while the scene was starting or loading are not recorded.
        EventsManager<TaskTypeEnum>.AddListener(raised.Add);
    }

    int Count(TaskTypeEnum type) => raised.Count(t => t == type);

    /// <summary>
    /// Puts the player on the floor at the target's X and Z plus the offset, then turns the view
    /// onto the target.
    /// </summary>
    void Look(Vector3 target, Vector3 away)
    {
        var eye = player.transform.Find("Main Camera")!;
        var feet = new Vector3(target.X, 0f, target.Z) + away;
        player.GetComponent<Rigidbody>()!.position = feet;
        player.transform.position = feet;
        // The eye must have followed the body before its position is read, or the angles would be
        // worked out from the old place.
        Runtime.Frames(2);
        var d = target - eye.position;
        // Yaw is 0 along +Z and grows toward +X. Pitch is negated because a positive one looks
        // down: an offset of (0, -1, 1) gives yaw 0 and pitch 45.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
    }

    static void Press(string button)
    {
        InputManager.SetButtonDown(button);
        // Held for one frame so that the press is seen, then released. The 40 frames after it let
        // the action play out.
        Runtime.Frames(1);
        InputManager.SetButtonUp(button);
        Runtime.Frames(40);
    }

    static GameObject Place(string id, Vector3 at)
    {
        var template = BuildingManager.Instance!.GetBuildingPartByIdentifier(id)!;
        var part = BuildingManager.Instance.PlaceBuildingPart(template, at, Vector3.Zero, Vector3.One)!;
        // Lets the part settle, as callers read its collider bounds next and aim by them.
        Runtime.Frames(20);
        return part.gameObject;
    }

    [Fact]
    public void Using_a_device_in_the_hands_counts_and_switching_a_placed_device_does_not()
    {
        StartPlay();
        var blower = Place("air_blower", new Vector3(3f, 0f, -8f));
        // Trigger volumes are passed over, since their centre may lie away from the solid body
        // that the view has to hit.
        Look(blower.GetComponentsInChildren<Collider>().First(c => !c.isTrigger).bounds.center, new Vector3(0f, 0f, -1.4f));
        Press("Activate");
        Assert.Equal(0, Count(TaskTypeEnum.daily_activate_device));

        var gun = Place("airsoft_gun", new Vector3(0f, 0f, -8f));
        Look(gun.GetComponentsInChildren<Collider>().First(c => !c.isTrigger).bounds.center, new Vector3(0f, 0f, -1.2f));
        Press("Act");
        // The first Act only takes the gun into the hands and raises nothing. It is the second
        // that uses it and counts.
        Assert.Same(gun.GetComponent<DeviceInteractionInterface>(), player.GetComponent<PlayerDeviceInteraction>()!.currentDevice);
        Assert.Equal(0, Count(TaskTypeEnum.daily_activate_device));
        Press("Act");
        Assert.Equal(1, Count(TaskTypeEnum.daily_activate_device));
    }

    [Fact]
    public void Driving_counts_a_stretch_a_metre_after_the_first_five()
    {
        StartPlay();
        var controller = GameObject.Find("LevelCar")!.GetComponent<CarController>()!;
        // 400 steps of 0.05 make 20 metres. The 16 expected events fit one at 5 metres and one for
        // each of the 15 metres that follow.
        for (int i = 0; i < 400; i++) controller.AddDistance(0.05f);
        Assert.Equal(16, Count(TaskTypeEnum.daily_drive_in_car));
    }

    [Fact]
    public void A_hard_hit_into_a_body_counts_while_the_player_drives_and_a_wall_a_soft_hit_or_an_empty_car_do_not()
    {
        StartPlay();
        var car = GameObject.Find("LevelCar")!.GetComponent<Car>()!;
        var controller = car.GetComponent<CarController>()!;
        var vehicle = car.GetComponent<VehicleController>()!;
        // A collider with an attached rigidbody stands for a body, and one without for a wall.
        // That is the difference this test turns on.
        var crate = Place("crate", new Vector3(-3f, 0f, -8f)).GetComponentsInChildren<Collider>().First(c => c.attachedRigidbody != null);
        var wall = EngineObject.FindObjectsByType<Collider>().First(c => c.attachedRigidbody == null && !c.isTrigger);
        // Both speeds are taken from the car's own threshold, so the test still holds when that
        // setting changes.
        float hard = vehicle.collisionDamageThreshold + 1f, soft = vehicle.collisionDamageThreshold - 0.5f;

        controller.OnCollision(default, hard, crate);
        // A hit that would otherwise count, made with nobody at the wheel.
        Assert.Equal(0, Count(TaskTypeEnum.daily_car_crash));

        var nose = car.transform.position + car.transform.forward * 1.8f;
        // 4.3 ahead of the car's centre (1.8 + 2.5), with the view turned 180 degrees from the
        // car's heading so that it faces the car.
        player.GetComponent<Rigidbody>()!.position = nose + car.transform.forward * 2.5f;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(15f, LaboratoryCar.LevelCarYaw + 180f, 0f));
        Runtime.Frames(5);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(90);
        // Without this the zero count below could come from an empty car and not from the kind of
        // hit.
        Assert.Same(player.GetComponent<VehicleOccupant>(), car.vehicle!.driver);

        controller.OnCollision(default, soft, crate);
        controller.OnCollision(default, hard, wall);
        Assert.Equal(0, Count(TaskTypeEnum.daily_car_crash));
        controller.OnCollision(default, hard, crate);
        // A hit exactly at the threshold counts as well, so the comparison is inclusive. It
        // follows the last one in the same frame, so no pause between hits is needed.
        controller.OnCollision(default, vehicle.collisionDamageThreshold, crate);
        Assert.Equal(2, Count(TaskTypeEnum.daily_car_crash));
    }
}
