using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class OrbitCameraTests : GameFixture
{
    static CameraControllerTP Orbit(Vector3 shift, float maxPitch = 10f)
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(1f, 0f, 2f);
        var go = new GameObject("Orbit");
        go.SetActive(false);
        var orbit = go.AddComponent<CameraControllerTP>();
        orbit.target = target.transform;
        orbit.shift = shift;
        orbit.lookXLimits = new Vector2(-65f, maxPitch);
        go.SetActive(true);
        Runtime.Frames(1);
        return orbit;
    }

    public static TheoryData<Vector3, float, float> DefaultCases => new()
    {
        // shift, default pitch, default yaw
        { new Vector3(0f, 0f, -4f), 0f, -90f },
        { new Vector3(4f, 0f, 0f), 0f, 0f },
        { new Vector3(0f, 4f, -4f), 45f, -90f },
        { new Vector3(-3f, 0f, 3f), 0f, 135f },
    };

    [Theory]
    [MemberData(nameof(DefaultCases))]
    public void The_default_angles_reproduce_the_shift(Vector3 shift, float pitch, float yaw)
    {
        var orbit = Orbit(shift, maxPitch: 60f);
        Assert.Equal(pitch, orbit.rotationX0, 2);
        Assert.Equal(yaw, orbit.rotationY0, 2);
        var expected = orbit.target!.position + shift;
        Assert.True(Vector3.Distance(expected, orbit.transform.position) < 1e-3f, $"{orbit.transform.position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mouse_turns_the_orbit_only_while_the_cursor_is_locked(bool locked)
    {
        var orbit = Orbit(new Vector3(0f, 0f, -4f));
        var input = orbit.gameObject.AddComponent<CameraControllerTPInput>();
        input.cameraController = orbit;
        Input.cursorLocked = locked;
        InputFeed.SetMousePosition(new Vector2(600f, 360f));
        Runtime.Frames(3);
        float yaw = orbit.rotationY;
        for (int i = 1; i <= 10; i++)
        {
            InputFeed.SetMousePosition(new Vector2(600f + 20f * i, 360f));
            Runtime.Frame();
        }
        if (locked)
        {
            Assert.True(orbit.rotationY < yaw - 10f, $"yaw {yaw} -> {orbit.rotationY}");
            Assert.True(orbit.touched);
        }
        else Assert.Equal(yaw, orbit.rotationY, 3);
        Input.cursorLocked = false;
    }

    [Fact]
    public void Yaw_is_wrapped_even_without_yaw_input()
    {
        var orbit = Orbit(new Vector3(0f, 0f, -4f));
        orbit.horizontalAxis = false;
        orbit.rotationY = 270f;
        orbit.SetAxis("Mouse X", 5f);
        orbit.Orbit(0.016f);
        Assert.Equal(-90f, orbit.rotationY, 3);
    }

    [Fact]
    public void Pitch_is_clamped_to_its_limits()
    {
        var orbit = Orbit(new Vector3(0f, 0f, -4f));
        orbit.SetAxis("Mouse Y", -100f);
        orbit.Orbit(0.016f);
        Assert.Equal(10f, orbit.rotationX, 3);
        orbit.SetAxis("Mouse Y", 200f);
        orbit.Orbit(0.016f);
        Assert.Equal(-65f, orbit.rotationX, 3);
    }

    [Fact]
    public void Two_seconds_after_the_stick_is_let_go_the_view_returns_to_its_default()
    {
        var orbit = Orbit(new Vector3(0f, 0f, -4f));
        orbit.SetState("Touched", true);
        orbit.SetAxis("Mouse X", 30f);
        orbit.Orbit(0.1f);
        orbit.SetAxis("Mouse X", 0f);
        Assert.Equal(-120f, orbit.rotationY, 3);
        orbit.SetState("Touched", false);
        Assert.Equal(2f, orbit.touchTimer, 4);

        for (int i = 0; i < 19; i++) orbit.Orbit(0.1f);
        Assert.Equal(-120f, orbit.rotationY, 3);
        orbit.Orbit(0.11f);
        Assert.Equal(-90f, orbit.rotationY, 3);
    }

    [Fact]
    public void A_touch_before_the_return_keeps_the_view()
    {
        var orbit = Orbit(new Vector3(0f, 0f, -4f));
        orbit.SetState("Touched", true);
        orbit.SetAxis("Mouse X", 30f);
        orbit.Orbit(0.1f);
        orbit.SetAxis("Mouse X", 0f);
        orbit.SetState("Touched", false);
        orbit.Orbit(1f);
        orbit.SetState("Touched", true);
        orbit.Orbit(1.5f);
        Assert.Equal(-120f, orbit.rotationY, 3);
    }
}
