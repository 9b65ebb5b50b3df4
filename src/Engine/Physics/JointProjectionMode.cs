namespace Engine;

/// <summary>Whether a joint snaps its body back when the solver lets it drift too far.</summary>
public enum JointProjectionMode
{
    None = 0,
    PositionAndRotation = 1,
}
