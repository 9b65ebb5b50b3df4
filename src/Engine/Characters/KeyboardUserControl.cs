using System.Numerics;

namespace Engine.Characters;

/// <summary>A plain keyboard control: WASD or the arrows move relative to <see cref="ThirdPersonUserControl.cam"/>, Left Shift switches walk and run, C crouches, Space jumps.</summary>
public sealed class KeyboardUserControl : ThirdPersonUserControl
{
    protected override void Update()
    {
        state.crouch = canCrouch && Input.GetKey(Key.C);
        state.jump = canJump && Input.GetKey(Key.Space);
        var input = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        var move = Vector3.Zero;
        if (input.LengthSquared() > 1e-10f)
        {
            input = Vector3.Normalize(input);
            move = cam is { } c ? Vector3.Transform(input, c.rotation) : input;
            var up = transform.up;
            move -= up * Vector3.Dot(move, up);
            move = move.LengthSquared() > 1e-10f ? Vector3.Normalize(move) : Vector3.Zero;
        }
        state.move = move * SpeedFactor(Input.GetKey(Key.LeftShift));
        var forward = cam is { } camera ? camera.forward : transform.forward;
        state.lookPos = transform.position + forward * 100f;
    }
}
