/*
 * Checks the on-screen pedals from two sides: which buttons are visible and held, and what a press
 * does to a car. Touch and mouse events are fed in, frames are run so that the UI handles them,
 * and then the state of the VehicleButtons set is read. The last test links the set to a car
 * through VehicleInput.buttons and follows a press through to the controller's inputs.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.Vehicles;

namespace Engine.Tests.Vehicles;

public class VehicleButtonsTests : UiFixture
{
    public VehicleButtonsTests() : base(1280, 720) { }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, false, false)]
    public void The_settings_choose_which_buttons_show_and_hiding_hides_them_all(bool gas, bool brake, bool handbrake)
    {
        var set = VehicleButtons.Create(Canvas.transform);
        set.SetSettings(gas, brake, handbrake);
        Runtime.Frame();

        Assert.Equal((gas, brake, handbrake), Shown(set));
        set.Hide();
        Assert.Equal((false, false, false), Shown(set));
        set.Show();
        Assert.Equal((gas, brake, handbrake), Shown(set));
        Assert.Equal(VehicleButtons.ThrottleName, set.throttleButton!.name);
    }

    /// <summary>
    /// Reads each button's own active flag rather than its parents', so Hide must switch off the
    /// buttons themselves to pass.
    /// </summary>
    static (bool, bool, bool) Shown(VehicleButtons set)
        => (set.throttleButton!.gameObject.activeSelf, set.brakeButton!.gameObject.activeSelf, set.handbrakeButton!.gameObject.activeSelf);

    [Fact]
    public void A_button_stays_held_while_any_finger_on_it_is_down()
    {
        var set = VehicleButtons.Create(Canvas.transform);
        Runtime.Frame();
        var throttle = CentreOf(set.throttleButton!);
        var brake = CentreOf(set.brakeButton!);

        InputFeed.TouchDown(0, throttle);
        Runtime.Frame();
        // The second finger lands off centre but still on the same button, so lifting the first
        // must not release it.
        InputFeed.TouchDown(1, throttle + new Vector2(20f, 30f));
        InputFeed.TouchDown(2, brake);
        Runtime.Frame();
        Assert.True(set.throttle && set.brake && !set.handbrake);

        InputFeed.TouchUp(0, throttle);
        Runtime.Frame();
        Assert.True(set.throttle, "the second finger still holds the throttle");
        InputFeed.TouchUp(1, throttle + new Vector2(20f, 30f));
        Runtime.Frame();
        Assert.False(set.throttle);
        Assert.True(set.brake);

        // Finger 2 is still down here and no frame runs before the check, so Hide itself has to
        // clear the held state.
        set.Hide();
        set.Show();
        Assert.False(set.brake, "a hidden button lets go");
        InputFeed.TouchUp(2, brake);
        Runtime.Frame();
    }

    [Fact]
    public void The_buttons_drive_the_car_of_a_driver()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var car = VehicleRig.Controlled(Vector3.Zero);
        var set = VehicleButtons.Create(Canvas.transform);
        car.GetComponent<VehicleInput>()!.buttons = set;
        // Someone has to sit in the car, because the input reader drives it only for a driver.
        VehicleRig.Occupant(new Vector3(3f, 1f, 0f)).GetIn(car.GetComponent<VehicleEntry>()!);
        Runtime.Frame();

        MouseTo(CentreOf(set.handbrakeButton!));
        MouseDown();
        Assert.Equal((0f, 1f), (car.gasInput, car.handbrakeInput));
        MouseUp();
        MouseTo(CentreOf(set.throttleButton!));
        MouseDown();
        Runtime.Frames(2);
        // The handbrake is back at 0 as well, which shows that releasing the first button took
        // effect.
        Assert.Equal((1f, 0f, 0f), (car.gasInput, car.brakeInput, car.handbrakeInput));
        MouseUp();
        Runtime.Frame();
        Assert.Equal(0f, car.gasInput);
    }
}
