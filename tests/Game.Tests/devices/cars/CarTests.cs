/*
 * Checks the car's layer switching, its bookkeeping of mount slots, the start-up assist and the
 * quick reset. The assist gives 0.25 gas while a mounted device is active and nobody drives, and
 * it disarms itself after 3 seconds or at speed 0.5. Mounting or unmounting an item arms it again
 * with a fresh timer. Slots are collected when the car starts, so most tests deactivate the car,
 * attach slots, reactivate it and run a frame. They then call Assist by hand with a fixed step,
 * which makes the elapsed time exact enough to check.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Cars;

public class CarTests : GameFixture
{
    /// <summary>
    /// The two edit modes and Place use the build layer; the remaining rows, Destroy among them,
    /// use the play layer.
    /// </summary>
    [Theory]
    [InlineData(BuildingMenu.Mode.EditSelect, Car.BuildLayer)]
    [InlineData(BuildingMenu.Mode.EditPlace, Car.BuildLayer)]
    [InlineData(BuildingMenu.Mode.Place, Car.BuildLayer)]
    [InlineData(BuildingMenu.Mode.Playmode, Car.PlayLayer)]
    [InlineData(BuildingMenu.Mode.Assistants, Car.PlayLayer)]
    [InlineData(BuildingMenu.Mode.Inventory, Car.PlayLayer)]
    [InlineData(BuildingMenu.Mode.Destroy, Car.PlayLayer)]
    public void The_menu_mode_puts_the_car_on_the_placers_layer_only_in_the_editing_modes(BuildingMenu.Mode mode, string layer)
    {
        // The menu exists before the car starts, and a frame passes before the mode changes, so
        // the car can react to the change.
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var car = CarRig.Build(Vector3.Zero);
        Runtime.Frames(1);
        menu.SetMode(mode);
        Assert.Equal(LayerMask.NameToLayer(layer), car.gameObject.layer);
        Assert.Equal(car.GetType(), car.InterfaceType());
    }

    [Fact]
    public void Mount_slots_are_collected_with_inactive_ones_and_a_mount_re_arms_the_assist()
    {
        var car = CarRig.Build(Vector3.Zero);
        var (slot, _) = CarRig.Slot(car, "Roof", false);
        var (hidden, _) = CarRig.Slot(car, "Back", false);
        hidden.gameObject.SetActive(false);
        // Slots are collected when the car starts.
        var late = CarRig.Build(new Vector3(10f, 0f, 0f), "Late");
        // No frame has run since this car was built, so it can still receive the slots before it
        // starts.
        late.gameObject.SetActive(false);
        slot.transform.SetParent(late.transform, false);
        hidden.transform.SetParent(late.transform, false);
        late.gameObject.SetActive(true);
        Runtime.Frames(1);
        // The order follows the order in which the slots were attached, and the inactive one is
        // included.
        Assert.Equal(new[] { slot, hidden }, late.mountSlots.ToArray());

        // Both values are set away from their armed state, so that the unmount alone can explain
        // the change. A null item is accepted.
        late.assistArmed = false;
        late.assistTimer = 2f;
        hidden.onUnmount.Invoke(null!);
        Assert.True(late.assistArmed);
        Assert.Equal(0f, late.assistTimer);
    }

    [Fact]
    public void A_removed_car_leaves_its_slots_and_skips_those_already_gone()
    {
        var car = CarRig.Build(Vector3.Zero);
        car.gameObject.SetActive(false);
        var (kept, _) = CarRig.Slot(car, "Roof", false);
        var (gone, _) = CarRig.Slot(car, "Back", false);
        car.gameObject.SetActive(true);
        Runtime.Frames(1);
        // One slot is detached so that it outlives the car; the other is destroyed first, so the
        // car's cleanup has to cope with a slot that is already dead.
        kept.transform.SetParent(null, true);
        EngineObject.Destroy(gone.gameObject);
        Runtime.Frames(1);
        EngineObject.Destroy(car.gameObject);
        Runtime.Frames(1);
        // Cleared by hand on the removed car: if it were still subscribed, the mount below would
        // set the flag again.
        car.assistArmed = false;
        // The kept slot no longer reaches the removed car.
        kept.onMount.Invoke(null!);
        Assert.False(car.assistArmed);
    }

    /// <summary>
    /// Selects which of the controller's inputs gets 0.5 in the assist cases.
    /// </summary>
    public enum Input { None, Gas, Brake, Handbrake }

    /// <summary>
    /// Driver input or the lack of a running device only pauses the assist, so it stays armed.
    /// Speed and time end it: 0.5 already counts as released while 0.45 does not, and 3 s before
    /// plus the 0.1 s step is past the limit. A stopped engine still gets the gas, and is started
    /// only if assistStartEngine allows it.
    /// </summary>
    public static TheoryData<string, bool, Input, float, float, bool, bool, float?, bool> AssistCases => new()
    {
        // case, active device, driver input, speed, seconds before, engine running, assistStartEngine, gas after (null: untouched), armed after
        { "no active device", false, Input.None, 0f, 1f, true, true, null, true },
        { "a device that is off does not count", false, Input.None, 0f, 0f, true, true, null, true },
        { "a running device, no input", true, Input.None, 0f, 0f, true, true, 0.25f, true },
        { "gas input", true, Input.Gas, 0f, 0f, true, true, null, true },
        { "brake input", true, Input.Brake, 0f, 0f, true, true, null, true },
        { "handbrake input", true, Input.Handbrake, 0f, 0f, true, true, null, true },
        { "at the release speed", true, Input.None, 0.5f, 0f, true, true, null, false },
        { "just under the release speed", true, Input.None, 0.45f, 0f, true, true, 0.25f, true },
        { "beyond 3 s", true, Input.None, 0f, 3f, true, true, null, false },
        { "a stopped engine is started", true, Input.None, 0f, 0f, false, true, 0.25f, true },
        { "a stopped engine stays off without the start", true, Input.None, 0f, 0f, false, false, 0.25f, true },
    };

    [Theory]
    [MemberData(nameof(AssistCases))]
    public void The_start_up_assist_gives_a_little_gas_while_a_mounted_device_runs_and_nobody_drives(string name, bool active, Input input, float speed,
        float before, bool engine, bool startEngine, float? gasAfter, bool armedAfter)
    {
        _ = name;
        var car = CarRig.Build(Vector3.Zero);
        car.gameObject.SetActive(false);
        var (_, device) = CarRig.Slot(car, "Roof", true, active);
        if (name.StartsWith("a device that is off")) device.Deactivate();
        car.gameObject.SetActive(true);
        Runtime.Frames(1);
        var controller = car.carController!;
        // Engine, timer, speed and inputs are set after the frame, so nothing that runs during it
        // can alter the case.
        controller.StartEngine(engine);
        car.assistStartEngine = startEngine;
        car.assistTimer = before;
        car.carRigidbody!.velocity = new Vector3(speed, 0f, 0f);
        // 0.5 differs from the assist's 0.25, so a driver's gas that was overwritten would show.
        controller.gasInput = input == Input.Gas ? 0.5f : 0f;
        controller.brakeInput = input == Input.Brake ? 0.5f : 0f;
        controller.handbrakeInput = input == Input.Handbrake ? 0.5f : 0f;

        car.Assist(0.1f);

        // A null expectation means the gas must still hold what the driver's input gave it.
        if (gasAfter is { } gas) Assert.Equal(gas, controller.gasInput);
        else Assert.Equal(input == Input.Gas ? 0.5f : 0f, controller.gasInput);
        Assert.Equal(armedAfter, car.assistArmed);
        // The engine runs afterwards if it ran before or if the assist was allowed to start it.
        Assert.Equal(startEngine || engine, controller.engineRunning);
    }

    [Fact]
    public void The_assist_ends_after_three_seconds_and_a_mount_arms_it_again()
    {
        var car = CarRig.Build(Vector3.Zero);
        car.gameObject.SetActive(false);
        var (slot, _) = CarRig.Slot(car, "Roof", true, true);
        car.gameObject.SetActive(true);
        Runtime.Frames(1);
        // 31 steps of 0.1 s make 3.1 s, which passes the 3 s limit without depending on rounding
        // at exactly 3. Speed is held at zero so that only time can end the assist.
        for (int i = 0; i < 31; i++)
        {
            car.carController!.gasInput = 0f;
            car.carRigidbody!.velocity = Vector3.Zero;
            car.Assist(0.1f);
        }
        Assert.False(car.assistArmed);
        car.carController!.gasInput = 0f;
        car.Assist(0.1f);
        Assert.Equal(0f, car.carController.gasInput);
        // The mount event resets the timer as well as the flag; with the old 3.1 s still counted,
        // the next step would end the assist at once.
        slot.onMount.Invoke(slot.mountedItem!);
        car.Assist(0.1f);
        Assert.Equal(0.25f, car.carController.gasInput);
    }

    [Fact]
    public void Without_a_driver_the_assist_holds_its_gas_for_three_seconds_and_lets_go_of_it_when_it_ends()
    {
        var car = CarRig.Build(Vector3.Zero);
        car.gameObject.SetActive(false);
        var (_, device) = CarRig.Slot(car, "Roof", true, true);
        car.gameObject.SetActive(true);
        Runtime.Frames(1);
        var controller = car.carController!;
        // Nobody resets the gas between frames: the assist's own gas is not taken for a driver's.
        for (int i = 0; i < 29; i++)
        {
            car.carRigidbody!.velocity = Vector3.Zero;
            car.Assist(0.1f);
        }
        Assert.Equal((0.25f, true), (controller.gasInput, car.assistArmed));
        Assert.InRange(car.assistTimer, 2.85f, 2.95f);
        // Two more steps bring the total to 3.1 s. Ending must also set the gas back to 0, or the
        // car would keep driving with nobody in it.
        for (int i = 0; i < 2; i++) car.Assist(0.1f);
        Assert.Equal((0f, false), (controller.gasInput, car.assistArmed));

        // Armed again, the device burning out lets go of the gas; a driver's own gas is left alone.
        car.OnMountedItemChanged(null!);
        car.Assist(0.1f);
        Assert.Equal(0.25f, controller.gasInput);
        // With the device off the assist has no reason to act, so the next step must withdraw the
        // gas it gave.
        device.Deactivate();
        car.Assist(0.1f);
        Assert.Equal(0f, controller.gasInput);
        // The same 0.25, but set from outside after the assist let go. It must stay, so the car
        // has to remember whether the gas is its own and cannot judge by the value.
        controller.gasInput = 0.25f;
        car.Assist(0.1f);
        Assert.Equal(0.25f, controller.gasInput);
    }

    [Fact]
    public void Reaching_the_release_speed_lets_go_of_the_assists_gas()
    {
        var car = CarRig.Build(Vector3.Zero);
        car.gameObject.SetActive(false);
        CarRig.Slot(car, "Roof", true, true);
        car.gameObject.SetActive(true);
        Runtime.Frames(1);
        car.Assist(0.1f);
        Assert.Equal(0.25f, car.carController!.gasInput);
        // 0.6 is over the release speed of 0.5. The motion is along Z here and along X in the case
        // table, so the limit is not tied to one axis.
        car.carRigidbody!.velocity = new Vector3(0f, 0f, 0.6f);
        car.Assist(0.1f);
        Assert.Equal((0f, false), (car.carController.gasInput, car.assistArmed));
    }

    [Fact]
    public void Quick_reset_stands_the_car_upright_and_is_announced()
    {
        var car = CarRig.Build(new Vector3(0f, 0f, 0f));
        Runtime.Frames(1);
        // A roll of 170 degrees leaves the car almost on its roof, with up.Y at about -0.98.
        car.transform.rotation = QuaternionUtil.Euler(0f, 0f, 170f);
        int told = 0;
        car.OnQuickReset += () => told++;
        car.QuickReset();
        Assert.Equal(1, told);
        // An up.Y above 0.99 allows a tilt of about 8 degrees at most.
        Assert.True(car.transform.up.Y > 0.99f);
    }
}
