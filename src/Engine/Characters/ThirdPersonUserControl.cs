namespace Engine.Characters;

/// <summary>
/// Base of the components that fill a character's input record (<see cref="state"/>), which
/// <see cref="CharacterThirdPerson"/> reads every physics step. Subclasses write <see cref="state"/> in their update.
/// </summary>
public class ThirdPersonUserControl : Behaviour
{
    /// <summary>Walk unless the run key is held (otherwise run unless it is held).</summary>
    public bool walkByDefault;
    public bool canCrouch = true;
    public bool canJump = true;
    public UserControlState state;
    /// <summary>The camera whose heading turns the input into a world direction; none uses world axes.</summary>
    public Transform? cam;

    /// <summary>The speed factor <see cref="UserControlState.move"/> is scaled by, with or without the run key.</summary>
    protected float SpeedFactor(bool runKeyHeld) => walkByDefault ? (runKeyHeld ? 1f : 0.5f) : (runKeyHeld ? 0.5f : 1f);
}
