/*
 * Checks how scenes load, coexist, unload and are searched, and when load hooks run around the
 * first scene. Recorder components write labelled lifecycle events to the static Recorder.Journal,
 * and HookProbe's hooks write to a static list of their own. Both outlive a single test, so they
 * are replaced before use. The build list must be set before any load, because scenes are found in
 * it by name or index.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public class SceneTests : EngineFixture
{
    public SceneTests()
    {
        Recorder.Journal = new();
        // Position gives the index: 0 is boot with one object, 1 is play with two. The delegates
        // run only when their scene is loaded.
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("boot", s => new GameObject("boot-obj").AddComponent<Recorder>().label = "boot"),
            new SceneDefinition("play", s =>
            {
                new GameObject("play-a").AddComponent<Recorder>().label = "a";
                new GameObject("play-b").AddComponent<Recorder>().label = "b";
            }),
        });
    }

    [Fact]
    public void Objects_of_a_loaded_scene_wake_after_the_whole_scene_is_built()
    {
        // The builder sets each label after adding its component, so the label can appear in the
        // Awake entry only if waking waits for the builder to finish. The load is synchronous: the
        // journal is complete without a frame.
        SceneManager.LoadScene("play");
        // Both exist before either wakes.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Journal);
        Assert.Equal("play", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void Single_load_destroys_old_scene_but_keeps_survivors()
    {
        SceneManager.LoadScene(0);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var boot = GameObject.Find("boot-obj")!;
        SceneManager.LoadScene(1);
        // The variable still holds a C# reference. The comparison is true because engine objects
        // compare equal to null once destroyed; "is null" would give false here.
        Assert.True(boot == null);
        Assert.True(keeper != null);
        Assert.Contains("boot.OnDestroy", Recorder.Journal);
        Assert.NotNull(GameObject.Find("keeper"));
        // The kept object lives on outside the counted scenes, so the count is 1 and not 2.
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void Held_activation_stops_progress_at_0_9_until_allowed()
    {
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1);
        // Set before the first frame runs, so that the load cannot activate on its own.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++) { Runtime.Frame(); seen.Add(op.progress); }
        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // Pairs each value with the next one, so a single step backwards fails.
        Assert.True(seen.Zip(seen.Skip(1)).All(pr => pr.First <= pr.Second), "progress never goes back");
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("play-a"));
        Assert.NotNull(GameObject.Find("boot-obj"));

        bool completed = false;
        // Attached while the load is still held, so the handler is in place before the one frame
        // that completes it.
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        Runtime.Frame();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("play-a"));
        Assert.Null(GameObject.Find("boot-obj"));
    }

    [Fact]
    public void Additive_and_created_scenes_coexist_and_unload()
    {
        SceneManager.LoadScene(0);
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load leaves the active scene as it was.
        Assert.Equal("boot", SceneManager.GetActiveScene().name);
        var extra = SceneManager.CreateScene("extra");
        Assert.True(SceneManager.SetActiveScene(extra));
        // New objects go into the active scene, which is why the created scene is made active
        // first.
        var go = new GameObject("in-extra");
        Assert.Same(extra, go.scene);
        var op = SceneManager.UnloadSceneAsync(extra);
        Runtime.Frame();
        Assert.True(op.isDone);
        // Unloading takes the scene's objects with it, and the old handle stays usable for asking
        // whether it is valid.
        Assert.True(go == null);
        Assert.False(extra.IsValid());
        Assert.Null(SceneManager.GetSceneByName("extra"));
    }

    [Fact]
    public void Find_by_type_searches_every_loaded_scene()
    {
        SceneManager.LoadScene(0);
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        // One recorder from boot and two from play make three; switching one off leaves two unless
        // inactive objects are asked for.
        Assert.Equal(3, EngineObject.FindObjectsByType<Recorder>().Length);
        GameObject.Find("play-a")!.SetActive(false);
        Assert.Equal(2, EngineObject.FindObjectsByType<Recorder>().Length);
        Assert.Equal(3, EngineObject.FindObjectsByType<Recorder>(includeInactive: true).Length);
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        // Assert.Throws wants the exact type, so an unknown name and an index past the two listed
        // scenes must keep their different exceptions.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(7));
    }
}

public static class HookProbe
{
    public static List<string> Calls = new();

    /// <summary>
    /// Records whether the first scene's object exists and what the journal holds at that moment.
    /// An empty part after the last colon means that nothing has woken yet.
    /// </summary>
    [LoadHook(LoadHookTime.BeforeFirstScene)]
    static void Before() => Calls.Add("before:" + (GameObject.Find("boot-obj") is null ? "empty" : "loaded") + ":" + string.Join(",", Recorder.Journal));

    [LoadHook(LoadHookTime.AfterFirstScene)]
    static void After() => Calls.Add("after:" + string.Join(",", Recorder.Journal));
}

public class LoadHookTests : EngineFixture
{
    [Fact]
    public void Load_hooks_run_before_and_after_the_first_scene_wakes_with_its_objects_in_place()
    {
        Recorder.Journal = new();
        HookProbe.Calls = new();
        // Names this assembly as the one to search, so HookProbe's private static methods are
        // found through their attributes.
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, DataDir = DataDir, HookAssemblies = new[] { typeof(HookProbe).Assembly } });
        EngineLog.ConsoleOutput = false;
        // Has to come before StartFirstScene, which loads the scene from this list.
        SceneManager.SetBuildList(new[] { new SceneDefinition("boot", s => new GameObject("boot-obj").AddComponent<Recorder>().label = "boot") });
        Runtime.StartFirstScene();
        // Early hooks see the first scene's objects before any of them wakes.
        Assert.Equal(new[] { "before:loaded:", "after:boot.Awake,boot.OnEnable" }, HookProbe.Calls);
    }
}
