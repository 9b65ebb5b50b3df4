using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.UI;

namespace Quabo.Scenes;

/// <summary>
/// Six humanoids in the lit room, each showing one animation feature: a walk on the spot, an upper-body layer,
/// an override slot swapped at 2 s, a trigger at 1 s, a clip sampled once without an animator, and the legacy player.
/// </summary>
public static class AnimDemoScene
{
    public static readonly SceneDefinition Definition = new("anim-demo", Build);

    const string Prefix = "anim-demo: ";

    public static void Build(Scene scene)
    {
        var camera = LabScene.BuildShell(new Vector3(0f, 1.45f, -4.1f), new Vector3(0f, 1.12f, 1.5f));
        var controller = AnimationContent.LoadController("Humanoid");
        var idle = AnimationContent.LoadClip("Idle")!;
        var wave = AnimationContent.LoadClip("Wave")!;

        var walker = Place("Walker", HumanoidPalette.Teammate(0), HumanoidProportions.Standard, 0);
        walker.AddComponent<EventLog>();
        var walk = Animate(walker, controller);
        walk.SetFloat("Speed", 1.4f);
        walk.Play("Walk", 0, 0f);

        var layered = Place("Layered", HumanoidPalette.Teammate(1), HumanoidProportions.Broad, 1);
        layered.AddComponent<EventSink>();
        var upper = Animate(layered, controller);
        upper.SetFloat("Speed", 1.4f);
        upper.Play("Walk", 0, 0f);
        upper.SetLayerWeight(upper.GetLayerIndex("UpperBody"), 1f);
        upper.SetBool("Wave", true);

        var slotted = Place("Override", HumanoidPalette.Teammate(2), HumanoidProportions.Slim, 2);
        var overrides = new AnimatorOverrideController(controller) { ["Animation"] = idle };
        Animate(slotted, overrides).Play("Animation", 0, 0f);

        // The logger goes on this humanoid's own copy of the controller only.
        var triggeredController = AnimationContent.LoadController("Humanoid");
        foreach (var state in triggeredController.layers[0].states) state.AddBehaviour<StateLog>();
        var triggered = Place("Triggered", HumanoidPalette.Teammate(3), HumanoidProportions.Standard, 3);
        var jumper = Animate(triggered, triggeredController);

        var posed = Place("Posed", HumanoidPalette.TestDummy, HumanoidProportions.Standard, 4);
        wave.SampleAnimation(posed, 0f);

        var legacy = Place("Legacy", HumanoidPalette.Teammate(5), HumanoidProportions.Broad, 5);
        var player = legacy.AddComponent<LegacyAnimation>();
        player.AddClip(wave, "Wave");
        player.AddClip(idle, "Idle");
        player["Wave"]!.wrapMode = WrapMode.Once;
        player.Play("Wave");
        player.CrossFadeQueued("Idle", 0.3f, QueueMode.CompleteOthers, PlayMode.StopSameLayer);

        var director = new GameObject("Anim Demo").AddComponent<Director>();
        director.jumper = jumper;
        director.overrides = overrides;
        director.wave = wave;

        Labels(camera, walker, layered, slotted, triggered, posed, legacy);
    }

    static GameObject Place(string name, HumanoidPalette palette, HumanoidProportions proportions, int slot)
    {
        var go = HumanoidBuilder.Build(name, palette, proportions);
        go.transform.position = new Vector3(-4.25f + slot * 1.7f, 0f, 1.5f);
        go.transform.rotation = QuaternionUtil.Euler(0f, 180f, 0f); // facing the camera
        return go;
    }

    static Animator Animate(GameObject go, RuntimeAnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    // Names under the feet, anchored where the camera sees each humanoid.
    static void Labels(Camera camera, params GameObject[] humanoids)
        => DemoLabels.Add(camera, humanoids.Select(h => (h.name, h.transform.position)).ToArray());

    /// <summary>Takes the trigger at 1 s and swaps the override slot at 2 s.</summary>
    public sealed class Director : Behaviour
    {
        public Animator? jumper;
        public AnimatorOverrideController? overrides;
        public AnimationClip? wave;
        float elapsed;
        bool jumped, swapped;

        protected override void Update()
        {
            elapsed += Time.deltaTime;
            if (!jumped && elapsed >= 1f)
            {
                jumped = true;
                jumper?.SetTrigger("Jump");
            }
            if (!swapped && elapsed >= 2f && overrides is not null)
            {
                swapped = true;
                overrides["Animation"] = wave;
            }
        }
    }

    /// <summary>Writes every animation event the walker hears.</summary>
    public sealed class EventLog : Behaviour
    {
        public void OnAnimationEvent(Engine.Animation.AnimationEvent e) => EngineLog.Log(Prefix + "event " + e.stringParameter);
    }

    /// <summary>Hears the footsteps of a walk that has nothing to do with them.</summary>
    public sealed class EventSink : Behaviour
    {
        public void OnAnimationEvent(Engine.Animation.AnimationEvent e) { }
    }

    /// <summary>Writes the states entered and left.</summary>
    public sealed class StateLog : StateMachineBehaviour
    {
        public override void OnStateEnter(AnimatorStateInfo stateInfo, int layerIndex) => EngineLog.Log(Prefix + "enter " + stateInfo.name + " layer " + layerIndex);
        public override void OnStateExit(AnimatorStateInfo stateInfo, int layerIndex) => EngineLog.Log(Prefix + "exit " + stateInfo.name + " layer " + layerIndex);
    }
}
