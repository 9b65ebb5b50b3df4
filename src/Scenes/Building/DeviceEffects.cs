/*
 * Builds particle streams in code and hangs them on a device's exhaust. Attach looks a name up in
 * the Streams table and runs the factory stored there. That factory calls Stream, which sets up
 * one looping cone of particles from a row of numbers. Attach then returns the object switched off
 * under the exhaust, and starting it is left to the caller.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Quabo.Scenes.Building;

/// <summary>
/// The looping effects of device exhausts: a jet's flame and smoke, a blower's air, a flamethrower's flame and an
/// extinguisher's spray. Each streams along its object's forward; the device starts and stops it with its exhaust.
/// </summary>
public static class DeviceEffects
{
    /// <summary>
    /// Names match by exact case. Each entry is a factory rather than a finished object, so two
    /// exhausts asking for "smoke" get separate objects.
    /// </summary>
    public static readonly Dictionary<string, Func<GameObject>> Streams = new(StringComparer.Ordinal)
    {
        ["jet_flame"] = () => Stream("JetFlame", new Color(1f, 0.9f, 0.4f), new Color(1f, 0.45f, 0.1f), 6f, 9f, 0.08f, 0.18f, 0.15f, 0.3f, 8f, 90f, rise: 0f),
        ["smoke"] = () => Stream("Smoke", new Color(0.45f, 0.45f, 0.45f, 0.6f), new Color(0.7f, 0.7f, 0.7f, 0.5f), 1.5f, 3f, 0.2f, 0.4f, 0.8f, 1.4f, 15f, 25f, rise: -0.15f),
        ["air"] = () => Stream("Air", new Color(0.55f, 0.75f, 1f, 0.75f), new Color(0.75f, 0.88f, 1f, 0.55f), 6f, 9f, 0.1f, 0.22f, 0.35f, 0.5f, 15f, 110f, rise: 0f),
        ["flame"] = () => Stream("Flame", new Color(1f, 0.85f, 0.3f), new Color(1f, 0.3f, 0.05f), 4f, 6f, 0.15f, 0.35f, 0.35f, 0.6f, 12f, 110f, rise: -0.2f),
        ["spray"] = () => Stream("Spray", new Color(0.95f, 0.97f, 1f, 0.8f), new Color(0.8f, 0.85f, 0.9f, 0.6f), 4f, 6f, 0.1f, 0.25f, 0.5f, 0.9f, 12f, 80f, rise: 0.3f),
    };

    /// <summary>A stream effect as a switched-off child of the exhaust, pointing where it points.</summary>
    public static GameObject Attach(Transform exhaust, string name)
    {
        if (!Streams.TryGetValue(name, out var build)) throw new TemplateException($"it names the unknown device effect \"{name}\"");
        var go = build();
        go.SetActive(false);
        // Passing false keeps the new object's zero local offset, so it takes the exhaust's
        // position and direction instead of staying at the world origin.
        go.transform.SetParent(exhaust, false);
        return go;
    }

    static GameObject Stream(string name, Color a, Color b, float minSpeed, float maxSpeed, float minSize, float maxSize,
        float minLife, float maxLife, float angle, float rate, float rise)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1f;
        main.loop = true;
        main.playOnAwake = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(minLife, maxLife);
        main.startSpeed = new ParticleSystem.MinMaxCurve(minSpeed, maxSpeed);
        main.startSize = new ParticleSystem.MinMaxCurve(minSize, maxSize);
        main.startColor = new ParticleSystem.MinMaxGradient(a, b);
        // The value is a gravity factor, so its sign runs against the parameter's name: smoke at
        // -0.15 drifts up and spray at 0.3 sinks.
        main.gravityModifier = rise;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for the particles alive at once, plus 16 spare: air emits 110 a second for at most
        // 0.5 seconds, so 55 + 16 = 71.
        main.maxParticles = (int)(rate * maxLife) + 16;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = angle;
        ps.shape.radius = 0.04f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = name };
        return go;
    }
}
