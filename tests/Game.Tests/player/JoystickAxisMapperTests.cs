/*
 * Checks what JoystickAxisMapper writes to the InputManager axes when no joystick is assigned to
 * it. Held keys and mouse movement are fed in through InputFeed, frames are run so that the mapper
 * can copy them, and the named axes are read back.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;

namespace Game.Tests.Player;

public class JoystickAxisMapperTests : GameFixture
{
    public static TheoryData<Key[], bool, float, float, float, float> KeyboardCases => new()
    {
        // keys held, inEditor, sens x, sens y, expected horizontal, expected vertical
        { new[] { Key.D, Key.W }, true, 1f, 1f, 1f, 1f },
        { new[] { Key.A, Key.S }, true, 1f, 1f, -1f, -1f },
        { new[] { Key.D, Key.W }, true, 2f, 0.5f, 2f, 0.5f },
        { new[] { Key.D, Key.W }, false, 1f, 1f, 0f, 0f },
        { Array.Empty<Key>(), true, 1f, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyboardCases))]
    public void An_untouched_stick_falls_back_to_the_keyboard_axes_only_in_editor_mode(Key[] keys, bool inEditor, float sx, float sy, float h, float v)
    {
        var mapper = new GameObject("Stick").AddComponent<JoystickAxisMapper>();
        mapper.inEditor = inEditor;
        mapper.sens = new Vector2(sx, sy);
        foreach (var k in keys) InputFeed.SetKey(k, true);
        // The keyboard axes ease in over a third of a second.
        Runtime.Frames(40);
        Assert.Equal(h, InputManager.GetAxis("Horizontal"), 3);
        Assert.Equal(v, InputManager.GetAxis("Vertical"), 3);
    }

    [Theory]
    [InlineData(true, 6f)]
    [InlineData(false, 0f)]
    public void The_mouse_looks_only_while_the_cursor_is_locked(bool locked, float expectedLookX)
    {
        var mapper = new GameObject("Look").AddComponent<JoystickAxisMapper>();
        mapper.horizontalAxisName = "Mouse X";
        mapper.verticalAxisName = "Mouse Y";
        mapper.inEditor = true;
        Input.cursorLocked = locked;
        // This frame comes before the move, so that the next one sees a change of pointer
        // position. Moving to x = 60 then reads as 6 with the cursor locked and as 0 without.
        Runtime.Frames(1);
        InputFeed.SetMousePosition(new Vector2(60f, 0f));
        Runtime.Frames(1);
        Assert.Equal(expectedLookX, InputManager.GetAxis("Mouse X"), 4);
    }
}
