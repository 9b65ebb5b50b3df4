/*
 * Pins down the life cycle of AbstractSingleton: which component becomes the instance, when it is
 * initialised, and what a lookup does after destruction, quitting or an engine restart.
 * CountingManager records its initialisations, and SurvivingManager opts in to outliving scene
 * loads. Tests that need a scene put their objects into scene A through LoadScene and load the
 * empty scene B to drop them.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core;

public sealed class CountingManager : AbstractSingleton<CountingManager>
{
    /// <summary>
    /// Counts calls, not just whether one happened, so that a second initialisation shows up as 2.
    /// </summary>
    public int initializeCalls;
    protected override void Initialize() => initializeCalls++;
}

public sealed class SurvivingManager : AbstractSingleton<SurvivingManager>
{
    protected override bool dontDestroy => true;
}

public class AbstractSingletonTests : GameFixture
{
    /// <summary>
    /// Scene A is index 0 and is loaded at once; B is index 1 and builds nothing, so LoadScene(1)
    /// leaves only what survives a load.
    /// </summary>
    static void LoadScene(Action<Scene> build)
    {
        SceneManager.SetBuildList(new[] { new SceneDefinition("A", build), new SceneDefinition("B", _ => { }) });
        SceneManager.LoadScene(0);
    }

    [Fact]
    public void Second_manager_in_a_scene_loses_its_component_and_is_never_initialised()
    {
        GameObject first = null!, second = null!;
        LoadScene(_ =>
        {
            first = new GameObject("first", typeof(CountingManager));
            second = new GameObject("second", typeof(CountingManager));
        });
        Runtime.Frame();

        Assert.Same(first.GetComponent<CountingManager>(), CountingManager.Instance);
        Assert.Equal(1, CountingManager.Instance!.initializeCalls);
        // The bool conversion asks whether the object is alive: only the surplus component goes,
        // not the GameObject carrying it.
        Assert.True(second, "the duplicate's object stays");
        Assert.Null(second.GetComponent<CountingManager>());
        Assert.Single(EngineObject.FindObjectsByType<CountingManager>());
    }

    [Fact]
    public void Lookup_without_a_manager_creates_one_named_after_the_class_once()
    {
        var a = CountingManager.Instance;
        var b = CountingManager.Instance;
        Runtime.Frames(2);

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, CountingManager.Instance);
        Assert.Equal("CountingManager", a!.gameObject.name);
        Assert.Equal(1, a.initializeCalls);
        Assert.Single(SceneManager.AllObjects(), o => o.name == "CountingManager");
    }

    [Fact]
    public void Lookup_that_finds_a_manager_before_its_creation_hook_initialises_it_once()
    {
        CountingManager? seenDuringBuild = null;
        // Starting at -1 keeps a builder that never ran apart from a lookup that returned an
        // uninitialised manager, which would give 0.
        int callsAtLookup = -1;
        LoadScene(_ =>
        {
            new GameObject("manager", typeof(CountingManager));
            // Hooks are held back while the scene is put together; the lookup comes first.
            seenDuringBuild = CountingManager.Instance;
            callsAtLookup = seenDuringBuild!.initializeCalls;
        });
        Runtime.Frame();

        Assert.Equal(1, callsAtLookup);
        Assert.Same(seenDuringBuild, CountingManager.Instance);
        Assert.Equal(1, seenDuringBuild!.initializeCalls);
    }

    [Fact]
    public void Destroyed_manager_is_never_returned_and_a_new_lookup_searches_again()
    {
        LoadScene(_ => new GameObject("old", typeof(CountingManager)));
        // This lookup makes the old manager the known instance, so the one after the load has to
        // notice that it is dead.
        var old = CountingManager.Instance;
        SceneManager.LoadScene(1);

        // The variable still holds a reference, but a destroyed object converts to false.
        Assert.False(old);
        var fresh = CountingManager.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.Equal("CountingManager", fresh!.name);
    }

    [Fact]
    public void Manager_with_dontDestroy_survives_a_single_mode_load()
    {
        LoadScene(_ => new GameObject("keeper", typeof(SurvivingManager)));
        var keeper = SurvivingManager.Instance;
        SceneManager.LoadScene(1);
        Runtime.Frame();

        Assert.True(keeper);
        Assert.Same(keeper, SurvivingManager.Instance);
    }

    [Fact]
    public void After_quit_a_lookup_with_no_live_manager_answers_empty_and_creates_nothing()
    {
        LoadScene(_ => new GameObject("manager", typeof(CountingManager)));
        Runtime.Frame();
        Assert.False(CountingManager.quiting);

        Runtime.Shutdown();

        Assert.True(CountingManager.quiting);
        Assert.Null(CountingManager.Instance);
        // Checked after the lookup, so it also proves that the lookup did not create a
        // replacement.
        Assert.Empty(SceneManager.AllObjects());
    }

    [Fact]
    public void Quitting_blocks_creation_only_for_its_own_class()
    {
        // The flag is inherited from the generic base, where a static exists once per closed type;
        // setting it here leaves SurvivingManager's own flag untouched.
        CountingManager.quiting = true;

        Assert.Null(CountingManager.Instance);
        Assert.NotNull(SurvivingManager.Instance);
        Assert.DoesNotContain(SceneManager.AllObjects(), o => o.name == "CountingManager");
    }

    [Fact]
    public void Quitting_flag_is_cleared_by_an_engine_restart()
    {
        CountingManager.quiting = true;
        // Without the reset, a static flag would carry over into the next engine run in the same
        // process and block the creation of a manager there.
        Restart();
        Assert.False(CountingManager.quiting);
        Assert.NotNull(CountingManager.Instance);
    }
}
