/*
 * Starts the whole game, puts the player before a car and gets in with the Act button, then checks
 * what the car, the cameras, the in-car buttons and the player's own components do. Every test
 * calls StartInTheTestHall first, which fills the shared fields, and GetInWithAct then works on
 * whichever car the car field holds. Driving goes through scripted keys that Play hands to the
 * input devices, while the in-car buttons are pressed directly. Since input, physics and seating
 * advance with the frames, each action is followed by a run of frames before its result is read.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Vehicles;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The test hall's car, got into, driven, lit and left as a player does it.</summary>
public class PlaySceneCarTests : ScenesFixture
{
    /// <summary>
    /// These three are null until StartInTheTestHall has run, so a test must call it before it
    /// touches them or calls GetInWithAct.
    /// </summary>
    GameObject player = null!;
    EnterExitCar enter = null!;
    Car car = null!;

    void StartInTheTestHall()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        // The bootstrap being initialized is not enough: a save may still be loading or settling,
        // and objects looked up or moved before that ends could be changed under the test.
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(10);
        player = GameObject.Find("Player")!;
        enter = player.GetComponent<EnterExitCar>()!;
        car = GameObject.Find("LevelCar")!.GetComponent<Car>()!;
    }

    /// <summary>Stands the player 2.5 m before the car's nose, looking at it, and presses Act.</summary>
    void GetInWithAct()
    {
        // The nose is taken as 1.8 m ahead of the car's position, so the player ends up 1.8 + 2.5
        // = 4.3 m from it.
        var nose = car.transform.position + car.transform.forward * 1.8f;
        player.GetComponent<Rigidbody>()!.position = nose + car.transform.forward * 2.5f;
        // The view is turned by the level car's yaw plus half a turn, not by the yaw of the car in
        // the field. Another car can be entered this way only if it stands at the same yaw.
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(15f, LaboratoryCar.LevelCarYaw + 180f, 0f));
        Runtime.Frames(5);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(90);
    }

    /// <summary>
    /// Searches inactive objects too, because the tests also ask for buttons and cameras that are
    /// switched off. Single throws when the name is missing or occurs twice, so the names asked for
    /// must be unique in the loaded scenes.
    /// </summary>
    static GameObject Named(string name) => EngineObject.FindObjectsByType<Transform>(true).Single(t => t.gameObject.name == name).gameObject;

    [Fact]
    public void Act_at_the_level_car_seats_the_player_behind_the_wheel_with_the_car_camera_and_the_in_car_buttons()
    {
        StartInTheTestHall();
        Assert.Equal(LayerMask.NameToLayer(Car.PlayLayer), car.gameObject.layer);
        GetInWithAct();

        Assert.Same(car, enter.currentCar);
        Assert.False(player.transform.Find("Main Camera")!.gameObject.activeInHierarchy);
        var carCamera = Named(LaboratoryCar.InCarCameraName);
        Assert.True(carCamera.activeInHierarchy);
        // The lower bound rules out a camera left at the car's own position, the upper one a
        // camera that does not follow it.
        Assert.InRange(Vector3.Distance(carCamera.transform.position, car.transform.position), 2f, 12f);
        // The player's own orbit camera stays off: only one camera looks.
        Assert.False(player.transform.Find("OrbitCamera")!.gameObject.activeSelf);
        Assert.True(Named(LaboratoryCar.ExitButtonName).activeInHierarchy);
        Assert.True(Named(VehicleButtons.ThrottleName).activeInHierarchy);
        Assert.False(Named("Jump").activeInHierarchy);
        Assert.Same(player.GetComponent<VehicleOccupant>(), car.vehicle!.driver);
        // The driver's body sits at the seat, shown again once seated.
        var avatar = player.transform.Find("Avatar")!;
        Assert.True(avatar.Find("Model")!.gameObject.activeInHierarchy);
        Assert.InRange(Vector3.Distance(avatar.position, car.seat!.transform.position), 0f, 0.8f);
        Assert.False(player.GetComponent<JumpAbility>()!.enabled);
    }

    [Fact]
    public void Driving_off_counts_the_distance_the_headlights_switch_from_the_seat_and_the_exit_button_puts_the_player_beside_the_car()
    {
        StartInTheTestHall();
        GetInWithAct();
        // The idle crew strolls about the hall; the distance is measured on a clear lane.
        foreach (var teammate in EngineObject.FindObjectsByType<Teammate>()) teammate.gameObject.SetActive(false);
        var start = car.transform.position;
        Play((1, "key down W"));
        // Half a metre more than the 10 m that the usage counter must show below, so that a small
        // difference in how the distance is summed does not fail the test.
        Runtime.FramesUntil(() => Vector3.Distance(car.transform.position, start) > 10.5f, 900);
        // W is let go one frame from now and S is held for 90 frames, from 2 to 92, to slow the
        // car for the exit. The 95 frames that follow play the whole script out.
        Play((1, "key up W"), (2, "key down S"), (92, "key up S"));
        Runtime.Frames(95);
        // Checked again after braking, because S held too long could also drive the car backwards.
        Assert.True(Vector3.Distance(car.transform.position, start) > 10.5f);
        Assert.InRange(Vector3.Distance(player.transform.Find("Avatar")!.position, car.transform.position), 0f, 2f);
        Assert.True(Prefs.GetFloat(EnterExitCar.CAR_USAGE_DISTANCE) >= 10f);

        var lit = car.seat!.transform.Find(LaboratoryCar.HeadlightsPath)!.gameObject;
        Assert.False(lit.activeInHierarchy);
        InputManager.SetButtonDown("Activate");
        Runtime.Frames(30);
        Assert.True(lit.activeInHierarchy);

        // Slower than the car's exit limit: the button lets the player out.
        Assert.InRange(Math.Abs(car.carController!.speed), 0f, car.vehicle!.exitSpeedLimit);
        Named(LaboratoryCar.ExitButtonName).GetComponent<Engine.UI.Button>()!.Press();
        Runtime.Frames(90);
        Assert.Null(enter.currentCar);
        Assert.True(player.transform.Find("Main Camera")!.gameObject.activeInHierarchy);
        Assert.False(Named(LaboratoryCar.InCarCameraName).activeInHierarchy);
        Assert.False(Named(LaboratoryCar.ExitButtonName).activeInHierarchy);
        Assert.True(Named("Jump").activeInHierarchy);
        Assert.InRange(Vector3.Distance(player.transform.position, car.transform.position), 0.5f, 5f);
        Assert.InRange(player.transform.position.Y, -0.1f, 0.6f);
        Assert.True(player.GetComponent<JumpAbility>()!.enabled);
    }

    [Fact]
    public void In_a_building_mode_act_at_the_car_does_not_get_in_and_the_car_is_on_the_placers_layer()
    {
        StartInTheTestHall();
        // The car's layer follows the building mode: BuildLayer while editing and PlayLayer again
        // once the mode is none. Both directions are checked, each after two frames.
        global::BuildingMenu.Instance!.SelectEditingMode();
        Runtime.Frames(2);
        Assert.Equal(LayerMask.NameToLayer(Car.BuildLayer), car.gameObject.layer);
        Assert.False(enter.CanUse(car, out var reason));
        Assert.Equal("Build mode", reason);
        // The same approach seats the player in the other tests, so staying out here comes from
        // the mode and not from a bad position or view.
        GetInWithAct();
        Assert.Null(enter.currentCar);
        global::BuildingMenu.Instance!.SelectNoneMode(false);
        Runtime.Frames(2);
        Assert.Equal(LayerMask.NameToLayer(Car.PlayLayer), car.gameObject.layer);
    }

    [Fact]
    public void Removing_the_car_object_while_driving_puts_the_player_out_on_his_feet_first()
    {
        StartInTheTestHall();
        GetInWithAct();
        Assert.Same(car, enter.currentCar);
        // While driving, the avatar hangs under the car and would be destroyed along with it. The
        // player therefore has to be put out before the car goes, which the check that the avatar
        // is still alive proves below.
        Assert.True(player.transform.Find("Avatar")!.IsChildOf(car.transform));
        // Taken now because the car is gone by the time the player's distance from it is checked.
        var at = car.transform.position;

        EngineObject.Destroy(car.gameObject);
        Runtime.Frames(60);

        Assert.True(EngineObject.IsAlive(player));
        Assert.True(player.activeInHierarchy);
        Assert.Null(player.transform.parent);
        Assert.Null(enter.currentCar);
        var avatar = player.transform.Find("Avatar")!;
        Assert.True(EngineObject.IsAlive(avatar.gameObject));
        Assert.True(player.transform.Find("Main Camera")!.gameObject.activeInHierarchy);
        Assert.False(Named(LaboratoryCar.InCarCameraName).activeInHierarchy);
        Assert.True(Named("Jump").activeInHierarchy);
        Assert.True(player.GetComponent<JumpAbility>()!.enabled);
        // A behaviour may be switched off by itself, but one that is enabled must also be active.
        // This catches components left under an inactive object after the forced exit.
        Assert.All(player.GetComponents<Behaviour>(), b => Assert.True(b.isActiveAndEnabled || !b.enabled, b.GetType().Name));
        Assert.InRange(Vector3.Distance(player.transform.position, at), 0f, 5f);
        Assert.InRange(player.transform.position.Y, -0.1f, 0.6f);
    }

    [Fact]
    public void The_in_car_stuck_button_puts_a_car_lying_on_its_roof_back_on_its_wheels_with_the_driver_still_in()
    {
        StartInTheTestHall();
        GetInWithAct();
        var body = car.carRigidbody!;
        // Half a turn about the car's long axis puts the roof down with the heading kept. The lift
        // of 1.4 m keeps the turned body from starting inside the floor, and the car then drops
        // onto its roof during the frames below.
        body.rotation = QuaternionUtil.Euler(0f, LaboratoryCar.LevelCarYaw, 180f);
        body.position += new Vector3(0f, 1.4f, 0f);
        Runtime.Frames(120);
        // The dot product is 1 for an upright car and -1 for one flat on its roof; below 0.3 means
        // tipped by more than about 72 degrees. The check after the button, above 0.99, allows
        // about 8 degrees.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) < 0.3f, "the car should lie on its roof");

        var button = Named(LaboratoryCar.StuckButtonName);
        Assert.True(button.activeInHierarchy);
        button.GetComponent<Engine.UI.Button>()!.Press();
        Runtime.Frames(60);

        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.99f, $"up is {car.transform.up}");
        Assert.True(car.carController!.GetWheel(0)!.isGrounded);
        Assert.Same(car, enter.currentCar);
        Assert.Contains("player_car_unstuck", File.ReadAllText(Analytics.LogPath));
    }

    [Fact]
    public void A_second_car_placed_from_the_catalogue_is_got_into_and_driven_like_the_level_car()
    {
        StartInTheTestHall();
        var manager = BuildingManager.Instance!;
        // Placed with the level car's yaw because GetInWithAct aims the player's view by that
        // constant.
        var placed = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("car")!, new Vector3(10f, 0f, 5f), new Vector3(0f, LaboratoryCar.LevelCarYaw, 0f), Vector3.One)!;
        var second = placed.GetComponent<Car>()!;
        Runtime.Frames(30);
        // Makes GetInWithAct go to the placed car instead of the level car.
        car = second;
        GetInWithAct();
        Assert.Same(second, enter.currentCar);
        Assert.True(Named(LaboratoryCar.ExitButtonName).activeInHierarchy);

        var start = second.transform.position;
        Play((1, "key down W"), (120, "key up W"));
        Runtime.Frames(130);
        var moved = second.transform.position - start;
        // Projects the movement onto the car's heading, so rolling backwards or sliding sideways
        // does not pass as driving.
        Assert.True(Vector3.Dot(moved, second.transform.forward) > 2.5f, $"moved {moved}");
        // The level car stays where it stood.
        Assert.InRange(Vector3.Distance(GameObject.Find("LevelCar")!.transform.position, LaboratoryCar.LevelCarPosition), 0f, 0.1f);
    }

    [Fact]
    public void Boxed_in_by_walls_the_exit_button_greys_and_leaves_the_player_at_the_wheel_until_a_wall_goes()
    {
        StartInTheTestHall();
        GetInWithAct();
        // Walls close round the car on all four sides; the walkable mesh is rebuilt round them.
        var at = car.transform.position;
        var walls = new List<GameObject>();
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var wall = new GameObject(name);
            wall.transform.position = centre;
            wall.AddComponent<BoxCollider>().size = size;
            walls.Add(wall);
        }
        // The side walls' inner faces are 1.35 - 0.3 = 1.05 m from the car's centre and those of
        // the end walls 2.35 - 0.3 = 2.05 m. The lengths overlap at the corners, so no gap is
        // left. The offsets are along world axes and fit only a car that stands along X.
        Wall("Wall Left", at + new Vector3(0f, 1f, -1.35f), new Vector3(5.4f, 2f, 0.6f));
        Wall("Wall Right", at + new Vector3(0f, 1f, 1.35f), new Vector3(5.4f, 2f, 0.6f));
        Wall("Wall Front", at + new Vector3(-2.35f, 1f, 0f), new Vector3(0.6f, 2f, 3.3f));
        Wall("Wall Back", at + new Vector3(2.35f, 1f, 0f), new Vector3(0.6f, 2f, 3.3f));
        DynamicNavMesh.Instance!.navMeshSurface!.BuildNavMesh();
        Runtime.Frames(5);

        var exit = Named(LaboratoryCar.ExitButtonName).GetComponent<Engine.UI.Button>()!;
        Assert.False(exit.interactable);
        var log = CaptureLog();
        exit.Press();
        // Tries the exit a second way, without the button. One press and one direct call must
        // leave exactly two refusals in the log.
        enter.ExitCar();
        Runtime.Frames(30);
        Assert.Same(car, enter.currentCar);
        Assert.Equal(2, log.Count(l => l.Message == "Cannot exit"));
        Assert.False(player.transform.Find("Main Camera")!.gameObject.activeInHierarchy);

        // Index 1 is Wall Right, on the +Z side, which is why the player is expected at a greater
        // Z at the end. Frames run before the mesh is rebuilt so that the destroyed wall no longer
        // counts.
        EngineObject.Destroy(walls[1]);
        Runtime.Frames(2);
        DynamicNavMesh.Instance!.navMeshSurface!.BuildNavMesh();
        Runtime.Frames(5);
        Assert.True(exit.interactable);
        exit.Press();
        Runtime.Frames(90);
        Assert.Null(enter.currentCar);
        // Out on the side the wall left open.
        Assert.True(player.transform.position.Z > at.Z + 0.8f, $"out at {player.transform.position}");
    }

    /// <summary>Replays <paramref name="lines"/> (frame offsets from now, then the event) on the input devices.</summary>
    static void Play(params (int frame, string action)[] lines)
    {
        // The frame is read once so that all offsets share one base: with now at 300, (2, "key
        // down S") becomes "302 key down S". Each call adds a further device, so a key pressed in
        // one call can be released in a later one.
        int now = Time.frameCount;
        var text = string.Join("\n", lines.Select(l => $"{now + l.frame} {l.action}"));
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(text)));
    }
}
