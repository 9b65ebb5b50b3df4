/*
 * Checks the callbacks that behaviours attached to animator states receive, and how an animator
 * creates those behaviours. The asset holds only a type and field values; each animator makes its
 * own instances from them. Recorder writes its calls to one static list, which lets a test compare
 * the exact order across several states. That list is shared by the tests of the class and has to
 * be empty before each of them.
 */
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class StateBehaviourTests : EngineFixture
{
    public sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Static because the animator creates the recorders itself, and because one common list
        /// keeps the order between different instances.
        /// </summary>
        public static readonly List<string> calls = new();
        public string label = "";
        public override void OnStateEnter(AnimatorStateInfo info, int layer) => calls.Add($"{label} enter {info.name} {layer}");
        public override void OnStateUpdate(AnimatorStateInfo info, int layer) => calls.Add($"{label} update");
        public override void OnStateExit(AnimatorStateInfo info, int layer) => calls.Add($"{label} exit {info.name} {layer}");
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list is cleared here before a
    /// test body runs.
    /// </summary>
    public StateBehaviourTests() => Recorder.calls.Clear();

    [Fact]
    public void A_cross_fade_enters_the_new_state_first_updates_both_and_exits_the_old_one_when_it_ends()
    {
        var asset = Controller(Turn("A", "Arm", 0f, 0f), Turn("B", "Arm", 10f, 10f));
        asset.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        // The fade lasts 2/60 s, which is two frames. Of the three frames run after the trigger,
        // the first starts the fade, the second is inside it and the third ends it.
        asset.layers[0].FindState("A")!.AddBehaviour<Recorder>(new { label = "a" })
            .AddTransition("B", 2f / 60f, new AnimatorCondition("Go", AnimatorConditionMode.If));
        asset.layers[0].FindState("B")!.AddBehaviour<Recorder>(new { label = "b" });
        var animator = Animate(Body(), asset);
        Runtime.Frame();
        animator.SetTrigger("Go");

        Runtime.Frames(3);

        Assert.Equal(new[]
        {
            "a enter A 0", "a update",
            "b enter B 0", "a update", "b update",   // the transition starts
            "a update", "b update",
            "a exit A 0", "b update",                // it ends
        }, Recorder.calls);
    }

    [Fact]
    public void Each_animator_makes_its_own_behaviours_with_the_field_values_and_finds_them_by_type()
    {
        var asset = Controller(Turn("A", "Arm", 0f, 0f));
        asset.layers[0].states[0].AddBehaviour<Recorder>(new { label = "one" }).AddBehaviour<Recorder>(new { label = "two" });
        var first = Animate(Body("First"), asset);
        var second = Animate(Body("Second"), asset);

        var mine = first.GetBehaviours<Recorder>();

        Assert.Equal(new[] { "one", "two" }, mine.Select(b => b.label));
        // Both animators use the same asset, so a shared instance would turn up here.
        Assert.DoesNotContain(second.GetBehaviour<Recorder>(), mine);
    }

    [Fact]
    public void A_behaviour_class_outside_our_own_assemblies_is_refused()
    {
        var json = """
        { "layers": [ { "name": "Base", "states": [ { "name": "A", "behaviours": [ { "$type": "System.IO.FileInfo, System.IO.FileSystem", "fileName": "x" } ] } ] } ] }
        """;
        // Parsing lies outside the assertion and has to succeed. The type name is refused later,
        // when the controller is assigned and its behaviours are made.
        var asset = AnimationContent.ParseController(json);
        var go = Body();
        var animator = go.AddComponent<Animator>();
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => animator.runtimeAnimatorController = asset);
    }

    [Fact]
    public void Installing_an_override_controller_over_the_same_asset_keeps_states_times_and_behaviours()
    {
        var asset = Controller(Turn("A", "Arm", 0f, 0f));
        asset.layers[0].states[0].AddBehaviour<Recorder>(new { label = "kept" });
        var animator = Animate(Body(), asset);
        Runtime.Frames(30);
        var before = animator.GetBehaviour<Recorder>();

        // The wrapper leads back to the asset already playing, so the animator must carry on: 30
        // frames before and one after give 31/60 of the one-second clip. A restart would give 1/60
        // and a new recorder.
        animator.runtimeAnimatorController = new AnimatorOverrideController(asset);
        Runtime.Frame();

        Assert.Same(before, animator.GetBehaviour<Recorder>());
        Assert.Equal(31f / 60f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.DoesNotContain("kept exit A 0", Recorder.calls);
    }
}
