using System.Numerics;

namespace Engine.Vehicles;

/// <summary>Where a wheel touches the ground in the last step and what the tyre did there.</summary>
public struct WheelHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    /// <summary>The suspension force along the wheel's up, in newtons.</summary>
    public float force;
    /// <summary>The tyre's rolling direction on the ground.</summary>
    public Vector3 forwardDir;
    /// <summary>Across the tyre, to its right.</summary>
    public Vector3 sidewaysDir;
    /// <summary>Spin speed minus ground speed over the larger of the two (at least 1 m/s): positive when the wheel spins faster than it rolls.</summary>
    public float forwardSlip;
    /// <summary>The tangent of the slip angle: sideways speed over forward speed (at least 1 m/s); positive sliding to the right.</summary>
    public float sidewaysSlip;
}
