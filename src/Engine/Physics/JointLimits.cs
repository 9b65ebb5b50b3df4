namespace Engine;

/// <summary>Angle limits of a hinge in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}
