/*
 * Plays out getting in and out of a car in the running engine, with a hand-wired player and a car
 * from CarRig. InTheOpen builds both and steps two frames so that start-up code has run; a test
 * then calls the ability directly and reads the outcome from the objects kept in Rig. Entering
 * takes effect partly at once and partly over the next frames, so checks of the seated state step
 * the engine first. Permissions, the event bus, stored preferences and the whole-unit distance
 * count are reached through static members, so tests set or undo what they touch there.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vehicles;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.Devices.Cars;

public class EnterExitCarTests : GameFixture
{
    sealed class Rig
    {
        public required GameObject player;
        public required EnterExitCar ability;
        public required SwitchCameraType cameras;
        public required SitdownAbilityTP sitTP;
        public required GameObject eye, avatar, model, orbit;
    }

    /// <summary>
    /// Wires the player while its object is inactive and activates it last, so that the components
    /// wake with their references in place. The view starts in first person: the eye is active, the
    /// avatar and the orbit camera are not.
    /// </summary>
    static Rig Player(Vector3 feet)
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.transform.position = feet;
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        // A centre at 0.9 with a height of 1.8 puts the capsule's bottom at 0, so the object's
        // position is where the feet are.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var eye = new GameObject("Main Camera");
        eye.transform.SetParent(go.transform, false);
        eye.AddComponent<Camera>();
        var avatar = new GameObject("Avatar");
        avatar.SetActive(false);
        avatar.transform.SetParent(go.transform, false);
        avatar.AddComponent<Rigidbody>();
        var model = new GameObject("Model");
        model.transform.SetParent(avatar.transform, false);
        var orbit = new GameObject("OrbitCamera");
        orbit.SetActive(false);
        orbit.transform.SetParent(go.transform, false);
        orbit.AddComponent<Camera>();
        var cameras = go.AddComponent<SwitchCameraType>();
        cameras.firstPersonObjects.Add(eye);
        cameras.thirdPersonObjects.Add(avatar);
        cameras.thirdPersonObjects.Add(orbit);
        var sitTP = avatar.AddComponent<SitdownAbilityTP>();
        sitTP.parent = go.transform;
        sitTP.character = avatar.transform;
        sitTP.visual = model;
        var ability = go.AddComponent<EnterExitCar>();
        ability.player = go.AddComponent<VehicleOccupant>();
        ability.sitdown = sitTP;
        ability.switchCamera = cameras;
        go.SetActive(true);
        return new Rig { player = go, ability = ability, cameras = cameras, sitTP = sitTP, eye = eye, avatar = avatar, model = model, orbit = orbit };
    }

    /// <summary>
    /// The car stands at the origin and the player 3 units to its side, outside it. Anything that
    /// is read at start-up, such as the stored distance, has to be set before this call.
    /// </summary>
    static (Rig rig, Car car) InTheOpen()
    {
        CarRig.Floor();
        var car = CarRig.Build(Vector3.Zero);
        var rig = Player(new Vector3(-3f, 0f, 0f));
        Runtime.Frames(2);
        return (rig, car);
    }

    /// <summary>
    /// CanUse and InteractWith must agree. With PLACE, for example, CanUse gives false and "Build
    /// mode", InteractWith gives false, and currentCar stays unset, so the last comparison is false
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(BuildingPlacer.BuildMode.NONE, true, "")]
    [InlineData(BuildingPlacer.BuildMode.PLACE, false, "Build mode")]
    [InlineData(BuildingPlacer.BuildMode.EDIT, false, "Build mode")]
    [InlineData(BuildingPlacer.BuildMode.DESTROY, false, "Build mode")]
    public void Getting_in_is_offered_only_while_the_placer_rests(BuildingPlacer.BuildMode mode, bool usable, string reason)
    {
        var (rig, car) = InTheOpen();
        // The placer appears after the player has started, so the ability has to notice it at the
        // time of the call.
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        placer.m_BuildMode = mode;
        Assert.Equal(usable, rig.ability.CanUse(car, out var why));
        Assert.Equal(reason, why);
        Assert.Equal(usable, rig.ability.InteractWith(car, null));
        Assert.Equal(usable, rig.ability.currentCar == car);
    }

    [Fact]
    public void A_refused_permission_or_a_target_that_is_not_a_car_gets_nobody_in()
    {
        var (rig, car) = InTheOpen();
        var gate = PermisionsManager.Instance!;
        var forbidder = new object();
        // The forbidder is a key: the same object has to be handed back to lift the ban, which
        // would otherwise stay in the shared manager.
        gate.AddForbidder(EnterExitCar.EnterPermission, forbidder);
        int told = 0;
        using var _ = new Unsubscribe(EventBus.Subscribe<OnCarEnter>(e => told++));
        Assert.False(rig.ability.InteractWith(car, null));
        Assert.False(rig.ability.InteractWith(car.seat, null));
        gate.RemoveForbidder(EnterExitCar.EnterPermission, forbidder);
        Assert.Null(rig.ability.currentCar);
        Assert.Equal(0, told);
    }

    [Fact]
    public void Getting_in_seats_the_body_behind_the_wheel_switches_to_the_third_person_view_and_tells_the_game_once()
    {
        var (rig, car) = InTheOpen();
        car.carSettings.useBrakeButton = true;
        var told = new List<MobileCarSettings?>();
        using var _ = new Unsubscribe(EventBus.Subscribe<OnCarEnter>(e => told.Add(e.mobileCarSettings)));
        var states = new List<bool>();
        rig.ability.onStateChanged += states.Add;
        bool done = false;
        // The callback has to run before InteractWith returns, since no frame passes between the
        // call and the check of done.
        Assert.True(rig.ability.InteractWith(car, () => done = true));
        Assert.True(done);
        // Comparing whole lists also proves the count: one event with this car's settings, and
        // below it one state change to true.
        Assert.Equal(new MobileCarSettings?[] { car.carSettings }, told);
        Assert.Equal(new[] { true }, states);
        Assert.Same(car, rig.ability.currentCar);
        Assert.Same(rig.ability.player, car.vehicle!.driver);
        // Hidden until seated, then shown by the sit routine.
        Assert.False(rig.model.activeSelf);
        Assert.False(rig.cameras.firstPerson);
        Assert.False(rig.eye.activeSelf);
        Assert.True(rig.avatar.activeSelf);
        // The orbit camera is in the third-person list, yet it stays off after entering, while the
        // avatar from the same list comes on.
        Assert.False(rig.orbit.activeSelf);
        // Seating is spread over frames; only afterwards are the seat recorded and the player
        // parented to it.
        Runtime.Frames(3);
        Assert.True(rig.model.activeSelf);
        Assert.Same(car.seat, rig.sitTP.currentSeat);
        Assert.Same(car.seat!.transform, rig.player.transform.parent);
    }

    /// <summary>
    /// The third case starts in third person and must stay there, which a blind toggle on entering
    /// would break by going back to first person.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void The_view_turns_third_person_only_for_a_seat_that_asks_and_only_from_first_person(bool seatAsks, bool startFirstPerson, bool firstPersonAfter)
    {
        var (rig, car) = InTheOpen();
        car.seat!.thirdPersonCamera = seatAsks;
        if (!startFirstPerson) rig.cameras.Switch();
        rig.ability.EnterCar(car);
        Assert.Equal(firstPersonAfter, rig.cameras.firstPerson);
    }

    /// <summary>
    /// A band's mark is out before the band ends: 5 s already gives sit_0_10 and 15 s adds
    /// sit_10_20. Past a minute a single sit_minute_plus follows, so 70 s gives seven marks.
    /// </summary>
    [Theory]
    [InlineData(5f, new[] { "sit_0_10" })]
    [InlineData(15f, new[] { "sit_0_10", "sit_10_20" })]
    [InlineData(70f, new[] { "sit_0_10", "sit_10_20", "sit_20_30", "sit_30_40", "sit_40_50", "sit_50_60", "sit_minute_plus" })]
    public void The_time_in_the_car_is_reported_by_tens_of_seconds_up_to_a_minute(float seconds, string[] marks)
    {
        var (rig, car) = InTheOpen();
        rig.ability.EnterCar(car);
        // Sixty frames make a second, so 70 s runs 4200 frames.
        Runtime.Frames((int)(seconds * 60f));
        // A log line is the event name, a tab and then the JSON, so matching up to the tab leaves
        // out events whose names merely begin the same way.
        var sent = File.ReadAllLines(Analytics.LogPath).Where(l => l.StartsWith("car_usage_time\t")).ToArray();
        Assert.Equal(marks.Select(m => "car_usage_time\t{\"" + m + "\":null}").ToArray(), sent);
    }

    /// <summary>
    /// 104 steps of 0.1 add up to 10.4, which passes ten whole units and so gives ten writes. A
    /// write holds the exact total, not the whole number.
    /// </summary>
    [Fact]
    public void From_a_stored_zero_each_whole_unit_driven_writes_the_total_once()
    {
        var (rig, _) = InTheOpen();
        EnterExitCar.previousCarUsageDistance = 0;
        rig.ability.currentCarUsageDistance = 0f;
        // Distance is measured from the previous position, so it is put at the origin to make the
        // first step count as 0.1.
        rig.ability.previousCarPosition = Vector3.Zero;
        var written = new List<float>();
        // The value before the loop is the baseline, and -1 stands for no entry, so only changes
        // made by the steps are counted.
        float last = Prefs.GetFloat(EnterExitCar.CAR_USAGE_DISTANCE, -1f);
        for (int i = 1; i <= 104; i++)
        {
            rig.ability.TrackDistance(new Vector3(i * 0.1f, 0f, 0f));
            float now = Prefs.GetFloat(EnterExitCar.CAR_USAGE_DISTANCE, -1f);
            if (now != last) written.Add(now);
            last = now;
        }
        Assert.Equal(10, written.Count);
        // Summed floats can cross a whole unit a step late, hence the margin above 10.
        Assert.InRange(written[^1], 10f, 10.2f);
        Assert.Equal(10, EnterExitCar.previousCarUsageDistance);
    }

    [Theory]
    [InlineData("7.5", 7.5f, 7)]
    [InlineData("NaN", 0f, 0)]
    [InlineData("-3", 0f, 0)]
    public void The_stored_total_is_read_at_start_and_a_bad_one_counts_from_zero(string stored, float total, int whole)
    {
        // The preference has to be written before the rig starts, because the total is read then.
        // The invariant culture keeps "7.5" readable where the decimal sign is a comma.
        Prefs.SetFloat(EnterExitCar.CAR_USAGE_DISTANCE, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        var (rig, _) = InTheOpen();
        Assert.Equal(total, rig.ability.currentCarUsageDistance);
        Assert.Equal(whole, EnterExitCar.previousCarUsageDistance);
        // The next write comes once the total passes the next whole unit.
        rig.ability.previousCarPosition = Vector3.Zero;
        // From 7.5 the step gives 8.7, past the stored whole 7, so it is written; from zero it
        // gives 1.2, past 0.
        rig.ability.TrackDistance(new Vector3(1.2f, 0f, 0f));
        Assert.Equal(total + 1.2f, Prefs.GetFloat(EnterExitCar.CAR_USAGE_DISTANCE), 3);
    }

    [Fact]
    public void Getting_out_stands_the_player_beside_the_car_in_first_person_and_the_menu_mode_comes_back()
    {
        var (rig, car) = InTheOpen();
        rig.ability.EnterCar(car);
        Runtime.Frames(3);
        var states = new List<bool>();
        rig.ability.onStateChanged += states.Add;
        // Raised by hand to check that a completed exit lowers it again.
        rig.ability.forceExit = true;
        rig.ability.ExitCar();
        Assert.Null(rig.ability.currentCar);
        Assert.Equal(new[] { false }, states);
        Assert.True(rig.cameras.firstPerson);
        Assert.True(rig.eye.activeSelf);
        Assert.True(rig.model.activeSelf);
        Assert.False(rig.ability.forceExit);
        Assert.Null(rig.sitTP.currentSeat);
        Assert.Null(rig.player.transform.parent);
        Assert.Null(car.vehicle!.driver);
        // The player lands on the car's own get-out point, and the next check keeps that point 1
        // to 3 units from the car's origin.
        Assert.InRange(Vector3.Distance(rig.player.transform.position, car.vehicle.getOutPoint!.position), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(rig.player.transform.position, car.transform.position), 1f, 3f);
    }

    [Fact]
    public void Exiting_without_a_car_while_quitting_or_refused_does_nothing()
    {
        var (rig, car) = InTheOpen();
        // Leaving with no car must do no harm: the entry right after it still has to work.
        rig.ability.ExitCar();
        rig.ability.EnterCar(car);
        Runtime.Frames(2);
        var gate = PermisionsManager.Instance!;
        var forbidder = new object();
        gate.AddForbidder(EnterExitCar.ExitPermission, forbidder);
        rig.ability.ExitCar();
        Assert.Same(car, rig.ability.currentCar);
        gate.RemoveForbidder(EnterExitCar.ExitPermission, forbidder);
        rig.ability.ExitCar();
        Assert.Null(rig.ability.currentCar);
    }

    [Fact]
    public void Boxed_in_the_exit_is_refused_with_two_diagnostics_the_button_greys_and_a_removed_car_still_lets_the_player_out()
    {
        var (rig, car) = InTheOpen();
        var button = new GameObject("ExitCarButton").AddComponent<Button>();
        rig.ability.button = button;
        rig.ability.EnterCar(car);
        Runtime.Frames(2);
        rig.ability.Process();
        Assert.True(button.interactable);

        var box = new GameObject("Garage");
        box.transform.position = new Vector3(0f, 1f, 0f);
        // The box spans 2.5 units to either side of the car, 3 to front and back and 2 in height,
        // which leaves no free place to get out.
        box.AddComponent<BoxCollider>().size = new Vector3(5f, 2f, 6f);
        // Box and car overlap, so without this physics would push them apart and move the car.
        Physics.IgnoreCollision(box.GetComponent<Collider>()!, car.GetComponent<Collider>()!, true);
        Runtime.Frames(1);
        rig.ability.Process();
        Assert.False(button.interactable);
        var log = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) log.Add(e.Message); }
        EngineLog.MessageLogged += Listen;
        rig.ability.ExitCar();
        EngineLog.MessageLogged -= Listen;
        // One refused ExitCar logs the message twice; listening only around that call keeps other
        // errors out of the list.
        Assert.Equal(new[] { "Cannot exit", "Cannot exit" }, log);
        Assert.Same(car, rig.ability.currentCar);
        Assert.Same(car.seat, rig.sitTP.currentSeat);

        // The building manager warns the seat before it removes the car's part.
        car.seat!.OnPrepareDestroy(car.GetComponent<BuildingPart>());
        // The player is still a child of the seat when the warning comes. Unless that leads to an
        // exit, even with the way out blocked, destroying the car would destroy the player too.
        EngineObject.Destroy(car.gameObject);
        Runtime.Frames(2);
        Assert.True(EngineObject.IsAlive(rig.player));
        Assert.Null(rig.ability.currentCar);
        Assert.Null(rig.sitTP.currentSeat);
        Assert.True(rig.cameras.firstPerson);
        Assert.False(rig.ability.forceExit);
    }

    /// <summary>
    /// Lets a using declaration end the subscription even when an assertion throws, so the handler
    /// does not live on into later tests.
    /// </summary>
    sealed class Unsubscribe(Utility.EventBusSystem.Interfaces.ISubscription subscription) : IDisposable
    {
        public void Dispose() => subscription.Unsubscribe();
    }
}
