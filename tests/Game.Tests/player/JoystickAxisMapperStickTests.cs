/*
 * Runs a real pointer press through the UI onto an on-screen stick and checks what the mapper
 * writes to the InputManager axes. The keyboard key A is held throughout and would pull the
 * horizontal axis negative, so a positive result shows that the stick has priority.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;

namespace Game.Tests.Player;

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
        // The image gives the raycaster something to hit, so the pointer press can reach the
        // stick.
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
        // The 200-unit rect has a radius of 100, so an offset of 50 deflects each axis by 0.5;
        // sens then gives 0.5 * 2 = 1 and 0.5 * 0.5 = 0.25.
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
