namespace Engine;

/// <summary>How a force passed to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, integrated over the next step; mass matters.</summary>
    Force = 0,
    /// <summary>Continuous acceleration, integrated over the next step; mass is ignored.</summary>
    Acceleration = 5,
    /// <summary>Instant change of momentum; mass matters.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity; mass is ignored.</summary>
    VelocityChange = 2,
}
