namespace Engine;

/// <summary>Collision detection of a moving body. Every mode runs the solver's speculative contacts; continuous modes also enable sweeps for fast bodies.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
