using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// Building one camera's drawing list (culling, batching, poses and colours into instance buffers) for parts sharing a
/// few materials, against the raw counterpart: filling the instance buffer an instanced raylib draw of the same cubes
/// needs, from poses already in an array (and the same with the engine's culling test per pose). Headless: nothing reaches a GPU. The window run is bench/draw-window.sh.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class DrawBenchmark
{
    [Params(1_000, 5_000)]
    public int Parts;

    string dataDir = "";
    Camera cam = null!;
    readonly DrawList list = new();
    Matrix4x4[] poses = Array.Empty<Matrix4x4>();
    Matrix4x4[] instances = Array.Empty<Matrix4x4>();

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        Screen.SetSize(1280, 720);
        cam = DrawScene.Build(Parts);
        Runtime.Frames(2);
        poses = DrawScene.Poses();
        instances = new Matrix4x4[poses.Length];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchEngine.Stop(dataDir);
    }

    [Benchmark(Baseline = true)]
    public float RawInstanceBuffer()
    {
        for (int i = 0; i < poses.Length; i++) instances[i] = Matrix4x4.Transpose(poses[i]);
        return instances[^1].M44;
    }

    /// <summary>The raw loop with the same culling test the engine makes per part.</summary>
    [Benchmark]
    public int RawCulledInstanceBuffer()
    {
        var frustum = new ViewFrustum(cam, cam.worldToCameraMatrix, cam.aspect);
        var box = Engine.Mesh.GetPrimitive(PrimitiveType.Cube).bounds;
        int n = 0;
        for (int i = 0; i < poses.Length; i++)
            if (frustum.MayContain(RenderMath.TransformBounds(box, poses[i]))) instances[n++] = Matrix4x4.Transpose(poses[i]);
        return n;
    }

    [Benchmark]
    public int EngineDrawList()
    {
        list.Build(cam, cam.worldToCameraMatrix, cam.aspect);
        return list.opaque.Count;
    }
}
