/*
 * Pins down what callers can expect from the input types: map and action lookup, the enabled flag,
 * the device switch, the accelerometer and the empty sequences. Lookups are quiet by default and
 * throw KeyNotFoundException when the second argument is true. The device switch and the
 * accelerometer both work on the static DeviceSensors state, which tests set or read directly.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core.Utils;

public class InputActionShimTests : GameFixture
{
    [Fact]
    public void Unknown_map_without_throwing_is_a_fresh_empty_map_each_time()
    {
        // Naming a map in the JSON does not make it known to FindActionMap. Each quiet lookup
        // returns a new empty map, so changes to one do not carry over to the next, and the strict
        // form throws with the map's name.
        var asset = InputActionAsset.FromJson("{\"maps\":[{\"name\":\"Player\"}]}");

        var a = asset.FindActionMap("Player");
        var b = asset.FindActionMap("Player");

        Assert.NotSame(a, b);
        Assert.Null(a.FindAction("Jump"));
        var e = Assert.Throws<KeyNotFoundException>(() => asset.FindActionMap("Player", true));
        Assert.Equal("Player", e.Message);
    }

    [Fact]
    public void FindAction_searches_the_stored_maps_and_names_the_asset_when_it_throws()
    {
        var asset = DataAsset.CreateInstance<InputActionAsset>();
        asset.name = "Controls";
        Assert.Null(asset.FindAction("Jump"));
        var e = Assert.Throws<KeyNotFoundException>(() => asset.FindAction("Jump", true));
        // The message is the asset's name, not the action's, in contrast to the map lookup above.
        Assert.Equal("Controls", e.Message);

        var jump = new InputAction();
        // FindAction searches this dictionary, so an action is found once its map is stored here.
        asset.map["Player"] = new InputActionMap { map = new() { ["Jump"] = jump } };
        Assert.Same(jump, asset.FindAction("Jump"));
    }

    [Fact]
    public void Map_enabled_follows_the_last_switch()
    {
        var map = new InputActionMap();
        map.Enable();
        Assert.True(map.enabled);
        map.Disable();
        Assert.False(map.enabled);
    }

    [Fact]
    public void Device_switch_drives_the_gyroscope_whatever_the_argument()
    {
        // Null and a new device work equally well, since the argument plays no part in which
        // sensor is switched.
        InputSystem.EnableDevice(null);
        Assert.True(DeviceSensors.gyroscopeEnabled);
        InputSystem.DisableDevice(new InputDevice());
        Assert.False(DeviceSensors.gyroscopeEnabled);
    }

    [Fact]
    public void Accelerometer_reads_the_device_acceleration()
    {
        DeviceSensors.acceleration = new Vector3(0, -1, 0.5f);

        // Current is one shared object, and its reading comes from the value assigned to
        // DeviceSensors above.
        Assert.Same(InputSystem.Accelerometer.current, InputSystem.Accelerometer.current);
        Assert.Equal(new Vector3(0, -1, 0.5f), InputSystem.Accelerometer.current.acceleration.ReadValue());
    }

    [Fact]
    public void Empty_sequences_yield_nothing_and_cannot_be_reset()
    {
        var asset = DataAsset.CreateInstance<InputActionAsset>();
        using var e = asset.GetEnumerator();
        Assert.False(e.MoveNext());
        // A second pass needs a new enumerator.
        Assert.Throws<NotSupportedException>(() => e.Reset());
        Assert.Empty(asset.bindings);
        // Not found is reported as -1 together with a null action.
        Assert.Equal(-1, asset.FindBinding(new InputBinding(), out var action));
        Assert.Null(action);
    }
}
