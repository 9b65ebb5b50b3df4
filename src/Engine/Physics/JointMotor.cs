namespace Engine;

/// <summary>A hinge motor: target speed in degrees per second, the largest torque it may use, and whether it only drives (never brakes).</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}
