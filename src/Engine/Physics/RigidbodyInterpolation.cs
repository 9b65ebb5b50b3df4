namespace Engine;

/// <summary>Whether the drawn transform of a body is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    /// <summary>Draws the body between its last two step poses.</summary>
    Interpolate = 1,
}
