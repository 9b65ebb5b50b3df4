using System.Numerics;

namespace Engine.Effects;

public sealed partial class ParticleSystem
{
    /// <summary>A number that is one constant, a random pick between two, or a curve (times a multiplier) over a particle's life.</summary>
    public struct MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constantMin, constantMax;
        public AnimationCurve? curve;
        public float curveMultiplier;

        public MinMaxCurve(float constant) : this()
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
            curveMultiplier = 1f;
        }

        public MinMaxCurve(float min, float max) : this()
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
            curveMultiplier = 1f;
        }

        public MinMaxCurve(float multiplier, AnimationCurve curve) : this()
        {
            mode = ParticleSystemCurveMode.Curve;
            this.curve = curve;
            curveMultiplier = multiplier;
        }

        public float constant
        {
            readonly get => constantMax;
            set { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = value; }
        }

        public static implicit operator MinMaxCurve(float constant) => new(constant);

        /// <summary>The value at <paramref name="time"/> (0..1 of a life) for a random pick <paramref name="random"/> (0..1).</summary>
        public readonly float Evaluate(float time, float random) => mode switch
        {
            ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
            ParticleSystemCurveMode.Curve => curve is null ? curveMultiplier : curve.Evaluate(time) * curveMultiplier,
            _ => constantMax,
        };

        internal readonly float Max => mode switch
        {
            ParticleSystemCurveMode.TwoConstants => MathF.Max(constantMin, constantMax),
            _ => constantMax,
        };
    }

    /// <summary>A colour that is one colour, a random pick between two, or a gradient over a particle's life.</summary>
    public struct MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color colorMin, colorMax;
        public Gradient? gradient;

        public MinMaxGradient(Color color) : this()
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
        }

        public MinMaxGradient(Color min, Color max) : this()
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        public MinMaxGradient(Gradient gradient) : this()
        {
            mode = ParticleSystemGradientMode.Gradient;
            this.gradient = gradient;
            colorMin = colorMax = Color.white;
        }

        public Color color
        {
            readonly get => colorMax;
            set { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = value; }
        }

        public static implicit operator MinMaxGradient(Color color) => new(color);
        public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

        public readonly Color Evaluate(float time, float random) => mode switch
        {
            ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, random),
            ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
            _ => colorMax,
        };
    }

    /// <summary>A number of particles born at once, <see cref="cycles"/> times (0: every <see cref="repeatInterval"/> while the system runs).</summary>
    public struct Burst
    {
        public float time;
        public int count;
        public int cycleCount;
        public float repeatInterval;

        public Burst(float time, int count, int cycles = 1, float interval = 0.01f)
        {
            this.time = time;
            this.count = count;
            cycleCount = cycles;
            repeatInterval = interval;
        }
    }

    /// <summary>How long the system runs, what each particle starts with, and where they live.</summary>
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxGradient startColor = Color.white;
        public float gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public bool playOnAwake = true;
        public int maxParticles = 1000;
        public bool useUnscaledTime;
        public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    }

    /// <summary>How many particles are born: a steady rate per second and bursts at set times of each cycle.</summary>
    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public Burst[] bursts = Array.Empty<Burst>();

        public int burstCount => bursts.Length;

        public void SetBursts(Burst[] value) => bursts = (Burst[])value.Clone();
    }

    /// <summary>Where particles are born and which way they fly: a cone along local +Z, a sphere (outwards) or a box (along +Z).</summary>
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        /// <summary>Size of the box.</summary>
        public Vector3 scale = Vector3.One;
    }

    /// <summary>A gradient the start colour is multiplied by over each particle's life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = Color.white;
    }

    /// <summary>A curve the start size is multiplied by over each particle's life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = 1f;
    }
}
