using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;

namespace Bench;

/// <summary>
/// One headless frame with 50 walking humanoids that wave on a masked upper-body layer, against a frame with nothing
/// in it and against a frame where each humanoid's walk and wave curves are evaluated and written by hand.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class AnimationBenchmark : FrameComparison
{
    public const int HumanoidCount = 50;

    void Start()
    {
        dataDir = BenchEngine.Start();
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(AnimatedFrame))]
    public void SetupHumanoids()
    {
        Start();
        var controller = AnimationContent.LoadController("Humanoid");
        for (int i = 0; i < HumanoidCount; i++)
        {
            var go = HumanoidBuilder.Build("Humanoid " + i, HumanoidPalette.Teammate(i));
            go.transform.position = new Vector3(i % 10 * 1.5f, 0f, i / 10 * 1.5f);
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animator.SetFloat("Speed", 1.4f);
            animator.Play("Walk", 0, i / (float)HumanoidCount);
            animator.SetLayerWeight(1, 1f);
            animator.SetBool("Wave", true);
        }
        // Past the cross-fade into the wave, so every frame measured is a steady one.
        Runtime.Frames(120);
    }

    /// <summary>The hand-written counterpart: the same curves, evaluated and written straight to the bones, no blending.</summary>
    sealed class RawPoser : Behaviour
    {
        public (Transform bone, AnimationCurve curve, int axis)[] tracks = Array.Empty<(Transform, AnimationCurve, int)>();
        public float time;

        protected override void Update()
        {
            time += Time.deltaTime;
            float t = time - MathF.Floor(time);
            foreach (var (bone, curve, axis) in tracks)
            {
                float v = curve.Evaluate(t);
                bone.localRotation = axis switch
                {
                    0 => QuaternionUtil.Euler(v, 0f, 0f),
                    1 => QuaternionUtil.Euler(0f, v, 0f),
                    _ => QuaternionUtil.Euler(0f, 0f, v),
                };
            }
        }
    }

    [GlobalSetup(Target = nameof(RawCurvesFrame))]
    public void SetupRaw()
    {
        Start();
        var walk = AnimationContent.LoadClip("Walk")!;
        var wave = AnimationContent.LoadClip("Wave")!;
        for (int i = 0; i < HumanoidCount; i++)
        {
            var go = HumanoidBuilder.Build("Humanoid " + i, HumanoidPalette.Teammate(i));
            var tracks = new List<(Transform, AnimationCurve, int)>();
            foreach (var c in walk.curves.Concat(wave.curves))
            {
                if (c.property is < ClipProperty.LocalEulerX or > ClipProperty.LocalEulerZ) continue;
                if (go.transform.FindDeep(c.path) is { } bone) tracks.Add((bone, c.curve, c.property - ClipProperty.LocalEulerX));
            }
            var poser = go.AddComponent<RawPoser>();
            poser.tracks = tracks.ToArray();
            poser.time = i / (float)HumanoidCount;
        }
        Runtime.Frames(120);
    }

    [Benchmark]
    public void AnimatedFrame() => Runtime.Frame();

    [Benchmark]
    public void RawCurvesFrame() => Runtime.Frame();
}
