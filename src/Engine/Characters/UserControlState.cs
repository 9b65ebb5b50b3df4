using System.Numerics;

namespace Engine.Characters;

/// <summary>What a user control asks of a character this frame.</summary>
public struct UserControlState
{
    /// <summary>World direction to move in; its length is the speed factor (0.5 walks, 1 runs).</summary>
    public Vector3 move;
    /// <summary>World point the character looks at (and turns to while standing, when the mover is told to).</summary>
    public Vector3 lookPos;
    public bool crouch;
    public bool jump;
    public int actionIndex;
}
