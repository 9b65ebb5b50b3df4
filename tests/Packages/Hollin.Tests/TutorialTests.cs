/*
 * Plays scripted tutorials through the controller and checks stage order, completion, stopping,
 * refusal and delayed calls. Launch registers the settings, starts the controller and subscribes
 * to its events; a test then calls Begin and advances frames by hand. Two records tell what
 * happened: the static FramesStage.Log holds stage entries and exits, and the per-test events list
 * holds the controller's done and break notices. Completion is also read back from Prefs under
 * "TutorialBehavior : " plus the id.
 */
using Engine;
using Hollin;
using Hollin.TutorialSystem;

namespace Hollin.Tests;

/// <summary>Runs for a set number of frames, then succeeds.</summary>
public class FramesStage : TutorialStage
{
    /// <summary>
    /// Static, so every stage in a tutorial writes to one list and the order between stages can be
    /// checked. It outlives a test, which is why the TutorialTests constructor clears it.
    /// </summary>
    public static readonly List<string> Log = new();
    public string label = "";
    public int frames;
    public bool callDone;
    int left;

    protected override void OnInitialized()
    {
        left = frames;
        Log.Add("init " + label);
        // Runs inside initialization, after the init entry is logged, so the tutorial is declared
        // done before this stage has had an update.
        if (callDone) tutorialBehavior!.Done();
    }

    public override void Deinitialize() => Log.Add("deinit " + label);

    public override StageState OnUpdate()
    {
        // Compares before decrementing, so success comes on update number frames + 1: with 2 the
        // answers are Running, Running, Success, and with 0 the first update already succeeds.
        if (left-- > 0) return StageState.Running;
        return StageState.Success;
    }
}

public class TutorialTests : HollinFixture
{
    readonly List<string> events = new();

    public TutorialTests() => FramesStage.Log.Clear();

    static FramesStage Stage(string label, int frames, bool callDone = false)
    {
        var s = DataAsset.CreateInstance<FramesStage>();
        s.label = label;
        s.frames = frames;
        s.callDone = callDone;
        return s;
    }

    TutorialController Launch(params TutorialBehavior[] tutorials)
    {
        // The settings go in under their type name before CreateInstances, because the tutorials
        // are registered during that start-up. The event handlers are attached only afterwards, so
        // events records nothing raised while launching.
        var settings = DataAsset.CreateInstance<TutorialSettings>();
        settings.Behaviors.AddRange(tutorials);
        Resources.RegisterAsset(nameof(TutorialSettings), settings);
        SelfInstancingMono.CreateInstances();
        Runtime.Frame();
        var controller = TutorialController.Instance!;
        controller.OnTutorialDone += id => events.Add("done " + id);
        controller.OnTutorialBreak += id => events.Add("break " + id);
        return controller;
    }

    [Fact]
    public void Stages_play_in_order_and_the_finished_tutorial_is_remembered()
    {
        var tutorial = new TutorialBehavior("intro", Stage("a", 2), Stage("b", 0), Stage("c", 1));
        Launch(tutorial);

        tutorial.Begin();
        // Begin already gives stage a its first update and this frame the second, both Running.
        // The third update, one frame later, succeeds.
        Runtime.Frame();
        Assert.Equal(new[] { "init a" }, FramesStage.Log);

        // A stage that finishes at once costs no frame.
        Runtime.Frame();
        Assert.Equal(new[] { "init a", "deinit a", "init b", "deinit b", "init c" }, FramesStage.Log);
        Assert.Empty(events);

        Runtime.Frames(2);

        Assert.Equal(new[] { "init a", "deinit a", "init b", "deinit b", "init c", "deinit c" }, FramesStage.Log);
        Assert.Equal(new[] { "done intro" }, events);
        Assert.Equal(1, Prefs.GetInt("TutorialBehavior : intro"));
    }

    [Fact]
    public void A_tutorial_without_stages_is_done_within_begin()
    {
        var tutorial = new TutorialBehavior("empty");
        var controller = Launch(tutorial);

        tutorial.Begin();

        Assert.Equal(new[] { "done empty" }, events);
        Assert.Null(controller.ActiveTutorial);
        Assert.Equal(1, Prefs.GetInt("TutorialBehavior : empty"));
    }

