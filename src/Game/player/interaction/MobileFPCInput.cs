/*
 * Merges keyboard axes and two sticks each frame and hands the result to the receiver. The look
 * stick is eased before it is scaled; movement is passed on as read. The movement and rotation
 * magnitudes are refreshed even when there is no receiver.
 */
using System.Numerics;
using Engine;

/// <summary>Feeds a first-person receiver from the keyboard axes and a movement and a look stick.</summary>
public class MobileFPCInput : Behaviour
{
    public Controllable? controller;
    public IJoystick? movementJoystic;
    public IJoystick? lookJoystic;
    public float lookSens = 1f;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public string lookXAxisName = "Mouse X";
    public string lookYAxisName = "Mouse Y";
    public string jumpStateName = "Jump";
    public string runStateName = "Run";
    public float lookX;
    public float lookY;
    public float movement { get; private set; }
    public float rotation { get; private set; }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float a = Input.GetAxis(horizontalAxisName), b = Input.GetAxis(verticalAxisName);
        var look = lookJoystic?.Direction ?? Vector2.Zero;
        var move = movementJoystic?.Direction ?? Vector2.Zero;
        // Closes a share dt * 10 of the gap, clamped to 1 so that a long frame can't overshoot: at
        // dt 0.02 a gap of 1 shrinks to 0.8.
        lookX += (look.X - lookX) * MathUtil.Clamp01(dt * 10f);
        lookY += (look.Y - lookY) * MathUtil.Clamp01(dt * 10f);
        rotation = look.Length();
        // Adds both sources, so a keyboard axis at 1 plus a stick of length 1 gives 2, not 1.
        movement = MathF.Sqrt(a * a + b * b) + move.Length();
        if (controller == null) return;
        // Chosen per axis: a nonzero keyboard value replaces the stick's.
        controller.SetAxis(horizontalAxisName, a != 0f ? a : move.X);
        controller.SetAxis(verticalAxisName, b != 0f ? b : move.Y);
        controller.SetAxis(lookXAxisName, lookSens * lookX);
        controller.SetAxis(lookYAxisName, lookSens * lookY);
        controller.SetState(jumpStateName, false);
        controller.SetState(runStateName, false);
    }

    protected override void OnDisable()
    {
        // Update doesn't run while disabled, so the last axis values must be zeroed here.
        if (controller == null) return;
        controller.SetAxis(horizontalAxisName, 0f);
        controller.SetAxis(verticalAxisName, 0f);
        controller.SetAxis(lookXAxisName, 0f);
        controller.SetAxis(lookYAxisName, 0f);
        controller.SetState(jumpStateName, false);
        controller.SetState(runStateName, false);
    }
}
