using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Effects;

namespace Bench;

/// <summary>
/// One frame of the particle simulation for 10,000 live particles in four systems (ageing, gravity, moving, deaths
/// and births, colour over life), against the raw counterpart: a plain loop over arrays integrating as many
/// particles the same way, each dead one born again at once. Headless; allocation per frame is in the memory column.
/// The drawing side is bench/particles-window.sh.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ParticleBenchmark
{
    [Params(10_000)]
    public int Particles;

    string dataDir = "";
    EffectsSystem effects = null!;
    Vector3[] positions = Array.Empty<Vector3>(), velocities = Array.Empty<Vector3>();
    float[] ages = Array.Empty<float>();
    uint seed = 1;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        ParticleScene.Build(Particles);
        ParticleScene.Settle();
        effects = Runtime.GetSystem<EffectsSystem>()!;
        positions = new Vector3[Particles];
        velocities = new Vector3[Particles];
        ages = new float[Particles];
        for (int i = 0; i < Particles; i++) ages[i] = i * ParticleScene.Lifetime / Particles;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public float RawArrays()
    {
        const float dt = 1f / 60f;
        var g = new Vector3(0f, -9.81f * dt, 0f);
        for (int i = 0; i < positions.Length; i++)
        {
            float age = ages[i] + dt;
            if (age >= ParticleScene.Lifetime)
            {
                age = 0f;
                positions[i] = Vector3.Zero;
                seed = seed * 1664525u + 1013904223u;
                velocities[i] = new Vector3((seed >> 24) / 512f, 6f, (seed & 0xff) / 512f);
            }
            ages[i] = age;
            velocities[i] += g;
            positions[i] += velocities[i] * dt;
        }
        return positions[^1].Y;
    }

    [Benchmark]
    public int EngineParticleSystems()
    {
        effects.PostLateUpdate();
        return ParticleScene.LiveParticlesQuick(effects);
    }
}
