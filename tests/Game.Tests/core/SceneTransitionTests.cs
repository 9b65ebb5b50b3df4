/*
 * Drives the loading screen frame by frame and checks what it shows, when the target scene becomes
 * active and how the promise ends. SetUp registers the scenes and loads Boot, whose builder fills
 * the shared manager field, so a test calls it before touching manager. Progress is timed on the
 * engine's clock, which moves as Runtime steps frames, so the limits below are in simulated
 * seconds. The last test does without SetUp and runs the real start-up script on a build list that
 * ends at Boot.
 */
using TestSupport;
using Engine;
using Engine.Localization;
using Utility;

namespace Game.Tests.Core;

public sealed class PlayMarker : Behaviour;

public class SceneTransitionTests : GameFixture
{
    /// <summary>
    /// Null until the Boot scene's builder has run. The tests go on reading it after another scene
    /// has become active.
    /// </summary>
    SceneTransitionManager manager = null!;

    /// <summary>
    /// The position in the list is the build index: Boot 0, Play 1, Other 2. With withTexts false
    /// both texts are cleared, and Take and the casts to RecordingText can't be used then.
    /// </summary>
    void SetUp(bool withTexts = true)
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Boot", scene =>
            {
                manager = ShippedScenes.LoadingScreenOnly(scene);
                if (withTexts)
                {
                    // Every value the texts are given, not only the last of a frame.
                    manager.progressText = RecordingText.Replace(manager.progressText!);
                    manager.loadingText = RecordingText.Replace(manager.loadingText!);
                }
                else manager.progressText = manager.loadingText = null;
            }),
            new SceneDefinition("Play", _ => new GameObject("play", typeof(PlayMarker))),
            new SceneDefinition("Other", _ => new GameObject("other")),
        });
        // The builder has run by the time this returns: callers use manager at once, without
        // stepping a frame.
        SceneManager.LoadScene(0);
    }

    static bool PlayActive => SceneManager.GetActiveScene().name == "Play";

    sealed record Sample(float time, float bar, string percent, bool screenShown, bool playActive);

    Sample Take() => new(Time.time, manager.progressBar!.value, manager.progressText!.text, manager.loadingScreen!.activeSelf, PlayActive);

    [Fact]
    public void First_load_runs_the_simulated_progress_then_holds_100_percent_before_activation()
    {
        SetUp();
        var promise = new Promise();
        manager.LoadScene(1, promise);
        // The first sample is taken before a frame has run, so the state LoadScene itself leaves
        // is checked too.
        var samples = new List<Sample> { Take() };
        // The cap ends a load that hangs: 1000 frames at 60 a second are about 16.7 s, against
        // some 5.2 s for a normal first load.
        while (!promise.Task.IsCompleted && samples.Count < 1000)
        {
            Runtime.Frame();
            samples.Add(Take());
        }

        Assert.True(promise.Task.IsCompletedSuccessfully);
        // The percentage must be the rounded bar, so a bar of 0.333 goes with "33%". Samples with
        // the screen hidden are left out.
        foreach (var s in samples.Where(s => s.screenShown))
        {
            Assert.InRange(s.bar, 0f, 1f);
            Assert.Equal(MathUtil.RoundToInt(s.bar * 100f) + "%", s.percent);
        }
        for (int i = 1; i < samples.Count; i++) Assert.True(samples[i].bar >= samples[i - 1].bar, $"bar went back at sample {i}");

        // 5 s of simulated progress at 60 frames a second: half way after about 2.5 s.
        var half = samples.First(s => s.bar >= 0.5f);
        Assert.InRange(half.time, 2.45f, 2.55f);
        // Rounding turns the text to 100% from a bar of 0.995, about 4.98 s into a steady 5 s
        // rise, so this moment can come a little before the bar is full.
        var full = samples.First(s => s.percent == "100%");
        Assert.InRange(full.time, 4.95f, 5.05f);

        var activated = samples.First(s => s.playActive);
        // The 1e-4 takes up float error from subtracting two frame times; without it an exact 0.2
        // s hold could fail.
        Assert.True(activated.time - full.time >= 0.2f - 1e-4f, "100 % is shown for 0.2 s before the scene activates");
        Assert.True(activated.time - full.time < 0.3f);
        Assert.False(samples[^1].screenShown);
        Assert.Equal(Application.version, manager.versionText!.text);
    }

    [Fact]
    public void Second_load_skips_the_simulated_progress_and_follows_the_real_load()
    {
        SetUp();
        var first = new Promise();
        manager.LoadScene(1, first);
        Runtime.FramesUntil(() => first.Task.IsCompleted, 1000);

        var second = new Promise();
        var percent = (RecordingText)manager.progressText!;
        // Drops what the first load wrote, so values[0] below is the first text of the second
        // load.
        percent.values.Clear();
        float start = Time.time;
        manager.LoadScene("Other", second);
        int frames = Runtime.FramesUntil(() => second.Task.IsCompleted, 1000);

        // 30 frames are half a second: room for the 0.2 s hold at 100%, but far too short for 5 s
        // of simulated progress.
        Assert.True(frames < 30, $"took {frames} frames");
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        Assert.Equal("0%", percent.values[0]);
        // One third and two thirds round to 33 and 67, so the text has to pass through the steps
        // in between and not jump from 0% to 100%.
        Assert.Contains("33%", percent.values);
        Assert.Contains("67%", percent.values);
        Assert.Equal("100%", percent.values[^1]);
        Assert.True(Time.time - start >= 0.2f);
    }

    [Fact]
    public void Gate_that_is_not_ready_holds_the_screen_at_the_end_of_the_simulated_progress()
    {
        SetUp();
        var gate = new GameObject("gate").AddComponent<ReadyController>();
        var provider = new GameObject("provider").AddComponent<SwitchableReady>();
        gate.iReadyObjects.Add(provider);
        // Both objects were made while Boot was active, so they are kept from going away when Play
        // replaces it.
        DontDestroy(gate, provider);
        var promise = new Promise();
        manager.LoadScene(1, promise, gate);

        // 20 s is four times the simulated progress and takes about 1200 frames, so what still
        // holds the load here is the gate.
        Runtime.FramesUntil(() => Time.time >= 20f, 5000);
        Assert.False(PlayActive);
        Assert.True(manager.loadingScreen!.activeSelf);
        Assert.Equal(1f, manager.progressBar!.value);

        provider.ready = true;
        float readyAt = Time.time;
        Runtime.FramesUntil(() => promise.Task.IsCompleted, 100);

        Assert.True(PlayActive);
        // The hold at 100% counts from the moment the gate opens, although the bar has been full
        // for a long time.
        Assert.True(Time.time - readyAt >= 0.2f);
    }

    static void DontDestroy(params Component[] components)
    {
        foreach (var c in components) EngineObject.DontDestroyOnLoad(c.gameObject);
    }

    [Fact]
    public void Tips_show_translations_and_change_every_four_seconds()
    {
        LocalizationPackage.Clear();
        // Makes terms 0 to 49. Number 0 has a text as well, so picking it would show up as a
        // failed range check below and not as an empty tip.
        for (int i = 0; i < 50; i++) LocalizationPackage.AddTerm("English", SceneTransitionManager.LocalizeKeyCode + i, "tip " + i);
        LocalizationPackage.CurrentLanguage = "English";
        SetUp();
        var tip = (RecordingText)manager.loadingText!;
        var promise = new Promise();
        manager.LoadScene(1, promise);
        Runtime.FramesUntil(() => promise.Task.IsCompleted, 1000);

        // About 5.2 s of loading: the first tip and one change at 4 s.
        Assert.Equal(2, tip.values.Count);
        // Cuts off the four characters of "tip ", so "tip 17" gives 17.
        int firstNumber = int.Parse(tip.values[0]["tip ".Length..]);
        Assert.InRange(firstNumber, 1, 49);
        Assert.StartsWith("tip ", tip.values[1]);

        int before = tip.values.Count;
        // Waits past the 8 s mark, where a tip routine still running after the load would have
        // written another value.
        Runtime.FramesUntil(() => Time.time > 12f, 1000);
        Assert.Equal(before, tip.values.Count);
    }

    [Fact]
    public void Tip_without_a_term_in_the_tables_is_empty()
    {
        LocalizationPackage.Clear();
        // The language exists but has no terms, so the lookup fails on the term itself.
        LocalizationPackage.AddLanguage(new LanguageData { name = "English", code = "en" });
        SetUp();
        // A null promise is accepted: the load runs with nobody waiting for it.
        manager.LoadScene(1, null);
        Runtime.Frame();
        Assert.Equal("", manager.loadingText!.text);
    }

    [Fact]
    public void Loading_screen_without_optional_texts_still_loads()
    {
        SetUp(withTexts: false);
        var promise = new Promise();
        manager.LoadScene(1, promise);
        Runtime.FramesUntil(() => promise.Task.IsCompleted, 1000);
        Assert.True(PlayActive);
    }

    [Fact]
    public void Missing_progress_bar_stops_the_load_without_resolving()
    {
        SetUp();
        var log = CaptureLog();
        manager.progressBar = null;
        var promise = new Promise();
        manager.LoadScene(1, promise);
        // 400 frames are about 6.7 s, longer than a normal first load, so a load that had gone on
        // would have finished. IsCompleted is also true for a rejected promise, so the check below
        // rules out both endings.
        Runtime.Frames(400);

        Assert.False(promise.Task.IsCompleted);
        Assert.False(PlayActive);
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("progressBar"));
    }

    /// <summary>
    /// Index 9 lies past the last build index, 2. In the second row the name is used and the -1 is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(9, "")]
    [InlineData(-1, "Nowhere")]
    public void A_scene_the_build_list_lacks_rejects_the_promise_and_leaves_a_failure_text_up(int id, string sceneName)
    {
        SetUp();
        var log = CaptureLog();
        var promise = new Promise();
        if (sceneName.Length == 0) manager.LoadScene(id, promise);
        else manager.LoadScene(sceneName, promise);
        Runtime.Frames(400);

        Assert.True(promise.Task.IsFaulted);
        // The task wraps the error in an AggregateException, hence InnerException; the check
        // accepts types derived from ArgumentException too.
        Assert.IsAssignableFrom<ArgumentException>(promise.Task.Exception!.InnerException);
        Assert.Contains(log, e => e.Level == LogLevel.Exception);
        Assert.False(PlayActive);
        Assert.True(manager.loadingScreen!.activeSelf);
        Assert.False(manager.progressBar!.gameObject.activeSelf);
        Assert.Equal(SceneTransitionManager.LoadFailedText, manager.loadingText!.text);
        Assert.Equal("", manager.progressText!.text);
    }

    [Fact]
    public void A_failed_load_on_a_screen_without_texts_still_rejects()
    {
        SetUp(withTexts: false);
        var promise = new Promise();
        manager.LoadScene(9, promise);
        Runtime.Frame();

        Assert.True(promise.Task.IsFaulted);
        Assert.False(manager.progressBar!.gameObject.activeSelf);
    }

    [Fact]
    public void A_start_without_a_play_scene_ends_on_a_failure_text_with_the_error_logged()
    {
        using var _ = MainThread.Use();
        var log = CaptureLog();
        // With Boot alone in the list, build index 1 does not exist, and that is the index the
        // start-up script's error has to name.
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Boot", scene => manager = ShippedScenes.Boot(scene)),
        });

        Runtime.StartFirstScene();
        Runtime.Frames(10);

        Assert.True(manager.loadingScreen!.activeSelf);
        Assert.StartsWith("The game can't start: ", manager.loadingText!.text);
        Assert.Contains("build index 1", manager.loadingText.text);
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("build index 1"));
    }
}