    [Fact]
    public void Only_one_tutorial_runs_at_a_time()
    {
        var first = new TutorialBehavior("first", Stage("a", 5));
        var second = new TutorialBehavior("second", Stage("b", 0));
        var controller = Launch(first, second);
        var log = CaptureLog();

        first.Begin();
        second.Begin();

        Assert.Same(first, controller.ActiveTutorial);
        // The message carries the id of the tutorial that is running, not of the one refused.
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Tutorial with id \"first\" already launched." && e.Context == controller);
        Assert.DoesNotContain("init b", FramesStage.Log);
    }

    [Fact]
    public void Stopping_breaks_the_tutorial_and_a_new_begin_starts_from_the_first_stage()
    {
        var tutorial = new TutorialBehavior("t", Stage("a", 0), Stage("b", 10), Stage("c", 0));
        Launch(tutorial);
        tutorial.Begin();
        Runtime.Frame();

        tutorial.Stop();
        // Stage b still had updates to go, yet it is deinitialized on Stop, while c is never
        // entered.
        Assert.Equal(new[] { "init a", "deinit a", "init b", "deinit b" }, FramesStage.Log);
        Assert.Equal(new[] { "break t" }, events);
        FramesStage.Log.Clear();

        tutorial.Begin();
        Assert.Equal("init a", FramesStage.Log[0]);
        Assert.Equal(0, Prefs.GetInt("TutorialBehavior : t"));
    }

    [Fact]
    public void A_stage_can_finish_the_tutorial_early_while_later_stages_still_play()
    {
        var tutorial = new TutorialBehavior("early", Stage("a", 0, callDone: true), Stage("b", 2));
        var controller = Launch(tutorial);

        tutorial.Begin();
        Assert.Equal(new[] { "done early" }, events);
        Assert.Null(controller.ActiveTutorial);

        // Stage b needs three updates to succeed. Its end also ends the stage list, and that must
        // not raise a second done event.
        Runtime.Frames(4);
        Assert.Contains("deinit b", FramesStage.Log);
        Assert.Equal(new[] { "done early" }, events);
    }

    [Fact]
    public void Unknown_ids_and_idle_stops_are_reported()
    {
        var controller = Launch();
        var log = CaptureLog();

        Assert.False(controller.TryBeginTutorial("nope"));
        Assert.False(controller.TryStopTutorial());
        Assert.False(controller.TryDoneTutorial());

        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "There is no tutorial with id \"nope\" in tutorials collection.");
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Warning && e.Message == "No active tutorials."));
    }

    [Fact]
    public void A_repeated_id_stops_registration_there()
    {
        // Capturing starts before Launch because the exception is logged during registration. The
        // tutorial "later" stands behind the duplicate in the list, so it stays unknown to the
        // controller.
        var log = CaptureLog();
        var a = new TutorialBehavior("same");
        var b = new TutorialBehavior("same");
        var c = new TutorialBehavior("later");
        var controller = Launch(a, b, c);

        Assert.False(controller.TryBeginTutorial("later"));
        Assert.Contains(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Invoke_waits_game_time_on_the_controller()
    {
        var tutorial = new TutorialBehavior("t");
        Launch(tutorial);
        int called = 0;

        tutorial.Invoke(() => called++, 0.5f);
        // The two checks bracket the 0.5 s delay: 20 frames must fall short of it and 35 must
        // reach it, which holds for a frame between about 14.3 and 25 ms.
        Runtime.Frames(20);
        Assert.Equal(0, called);
        Runtime.Frames(15);

        Assert.Equal(1, called);
    }

    [Fact]
    public void A_completed_tutorial_can_run_again()
    {
        // A stored 1 marks the tutorial as completed, but Begin does not consult it as a bar. The
        // zero-frame stage then finishes within Begin, so no frame is needed.
        Prefs.SetInt("TutorialBehavior : again", 1);
        var tutorial = new TutorialBehavior("again", Stage("a", 0));
        Launch(tutorial);

        tutorial.Begin();

        Assert.Equal(new[] { "done again" }, events);
    }
}
