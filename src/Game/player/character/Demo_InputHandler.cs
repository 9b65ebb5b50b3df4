/*
 * Keeps one shared record of the player's input: the first-person camera reads Look from it in
 * LateUpdate and the walker reads Move in its physics step, both through Instance.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;

/// <summary>The player's input record, copied from the input hub each frame: movement, look and jump.</summary>
[ExecutionOrder(-40)]
public class Demo_InputHandler : Behaviour
{
    public static Demo_InputHandler? Instance { get; private set; }

    static Demo_InputHandler() => Runtime.RegisterReset(static () => Instance = null);

    public bool LockMobileControls;

    public Vector2 Move { get; set; }
    public Vector2 Look { get; set; }
    public bool Jump { get; set; }
    public bool Sprint { get; set; }

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        // Locking stops the copying but clears nothing, so the last Move and Look stay in force
        // until their setters are called.
        if (!LockMobileControls)
        {
            MoveInput(new Vector2(InputManager.GetAxis("Horizontal"), InputManager.GetAxis("Vertical")));
            // The camera adds Look.Y to its pitch, hence the sign change.
            LookInput(new Vector2(InputManager.GetAxis("Mouse X"), -InputManager.GetAxis("Mouse Y")));
            JumpInput(InputManager.GetButton("Jump"));
        }
        Sprint = true;
    }

    public void MoveInput(Vector2 value) => Move = value;

    public void LookInput(Vector2 value) => Look = value;

    public void JumpInput(bool value) => Jump = value;
}
