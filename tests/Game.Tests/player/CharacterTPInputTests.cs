/*
 * Tests how the third-person control turns keys and buttons into the state a character reads:
 * move, look position, jump and crouch. Each test builds a control with its own camera, feeds
 * input, runs frames and then reads control.state. The frames are needed, as the state is filled
 * while they run.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;

namespace Game.Tests.Player;

public class CharacterTPInputTests : GameFixture
{
    /// <summary>
    /// The camera is pitched down by 20 degrees in every test, so a move that wrongly followed the
    /// tilt would show.
    /// </summary>
    CharacterTPInput Control(bool walkByDefault, float cameraYaw = 0f)
    {
        var cam = new GameObject("Orbit");
        cam.transform.rotation = QuaternionUtil.Euler(20f, cameraYaw, 0f);
        var control = new GameObject("Avatar").AddComponent<CharacterTPInput>();
        control.walkByDefault = walkByDefault;
        control.cameraTransform = cam.transform;
        return control;
    }

    /// <summary>
    /// Walking has length 0.5 and running 1; Shift picks whichever is not the default.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 1f)]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.5f)]
    public void LeftShift_swaps_walking_and_running_against_the_default(bool walkByDefault, bool shift, float factor)
    {
        var control = Control(walkByDefault);
        InputFeed.SetKey(Key.W, true);
        InputFeed.SetKey(Key.LeftShift, shift);
        Runtime.Frames(2);
        Assert.Equal(factor, control.state.move.Length(), 4);
    }

    [Fact]
    public void The_move_is_turned_by_the_camera_and_kept_level()
    {
        var control = Control(walkByDefault: false, cameraYaw: 90f);
        InputFeed.SetKey(Key.W, true);
        Runtime.Frames(2);
        var move = control.state.move;
        // With the camera turned by 90 degrees, forward becomes +X. The length stays 1 because the
        // tilt is taken out, not just Y dropped.
        Assert.Equal(1f, move.X, 4);
        Assert.Equal(0f, move.Y, 4);
        Assert.Equal(0f, move.Z, 4);
        var look = control.state.lookPos - control.transform.position;
        // The look position lies 100 units from the character.
        Assert.Equal(100f, look.Length(), 2);
    }

    [Fact]
    public void Jump_follows_the_held_button_and_crouch_its_press_frame()
    {
        var control = Control(walkByDefault: false);
        Runtime.Frames(1);
        InputManager.SetButtonDown("Jump");
        InputManager.SetButtonDown("Crouch");
        Runtime.Frames(1);
        Assert.True(control.state.jump);
        Assert.True(control.state.crouch);
        // Nothing releases the buttons, so jump stays on while crouch, true only in the frame of
        // the press, goes off.
        Runtime.Frames(1);
        Assert.True(control.state.jump);
        Assert.False(control.state.crouch);
        // canJump overrides the button even though it is still held.
        control.canJump = false;
        Runtime.Frames(1);
        Assert.False(control.state.jump);
    }

    [Fact]
    public void No_input_asks_for_no_move()
    {
        var control = Control(walkByDefault: true);
        Runtime.Frames(2);
        Assert.Equal(Vector3.Zero, control.state.move);
    }
}
