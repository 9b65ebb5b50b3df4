using System.Numerics;
using Engine;
using Engine.Effects;

namespace Bench;

/// <summary>
/// The particle benchmarks' scene: a camera and four jets sharing one material, emitting and dying so that together
/// they hold about <c>particles</c> live particles at steady state (each lives two seconds, under gravity).
/// </summary>
static class ParticleScene
{
    public const int Systems = 4;
    public const float Lifetime = 2f;

    public static Camera Build(int particles)
    {
        var camGo = new GameObject("Bench Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 3f, -12f);
        camGo.transform.LookAt(new Vector3(0f, 2f, 0f));
        var cam = camGo.AddComponent<Camera>();
        var material = new Material(Color.white, MaterialShader.Unlit) { name = "Bench Sparks", blendMode = MaterialBlendMode.Additive };
        for (int i = 0; i < Systems; i++)
        {
            var go = new GameObject("Jet " + i);
            go.transform.SetPositionAndRotation(new Vector3(-4.5f + 3f * i, 0f, 0f), QuaternionUtil.Euler(-90f, 0f, 0f));
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.startLifetime = Lifetime;
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(5f, 7f);
            ps.main.startSize = 0.1f;
            ps.main.gravityModifier = 1f;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.main.maxParticles = particles / Systems + 64;
            ps.emission.rateOverTime = particles / (float)Systems / Lifetime;
            ps.shape.angle = 15f;
            ps.shape.radius = 0.1f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.2f, 0.05f, 0f));
            go.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        }
        return cam;
    }

    /// <summary>Frames until the jets hold their steady count (a little more than one lifetime).</summary>
    public static void Settle() => Runtime.Frames((int)(Lifetime * 60f) + 30);

    /// <summary>The live count, read from the effects system without a search.</summary>
    public static int LiveParticlesQuick(EffectsSystem effects)
    {
        int n = 0;
        foreach (var ps in effects.systems) n += ps.particleCount;
        return n;
    }

    public static int LiveParticles()
    {
        int n = 0;
        foreach (var ps in EngineObject.FindObjectsByType<ParticleSystem>()) n += ps.particleCount;
        return n;
    }
}
