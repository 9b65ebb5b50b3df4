using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;
using Engine.Characters;
using Engine.Ragdolls;

namespace Bench;

/// <summary>
/// One headless frame with six teammate-like characters walking in circles (each a character mover on a capsule, an
/// animated humanoid with full-body and look-at solvers, and an active ragdoll following it), against an empty frame
/// (the same room, nothing in it).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class CharacterBenchmark : FrameComparison
{
    public const int CharacterCount = 6;

    void Start()
    {
        dataDir = BenchEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>Walks in a circle of about 3 m, looking where it goes.</summary>
    sealed class Circling : ThirdPersonUserControl
    {
        public float phase;

        protected override void Update()
        {
            phase += Time.deltaTime * 0.45f;
            state.move = new Vector3(MathF.Cos(phase), 0f, MathF.Sin(phase)) * 0.5f;
            state.lookPos = transform.position + state.move * 10f;
        }
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(CharactersFrame))]
    public void SetupCharacters()
    {
        Start();
        var controller = AnimationContent.LoadController("Character");
        for (int i = 0; i < CharacterCount; i++)
        {
            var go = new GameObject("Teammate " + i);
            go.transform.position = new Vector3(i % 3 * 8f - 8f, 0.01f, i / 3 * 8f - 4f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
            go.AddComponent<Rigidbody>().mass = 70f;
            go.AddComponent<Circling>().phase = i;
            var model = HumanoidBuilder.Build("Model", HumanoidPalette.Teammate(i));
            model.transform.SetParent(go.transform, false);
            model.AddComponent<Animator>().runtimeAnimatorController = controller;
            model.AddComponent<CharacterAnimationThirdPerson>();
            var ik = model.AddComponent<FullBodyIK>();
            ik.rightHandEffector.position = go.transform.position + new Vector3(0.3f, 1.2f, 0.4f);
            ik.rightHandEffector.positionWeight = 0.5f;
            var look = model.AddComponent<LookAtIK>();
            look.IKPosition = new Vector3(0f, 1.6f, 0f);
            look.weight = 1f;
            go.AddComponent<CharacterThirdPerson>();
            var ragdoll = ActiveRagdoll.Create(new GameObject("Ragdoll " + i), model, HumanoidPalette.Teammate(i));
            ragdoll.IgnoreCollisions(capsule);
        }
        // Past the first steps, into a steady walk.
        Runtime.Frames(180);
    }

    [Benchmark]
    public void CharactersFrame() => Runtime.Frame();
}
