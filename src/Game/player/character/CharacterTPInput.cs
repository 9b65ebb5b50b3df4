using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Characters;
using Engine.UI;

/// <summary>
/// Fills a third-person character's input record from the on-screen stick, the keyboard and the input hub:
/// the move direction turned by the camera, crouch, jump and a point to look at.
/// </summary>
public class CharacterTPInput : ThirdPersonUserControl
{
    public Joystick? joystick;
    public Transform? cameraTransform;

    protected override void Start() => cam = cameraTransform;

    protected override void Update()
    {
        state.crouch = canCrouch && InputManager.GetButtonDown("Crouch");
        state.jump = canJump && InputManager.GetButton("Jump");

        float h = (joystick != null ? joystick.Horizontal : 0f) + Input.GetAxisRaw("Horizontal");
        float v = (joystick != null ? joystick.Vertical : 0f) + Input.GetAxisRaw("Vertical");
        var move = new Vector3(h, 0f, v);
        move = move.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(move);
        if (cam != null) move = Vector3.Transform(move, cam.rotation);

        if (move == Vector3.Zero) state.move = Vector3.Zero;
        else
        {
            var up = transform.up;
            MathUtil.OrthoNormalize(ref up, ref move);
            state.move = move;
        }
        state.move *= SpeedFactor(Input.GetKey(Key.LeftShift));
        var forward = cam != null ? cam.forward : transform.forward;
        state.lookPos = transform.position + forward * 100f;
    }
}
