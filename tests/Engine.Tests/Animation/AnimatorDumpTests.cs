/*
 * Checks what the animator dump reports and that playback is repeatable. Both tests build bodies
 * and controllers with the shared rig and move time on by explicit Runtime.Frame calls, so
 * expected times are frame counts over 60. The first reads the dump's JSON records after a known
 * number of frames. The second plays one scenario twice, with a Restart between, and compares the
 * recorded text.
 */
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class AnimatorDumpTests : EngineFixture
{
    [Fact]
    public void The_dump_holds_one_record_per_animator_and_per_legacy_player()
    {
        var asset = Controller(Turn("Idle", "Arm", 0f, 0f), Turn("Walk", "Arm", 10f, 10f));
        asset.AddParameter("Speed", AnimatorControllerParameterType.Float);
        asset.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        // The asset holds no clip called "Slot"; the override controller supplies one, so this
        // state depends on the mapping to "Wave".
        asset.AddLayer("Upper", 0.5f).AddState("Slot", "Slot");
        var overrides = new AnimatorOverrideController(asset) { ["Slot"] = Turn("Wave", "Arm", 5f, 5f) };
        var holder = new GameObject("Holder");
        var body = Body("Mover");
        body.transform.SetParent(holder.transform, false);
        var animator = Animate(body, overrides);
        animator.SetFloat("Speed", 2f);
        var legacyBody = Body("Old");
        var player = legacyBody.AddComponent<LegacyAnimation>();
        player.AddClip(Turn("Kick", "Leg", 0f, 0f, 2f), "Kick");
        player.Play("Kick");
        Runtime.Frame();
        // The fade lasts 1 s and 30 frames (0.5 s) follow, so the dump is taken half-way, with
        // Idle still current and Walk as next.
        animator.CrossFadeInFixedTime("Walk", 1f, 0);
        Runtime.Frames(30);

        var dump = AnimatorDump.Build();

        var a = dump.Single(r => (string?)r["path"] == "Holder/Mover");
        Assert.Equal("Test (Override)", (string?)a["controller"]);
        var base0 = a["layers"]![0]!;
        Assert.Equal(("Base", 1f, "Idle", true, "Walk"), ((string?)base0["name"], (float)base0["weight"]!, (string?)base0["state"], (bool)base0["inTransition"]!, (string?)base0["next"]));
        Assert.Equal(0.5f, (float)a["layers"]![1]!["weight"]!);
        // One frame before the fade and 30 after it give 31/60 = 0.517 of Idle's 1 s clip.
        Assert.Equal(31f / 60f, (float)base0["normalizedTime"]!, 3);
        Assert.Equal(1f, (float)base0["length"]!);
        Assert.Equal(2f, (float)a["parameters"]!["Speed"]!);
        Assert.False((bool)a["parameters"]!["Jump"]!);
        Assert.Equal("Wave", (string?)a["overrides"]!["Slot"]);
        // A clip without an override keeps its key with a JSON null; an absent key would fail here
        // instead.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, a["overrides"]!["Idle"]!.Type);

        var l = dump.Single(r => (string?)r["path"] == "Old");
        Assert.Equal(new[] { "Kick" }, l["clips"]!.Select(c => (string?)c));
        Assert.Equal("Kick", (string?)l["playing"]);
        Assert.Equal(31f / 120f, (float)l["normalizedTime"]!, 3);
        Assert.True(AfterRunDumps.IsRegistered(AnimatorDump.Option));
    }

    [Fact]
    public void Two_runs_on_the_manual_clock_give_the_same_poses_and_event_frames()
    {
        (string pose, string events) Run()
        {
            var body = Body();
            var clip = Turn("Swing", "Arm", -30f, 30f, 0.7f);
            // No component handles this name, so passing 0.3 s logs a warning whose frame number
            // records when the event fired.
            clip.AddEvent(new AnimationEvent(0.3f, "Nowhere"));
            var asset = Controller(clip, Turn("Other", "Leg", 20f, 20f));
            asset.AddParameter("Go", AnimatorControllerParameterType.Trigger);
            asset.layers[0].states[0].AddTransition("Other", 0.2f, new AnimatorCondition("Go", AnimatorConditionMode.If));
            var log = CaptureLog();
            var animator = Animate(body, asset);
            var frames = new List<int>();
            var poses = new List<string>();
            for (int i = 0; i < 90; i++)
            {
                // By now the 0.7 s swing has wrapped once (42 frames), and 40 frames remain for
                // the 0.2 s fade, so the poses cover looping, blending and the state after it.
                if (i == 50) animator.SetTrigger("Go");
                Runtime.Frame();
                poses.Add(Bone(body, "Arm").localRotation.ToString() + Bone(body, "Leg").localRotation);
            }
            return (string.Join("|", poses), string.Join(",", log.Select(e => e.Frame)));
        }

        var first = Run();
        // Logged frame numbers are part of the compared text, so the second run has to start from
        // the same count as the first.
        Restart();
        var second = Run();
        Assert.Equal(first, second);
    }
}
