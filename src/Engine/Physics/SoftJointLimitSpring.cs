namespace Engine;

/// <summary>Makes a joint limit springy; a spring of 0 keeps the limit hard.</summary>
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}
