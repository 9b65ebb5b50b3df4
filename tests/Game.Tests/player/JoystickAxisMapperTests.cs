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
        Runtime.Frames(1);
        InputFeed.SetMousePosition(new Vector2(60f, 0f));
        Runtime.Frames(1);
        Assert.Equal(expectedLookX, InputManager.GetAxis("Mouse X"), 4);
    }
}

public class JoystickAxisMapperStickTests : GameFixture
{
    [Fact]
    public void A_deflected_stick_is_written_scaled_by_sens_and_wins_over_the_keyboard()
    {
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent<Engine.UI.GraphicRaycaster>();
        var go = new GameObject("Stick");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<Engine.UI.RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(200, 200);
        rt.anchoredPosition = new Vector2(200, 200);
        go.AddComponent<Engine.UI.Image>();
        var stick = go.AddComponent<Engine.UI.Joystick>();
        var mapper = go.AddComponent<JoystickAxisMapper>();
        mapper.joystic = stick;
        mapper.inEditor = true;
        mapper.sens = new Vector2(2f, 0.5f);
        InputFeed.SetKey(Key.A, true);
        Runtime.Frames(2);

        // Half a radius right and half up from the centre (screen y grows downwards).
        var centre = new Vector2(200, Screen.height - 200);
        InputFeed.SetMousePosition(centre + new Vector2(50, -50));
        InputFeed.SetMouseButton(0, true);
        Runtime.Frames(2);

        Assert.True(stick.isPressed);
        Assert.Equal(2f * stick.Horizontal, InputManager.GetAxis("Horizontal"), 4);
        Assert.Equal(0.5f * stick.Vertical, InputManager.GetAxis("Vertical"), 4);
        Assert.Equal(1f, InputManager.GetAxis("Horizontal"), 2);
        Assert.Equal(0.25f, InputManager.GetAxis("Vertical"), 2);
    }
}
