/*
 * Tests the first-person camera rig, which splits the view between two transforms: the body
 * carries the yaw and the camera the pitch. With rotateCamera set, as when seated, the camera
 * takes the yaw as well, within limits, and the body stays still. Most tests hand angles to Look
 * and then call Apply, which writes the rotations, while the others run frames. The rig holds its
 * angles between calls and takes them from the transforms again when enabled.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class FirstPersonCameraTests : GameFixture
{
    static Demo_FirstPersonCamera Rig(bool rotateCamera = false)
    {
        var player = new GameObject("Player");
        var eye = new GameObject("Main Camera");
        eye.transform.SetParent(player.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var camera = eye.AddComponent<Engine.Camera>();
        // The player is inactive while the component is added and its fields are set, so the rig
        // is first enabled with its camera in place.
        player.SetActive(false);
        var rig = player.AddComponent<Demo_FirstPersonCamera>();
        rig.m_Camera = camera;
        rig.m_LockCursor = false;
        rig.rotateCamera = rotateCamera;
        player.SetActive(true);
        return rig;
    }

    /// <summary>
    /// Euler angles can come back as 350 for -10, so they are wrapped before being compared.
    /// </summary>
    static float Pitch(Demo_FirstPersonCamera rig) => Demo_FirstPersonCamera.Wrap180(QuaternionUtil.ToEuler(rig.m_Camera!.transform.localRotation).X);

    static float Yaw(Quaternion q) => Demo_FirstPersonCamera.Wrap180(QuaternionUtil.ToEuler(q).Y);

    public static TheoryData<float[], float> PitchCases => new()
    {
        // successive pitch inputs in degrees, resulting pitch
        { new[] { 30f }, 30f },
        { new[] { 100f }, 90f },
        { new[] { -120f }, -90f },
        { new[] { 88f, 4f }, 90f },
        { new[] { 88f, 4f, 4f, -10f }, 80f },
        { new[] { -89f, -4f }, -90f },
    };

    /// <summary>
    /// The limit applies at each step and nothing beyond it is saved up: 88, 4, 4, -10 goes 88, 90,
    /// 90, 80, where a plain sum would end at 86.
    /// </summary>
    [Theory]
    [MemberData(nameof(PitchCases))]
    public void Pitch_stops_at_the_limits_without_folding_back(float[] steps, float expected)
    {
        var rig = Rig();
        foreach (var step in steps)
        {
            rig.Look(0f, step);
            rig.Apply(0.016f);
        }
        Assert.Equal(expected, Pitch(rig), 2);
        Assert.Equal(0f, Yaw(rig.transform.rotation), 2);
    }

    [Fact]
    public void Look_input_turns_the_body_and_tilts_the_camera_by_the_sensitivity()
    {
        var rig = Rig();
        var input = new GameObject("Input").AddComponent<Demo_InputHandler>();
        input.LockMobileControls = true;
        input.Look = new Vector2(4.5f, 1f);
        Runtime.Frames(10);
        // Ten frames of 4.5 add up to 45 and the body turns 90, so each unit of input is 2
        // degrees. The pitch agrees: ten times 1 gives 20.
        Assert.Equal(90f, Yaw(rig.transform.rotation), 2);
        Assert.Equal(20f, Pitch(rig), 2);
        Assert.Equal(0f, Yaw(rig.m_Camera!.transform.localRotation), 2);
    }

    /// <summary>
    /// Angles are wrapped to the range around 0 before the pitch is clamped: 270 becomes -90, where
    /// clamping first would give 90. Yaw is only wrapped, so 400 turns into 40 and -190 into 170.
    /// </summary>
    public static TheoryData<Vector3, float, float> SetRotationCases => new()
    {
        // Euler angles given, pitch and body yaw that result
        { new Vector3(270f, 0f, 0f), -90f, 0f },
        { new Vector3(30f, 45f, 0f), 30f, 45f },
        { new Vector3(-120f, 0f, 0f), -90f, 0f },
        { new Vector3(100f, 400f, 0f), 90f, 40f },
        { new Vector3(0f, -190f, 0f), 0f, 170f },
    };

    [Theory]
    [MemberData(nameof(SetRotationCases))]
    public void SetCameraRotation_wraps_and_clamps(Vector3 euler, float pitch, float yaw)
    {
        var rig = Rig();
        rig.SetCameraRotation(euler);
        Assert.Equal(pitch, Pitch(rig), 2);
        Assert.Equal(yaw, Yaw(rig.transform.rotation), 2);
    }

    [Fact]
    public void Seated_the_camera_turns_alone_within_its_yaw_limits()
    {
        var rig = Rig(rotateCamera: true);
        rig.transform.rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        rig.Look(60f, 0f);
        rig.Apply(0.016f);
        Assert.Equal(60f, Yaw(rig.m_Camera!.transform.localRotation), 2);
        rig.Look(60f, 0f);
        rig.Apply(0.016f);
        // 60 and 60 would make 120, but the camera stops at 90 from the body's own direction.
        Assert.Equal(90f, Yaw(rig.m_Camera.transform.localRotation), 2);
        Assert.Equal(30f, Yaw(rig.transform.rotation), 2);

        // Setting the rotation obeys the same limits: -150 is held at -90, and the body keeps its
        // 30.
        rig.SetCameraRotation(new Vector3(10f, -150f, 0f));
        Assert.Equal(-90f, Yaw(rig.m_Camera.transform.localRotation), 2);
        Assert.Equal(30f, Yaw(rig.transform.rotation), 2);
    }

    [Fact]
    public void Leaving_the_seat_hands_the_cameras_own_yaw_to_the_body_so_the_view_stays()
    {
        var rig = Rig(rotateCamera: true);
        rig.transform.rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        rig.Look(-40f, 10f);
        rig.Apply(0.016f);
        // The body's 30 and the camera's -40 make a view yaw of -10, which the body alone must
        // carry afterwards.
        var view = rig.m_Camera!.transform.forward;

        // As the stand-up leaves it: the rig enabled again, then out of camera-yaw mode.
        rig.enabled = false;
        rig.enabled = true;
        rig.rotateCamera = false;
        rig.Look(0f, 0f);
        rig.Apply(0.016f);
        // For two unit vectors a dot product above 0.9999 means that they differ by less than
        // about one degree.
        Assert.True(Vector3.Dot(view, rig.m_Camera.transform.forward) > 0.9999f, $"looked along {view}, now along {rig.m_Camera.transform.forward}");
        Assert.Equal(-10f, Yaw(rig.transform.rotation), 2);
        Assert.Equal(0f, Yaw(rig.m_Camera.transform.localRotation), 2);
        Assert.Equal(10f, Pitch(rig), 2);
    }

    [Fact]
    public void Enabling_takes_the_current_rotations_so_the_view_does_not_jump()
    {
        var rig = Rig();
        rig.Look(0f, 20f);
        rig.Apply(0.016f);
        rig.enabled = false;
        // Both rotations change while the rig is disabled. If it kept its old angles, the first
        // Apply would turn the view back to yaw 0 and pitch 20.
        rig.transform.rotation = QuaternionUtil.Euler(0f, 70f, 0f);
        rig.m_Camera!.transform.localRotation = QuaternionUtil.Euler(-15f, 0f, 0f);
        rig.enabled = true;
        // No input, so whatever rotation Apply writes comes from the angles taken on enabling.
        rig.Look(0f, 0f);
        rig.Apply(0.016f);
        Assert.Equal(70f, Yaw(rig.transform.rotation), 2);
        Assert.Equal(-15f, Pitch(rig), 2);
    }

    [Fact]
    public void LeftAlt_frees_the_locked_cursor_while_held()
    {
        var rig = Rig();
        // Rig() leaves locking off, so this test switches it on. Each change of the key is
        // followed by a frame, in which the rig updates the cursor.
        rig.m_LockCursor = true;
        Runtime.Frames(1);
        Assert.True(Input.cursorLocked);
        Assert.False(Input.cursorVisible);
        InputFeed.SetKey(Key.LeftAlt, true);
        Runtime.Frames(1);
        Assert.False(Input.cursorLocked);
        Assert.True(Input.cursorVisible);
        InputFeed.SetKey(Key.LeftAlt, false);
        Runtime.Frames(1);
        Assert.True(Input.cursorLocked);
    }
}
