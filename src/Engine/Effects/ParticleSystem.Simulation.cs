using System.Numerics;

namespace Engine.Effects;

public sealed partial class ParticleSystem
{
    // Live particles, packed at the front. Grown only when maxParticles rises; a dead particle's slot takes the last one.
    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] velocities = Array.Empty<Vector3>();
    float[] ages = Array.Empty<float>();
    float[] lifetimes = Array.Empty<float>();
    float[] sizes = Array.Empty<float>();
    Color[] colors = Array.Empty<Color>();
    // Each particle's own pick for random-between-two curves over its life.
    float[] picks = Array.Empty<float>();
    int count;

    internal int Count => count;
    internal ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    internal ReadOnlySpan<Vector3> Velocities => velocities.AsSpan(0, count);
    internal ReadOnlySpan<float> Ages => ages.AsSpan(0, count);

    void EnsureCapacity()
    {
        int want = Math.Max(0, mainModule.maxParticles);
        if (positions.Length >= want) return;
        Array.Resize(ref positions, want);
        Array.Resize(ref velocities, want);
        Array.Resize(ref ages, want);
        Array.Resize(ref lifetimes, want);
        Array.Resize(ref sizes, want);
        Array.Resize(ref colors, want);
        Array.Resize(ref picks, want);
    }

    /// <summary>
    /// The matrix from the system's simulation frame to the world: the whole hierarchy's for hierarchy scaling, the
    /// object's pose with its own scale for local scaling, its pose alone for shape scaling.
    /// </summary>
    internal Matrix4x4 SimulationMatrix()
    {
        var t = transform;
        return mainModule.scalingMode switch
        {
            ParticleSystemScalingMode.Hierarchy => t.localToWorldMatrix,
            ParticleSystemScalingMode.Local => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position),
            _ => Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position),
        };
    }

    /// <summary>How much a matrix grows sizes: the mean length of its axes.</summary>
    internal static float SizeScale(in Matrix4x4 m) =>
        (new Vector3(m.M11, m.M12, m.M13).Length() + new Vector3(m.M21, m.M22, m.M23).Length() + new Vector3(m.M31, m.M32, m.M33).Length()) / 3f;

    /// <summary>Advances the system by one frame of its clock.</summary>
    internal void Simulate()
    {
        if (!playing) return;
        float dt = mainModule.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt > 0f) Step(dt);
    }

    internal void Step(float dt)
    {
        EnsureCapacity();
        var m = SimulationMatrix();
        bool local = mainModule.simulationSpace == ParticleSystemSimulationSpace.Local;
        var gravity = Physics.gravity * mainModule.gravityModifier;
        if (local && gravity != Vector3.Zero && Matrix4x4.Invert(m, out var inverse)) gravity = Vector3.TransformNormal(gravity, inverse);

        for (int i = 0; i < count; i++)
        {
            float age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                Remove(i);
                i--;
                continue;
            }
            ages[i] = age;
            velocities[i] += gravity * dt;
            positions[i] += velocities[i] * dt;
        }

        if (emitting) Emit(dt, in m, local, gravity);
        if (!emitting && count == 0) Finish();
    }

    void Remove(int i)
    {
        int last = --count;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        sizes[i] = sizes[last];
        colors[i] = colors[last];
        picks[i] = picks[last];
    }

    void Emit(float dt, in Matrix4x4 m, bool local, Vector3 gravity)
    {
        if (delayLeft > 0f)
        {
            if (dt <= delayLeft) { delayLeft -= dt; return; }
            dt -= delayLeft;
            delayLeft = 0f;
        }
        float duration = MathF.Max(1e-4f, mainModule.duration);
        float t0 = cycleTime, t1 = t0 + dt;
        while (true)
        {
            float end = MathF.Min(t1, duration);
            EmitSpan(t0, end, t1 - end, in m, local, gravity);
            if (t1 < duration) { cycleTime = t1; return; }
            if (!mainModule.loop)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            // A new cycle: bursts fire again, the rate carries on.
            t0 = 0f;
            t1 -= duration;
            rateClock = 0;
        }
    }

    /// <summary>Births between <paramref name="t0"/> and <paramref name="t1"/> of the cycle; <paramref name="endAge"/> is the frame's time left after <paramref name="t1"/>.</summary>
    void EmitSpan(float t0, float t1, float endAge, in Matrix4x4 m, bool local, Vector3 gravity)
    {
        if (!emissionModule.enabled || t1 <= t0) return;
        var bursts = emissionModule.bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            float interval = burst.repeatInterval > 0f ? burst.repeatInterval : float.MaxValue;
            for (int k = 0; burst.cycleCount <= 0 || k < burst.cycleCount; k++)
            {
                float at = burst.time + k * interval;
                if (at >= t1 || float.IsInfinity(at)) break;
                if (at < t0) continue;
                for (int n = 0; n < burst.count; n++) Birth(t1 - at + endAge, in m, local, gravity);
                if (interval == float.MaxValue) break;
            }
        }
        float rate = emissionModule.rateOverTime.Evaluate(t0 / MathF.Max(1e-4f, mainModule.duration), random.Value());
        if (rate <= 0f) return;
        // The rate runs on a double clock so a whole number of births per second stays whole after many frames.
        double before = rateClock * rate;
        rateClock += t1 - t0;
        double after = rateClock * rate;
        for (long k = (long)Math.Floor(before) + 1; k <= (long)Math.Floor(after); k++)
        {
            // Spread the births over the frame by the time each one was due, so a jet is a line, not clumps.
            double due = t0 + (k / (double)rate - (rateClock - (t1 - t0)));
            Birth((float)(t1 - due) + endAge, in m, local, gravity);
        }
    }

    /// <summary>One particle, already <paramref name="age"/> seconds old at the end of this frame.</summary>
    void Birth(float age, in Matrix4x4 m, bool local, Vector3 gravity)
    {
        if (count >= positions.Length) return;
        var main = mainModule;
        float lifetime = main.startLifetime.Evaluate(0f, random.Value());
        float speed = main.startSpeed.Evaluate(0f, random.Value());
        float size = main.startSize.Evaluate(0f, random.Value());
        var colour = main.startColor.Evaluate(0f, random.Value());
        ShapePoint(out var p, out var dir);
        var v = dir * speed;
        if (!local)
        {
            p = Vector3.Transform(p, m);
            v = Vector3.TransformNormal(v, m);
            size *= SizeScale(m);
        }
        if (age < 0f) age = 0f;
        if (age >= lifetime) return;
        int i = count++;
        positions[i] = p + v * age + gravity * (0.5f * age * age);
        velocities[i] = v + gravity * age;
        ages[i] = age;
        lifetimes[i] = lifetime;
        sizes[i] = size;
        colors[i] = colour;
        picks[i] = random.Value();
    }

    /// <summary>A start point and direction in the shape's frame (cones and boxes along +Z, spheres outwards).</summary>
    void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        var s = shapeModule;
        if (!s.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                // Uniform in the ball: a direction uniform on the sphere, a radius by the cube root.
                float z = random.Range(-1f, 1f);
                float a = random.Value() * MathF.Tau;
                float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                direction = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
                position = direction * (s.radius * MathF.Cbrt(random.Value()));
                return;
            }
            case ParticleSystemShapeType.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f) * s.scale.X, random.Range(-0.5f, 0.5f) * s.scale.Y, random.Range(-0.5f, 0.5f) * s.scale.Z);
                direction = Vector3.UnitZ;
                return;
            default:
            {
                // Uniform over the cone's solid angle and over its base disc.
                float half = Math.Clamp(s.angle, 0f, 90f) * MathF.PI / 180f;
                float cos = 1f - random.Value() * (1f - MathF.Cos(half));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float a = random.Value() * MathF.Tau;
                direction = new Vector3(sin * MathF.Cos(a), sin * MathF.Sin(a), cos);
                float d = s.radius * MathF.Sqrt(random.Value());
                float b = random.Value() * MathF.Tau;
                position = new Vector3(d * MathF.Cos(b), d * MathF.Sin(b), 0f);
                return;
            }
        }
    }

    /// <summary>Colour and size of particle <paramref name="i"/> now, after the over-lifetime modules.</summary>
    internal void Look(int i, out Color colour, out float size)
    {
        float life = ages[i] / lifetimes[i];
        colour = colors[i];
        size = sizes[i];
        if (colorModule.enabled) colour *= colorModule.color.Evaluate(life, picks[i]);
        if (sizeModule.enabled) size *= sizeModule.size.Evaluate(life, picks[i]);
    }

    /// <summary>World position of particle <paramref name="i"/>, given the simulation matrix for local-space systems.</summary>
    internal Vector3 WorldPosition(int i, in Matrix4x4 m, bool local) => local ? Vector3.Transform(positions[i], m) : positions[i];

    internal bool IsLocal => mainModule.simulationSpace == ParticleSystemSimulationSpace.Local;

    internal void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = SimulationMatrix();
        bool local = IsLocal;
        float scale = local ? SizeScale(m) : 1f;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var p = WorldPosition(i, in m, local);
            Look(i, out _, out float size);
            var half = new Vector3(size * scale * 0.5f);
            min = Vector3.Min(min, p - half);
            max = Vector3.Max(max, p + half);
        }
    }
}
