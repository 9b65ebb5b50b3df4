namespace Engine.Vehicles;

/// <summary>
/// How much of the wheel's load a tyre turns into grip at a given slip: rising to <see cref="extremumValue"/> at
/// <see cref="extremumSlip"/>, falling to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and flat beyond,
/// all times <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Grip along the tyre's rolling direction: peaks at a slip ratio of 0.2.</summary>
    public static WheelFrictionCurve Forward => new(0.2f, 1f, 0.8f, 0.75f);

    /// <summary>Grip across the tyre: peaks near a slip angle of 9° (its tangent 0.15).</summary>
    public static WheelFrictionCurve Sideways => new(0.15f, 1f, 0.6f, 0.75f);

    /// <summary>The force per newton of load at <paramref name="slip"/> (either sign; the answer is never negative).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float k = MathF.Max(0f, stiffness);
        if (!float.IsFinite(s)) return asymptoteValue * k;
        if (s <= extremumSlip)
        {
            if (extremumSlip <= 0f) return extremumValue * k;
            // Rises from zero and levels off at the peak, so the force has no kink there.
            float t = s / extremumSlip;
            return extremumValue * k * t * (2f - t);
        }
        if (s >= asymptoteSlip) return asymptoteValue * k;
        float u = (s - extremumSlip) / MathF.Max(1e-6f, asymptoteSlip - extremumSlip);
        float smooth = u * u * (3f - 2f * u);
        return (extremumValue + (asymptoteValue - extremumValue) * smooth) * k;
    }
}
