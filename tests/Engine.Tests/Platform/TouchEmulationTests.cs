/*
 * Drives TouchEmulation through a fake input device and checks the touches that Input reports. A
 * test sets the device's fields and calls Fingers, which runs one frame and returns the touches as
 * text; Poll hands the fields to the emulation. Each Fingers call uses up a frame, so the number
 * and order of the calls matter.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public class TouchEmulationTests : EngineFixture
{
    sealed class MouseDevice : IInputDevice
    {
        public readonly TouchEmulation touch = new();
        public bool pressed, control, shift;
        public Vector2 mouse;
        /// <summary>
        /// The mirrored positions in the tests follow from this 800 by 600 size.
        /// </summary>
        public void Poll() => touch.Report(pressed, control, shift, mouse, new Vector2(800, 600));
    }

    readonly MouseDevice device = new();

    public TouchEmulationTests() => InputDevices.Instance.AddDevice(device);

    string Fingers()
    {
        Runtime.Frame();
        return string.Join(" ", Input.Touches.Select(t => $"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}"));
    }

    [Fact]
    public void A_held_button_is_one_finger_that_begins_stays_moves_and_ends()
    {
        device.mouse = new Vector2(100, 50);
        Assert.Equal("", Fingers());
        device.pressed = true;
        Assert.Equal("0:Began@100,50", Fingers());
        Assert.Equal("0:Stationary@100,50", Fingers());
        Assert.Equal("0:Stationary@100,50", Fingers());
        device.mouse = new Vector2(110, 50);
        Assert.Equal("0:Moved@110,50", Fingers());
        device.pressed = false;
        // Ended is reported for one frame, at the last position; the next frame has no finger.
        Assert.Equal("0:Ended@110,50", Fingers());
        Assert.Equal("", Fingers());
    }

    [Fact]
    public void Control_adds_a_mirrored_finger_and_shift_makes_four()
    {
        device.mouse = new Vector2(100, 50);
        device.pressed = true;
        device.control = true;
        // The second finger is mirrored through the centre: 800 - 100 = 700 and 600 - 50 = 550.
        Assert.Equal("0:Began@100,50 1:Began@700,550", Fingers());
        device.shift = true;
        // Finger 2 is mirrored in X alone and finger 3 in Y alone. Fingers already down keep their
        // ids and don't begin again.
        Assert.Equal("0:Stationary@100,50 1:Stationary@700,550 2:Began@700,50 3:Began@100,550", Fingers());
        device.mouse = new Vector2(200, 50);
        Assert.Equal("0:Moved@200,50 1:Moved@600,550 2:Moved@600,50 3:Moved@200,550", Fingers());
        device.control = device.shift = false;
        // The button is still held, so finger 0 stays while the three others end together.
        Assert.Equal("0:Stationary@200,50 1:Ended@600,550 2:Ended@600,50 3:Ended@200,550", Fingers());
        Assert.Equal("0:Stationary@200,50", Fingers());
    }

    [Fact]
    public void Holding_the_chord_without_the_button_makes_no_fingers()
    {
        device.control = device.shift = true;
        Assert.Equal("", Fingers());
        Assert.Equal(0, Input.touchCount);
    }
}
