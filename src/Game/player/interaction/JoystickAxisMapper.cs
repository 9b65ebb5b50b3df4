using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;

/// <summary>
/// Copies an on-screen stick into two named axes every frame. With <see cref="inEditor"/> an untouched stick
/// falls back to the engine's axis of the same name (keys, mouse), so a desktop plays without touch.
/// </summary>
[ExecutionOrder(-50)]
public class JoystickAxisMapper : Behaviour
{
    public Joystick? joystic;
    public string verticalAxisName = "Vertical";
    public string horizontalAxisName = "Horizontal";
    public Vector2 sens = Vector2.One;
    public bool inEditor;

    protected override void Update()
    {
        float v = joystic != null ? joystic.Vertical : 0f;
        if (v == 0f && inEditor) v = Fallback(verticalAxisName);
        float h = joystic != null ? joystic.Horizontal : 0f;
        if (h == 0f && inEditor) h = Fallback(horizontalAxisName);
        InputManager.SetAxis(verticalAxisName, v * sens.Y);
        InputManager.SetAxis(horizontalAxisName, h * sens.X);
    }

    // A free cursor is for clicking the HUD, so the mouse only looks while the cursor is locked.
    static float Fallback(string axis)
    {
        if (IsMouseAxis(axis) && !Input.cursorLocked) return 0f;
        return Input.GetAxis(axis);
    }

    static bool IsMouseAxis(string axis) => axis is "Mouse X" or "Mouse Y";
}
