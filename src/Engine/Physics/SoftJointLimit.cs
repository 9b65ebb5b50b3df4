namespace Engine;

/// <summary>A joint limit: distance in metres for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;
}
