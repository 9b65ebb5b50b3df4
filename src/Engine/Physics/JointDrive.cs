namespace Engine;

/// <summary>A spring that drives a joint axis towards its target; a position spring of 0 turns it off.</summary>
public struct JointDrive
{
    public float positionSpring;
    public float positionDamper;
    public float maximumForce;

    public JointDrive() { maximumForce = float.MaxValue; }
}
