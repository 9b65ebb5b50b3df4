namespace Engine.Vehicles;

/// <summary>
/// A wheel's spring and damper. <see cref="targetPosition"/> is where along its travel the wheel rests under the share
/// of the body's weight it carries (0 fully extended, 1 fully compressed); extra load compresses it by load / spring.
/// </summary>
public struct SuspensionSpring
{
    /// <summary>Newtons per metre of compression.</summary>
    public float spring;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float damper;
    public float targetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
