/*
 * Checks how CameraControllerTP places and turns a camera around its target: the default angles it
 * derives from the shift, axis input, pitch limits, the delayed return to the default view and the
 * pull-in before obstacles. Each test gets a camera from the Orbit helper, already run for one
 * frame. It then advances it with Runtime frames where mouse input or colliders take part, or
 * calls the controller's own Orbit with a chosen time step so that angles and timers come out
 * exactly. Angles are in degrees, and positive axis input lowers both yaw and pitch.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class OrbitCameraTests : GameFixture
{
    /// <summary>
    /// The object stays inactive while target, shift and limits are filled in, so the controller is
    /// configured before it is switched on; the one frame afterwards lets it take its place. The
    /// default pitch limit of 10 is too low for a raised shift, so callers with one must pass a
    /// larger maxPitch.
    /// </summary>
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

    /// <summary>
    /// Yaw is the angle of the shift in the ground plane, counted from +x towards +z, so (-3, 0, 3)
    /// gives 135. Pitch is the rise over the horizontal length: 4 up and 4 back give 45.
    /// </summary>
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
        // The pointer is parked here and three frames run before the yaw is read, so the jump to x
        // = 600 is not counted as part of the turn.
        InputFeed.SetMousePosition(new Vector2(600f, 360f));
        Runtime.Frames(3);
        float yaw = orbit.rotationY;
        for (int i = 1; i <= 10; i++)
        {
            // Ten frames of 20 pixels each, all to the right, which must lower the yaw by more
            // than 10 degrees when the cursor is locked.
            InputFeed.SetMousePosition(new Vector2(600f + 20f * i, 360f));
            Runtime.Frame();
        }
        if (locked)
        {
            Assert.True(orbit.rotationY < yaw - 10f, $"yaw {yaw} -> {orbit.rotationY}");
            Assert.True(orbit.touched);
        }
        else Assert.Equal(yaw, orbit.rotationY, 3);
        // The cursor lock is static state, so it is put back for whatever runs next.
        Input.cursorLocked = false;
    }

    /// <summary>
    /// With the horizontal axis off, the input of 5 must be ignored while 270 is still brought to
    /// its equal within a half turn, 270 - 360 = -90. Had the input counted, the result would be
    /// -95.
    /// </summary>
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

    /// <summary>
    /// Input is subtracted, so -100 drives the pitch from 0 up to 100, cut to 10; then 200 drives
    /// it to -190, cut to -65.
    /// </summary>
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
        // The axis keeps its value between steps, so it must be zeroed or each later step would
        // turn the view by another 30 degrees.
        orbit.SetAxis("Mouse X", 0f);
        Assert.Equal(-120f, orbit.rotationY, 3);
        orbit.SetState("Touched", false);
        Assert.Equal(2f, orbit.touchTimer, 4);

        // Nineteen steps make 1.9 s, just short of the 2 s timer. The last step of 0.11 instead of
        // 0.1 takes the sum clearly past 2 despite float rounding, and that single step restores
        // the default yaw.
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
        // 1 s before the new touch and 1.5 s after it exceed the 2 s together, so the view would
        // have returned if the touch had not stopped the countdown.
        orbit.Orbit(1.5f);
        Assert.Equal(-120f, orbit.rotationY, 3);
    }

    public enum Obstacle { LooseBody, Wall, TargetsOwn, Trigger }

    [Theory]
    [InlineData(Obstacle.LooseBody, true)]
    [InlineData(Obstacle.Wall, true)]
    [InlineData(Obstacle.TargetsOwn, false)]
    [InlineData(Obstacle.Trigger, false)]
    public void Something_solid_between_the_target_and_the_camera_pulls_it_in_along_the_line(Obstacle kind, bool pulls)
    {
        var orbit = Orbit(new Vector3(0f, 0f, -6f));
        var target = orbit.target!;
        var full = target.position + new Vector3(0f, 0f, -6f);
        Assert.True(Vector3.Distance(full, orbit.transform.position) < 1e-3f);

        // A person-sized body, a wall, a part of the target itself or a trigger, 4 m behind the target.
        var thing = new GameObject("Obstacle");
        if (kind == Obstacle.TargetsOwn) thing.transform.SetParent(target, true);
        // The 0.9 drop cancels the collider centre's 0.9 rise, which puts the middle of the
        // obstacle exactly on the line from target to camera.
        thing.transform.position = target.position + new Vector3(0f, -0.9f, -4f);
        if (kind == Obstacle.LooseBody)
        {
            var body = thing.AddComponent<Rigidbody>();
            body.mass = 70f;
            body.constraints = RigidbodyConstraints.FreezeAll;
            var capsule = thing.AddComponent<CapsuleCollider>();
            capsule.radius = 0.36f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
        }
        else
        {
            var box = thing.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 3f, 0.4f);
            box.center = new Vector3(0f, 0.9f, 0f);
            box.isTrigger = kind == Obstacle.Trigger;
        }
        Runtime.Frames(2);

        float distance = Vector3.Distance(orbit.transform.position, target.position);
        if (pulls)
        {
            // In front of the near face by the camera's margin, on the line to the target.
            float face = 4f - (kind == Obstacle.LooseBody ? 0.36f : 0.2f);
            // For the wall the near face is at 4 - 0.2 = 3.8 m, for the capsule at 4 - 0.36 = 3.64
            // m; the camera must stop a collisionRadius before it, with 2 cm of tolerance.
            Assert.InRange(distance, 0.5f, face - orbit.collisionRadius + 0.02f);
            Assert.True(Vector3.Distance(orbit.transform.position, target.position + new Vector3(0f, 0f, -distance)) < 0.02f, $"{orbit.transform.position}");
        }
        else Assert.Equal(6f, distance, 2);

        // Gone again, the camera eases back out to its distance.
        EngineObject.Destroy(thing);
        Runtime.Frames(60);
        Assert.Equal(6f, Vector3.Distance(orbit.transform.position, target.position), 2);
    }
}
