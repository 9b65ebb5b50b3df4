/*
 * Drives SceneController's coroutines over a small build list and records scene events to check
 * the order of loading and unloading. Setup loads the main scene and hands it to the controller,
 * and RunToEnd plays one routine through by advancing frames. The main scene must survive, while a
 * scene the controller loaded gives way to the next one. The last test runs the same operations as
 * states of a StateMachine.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core.Statemachine;

public class SceneControllerTests : GameFixture
{
    readonly List<string> events = new();

    SceneController Setup()
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Main", s => new GameObject("main-root")),
            new SceneDefinition("Level1", s => new GameObject("level1-root")),
            new SceneDefinition("Level2", s => new GameObject("level2-root")),
        });
        // Main is loaded before the handlers are attached, so its own load does not appear in the
        // events.
        SceneManager.LoadScene(0);
        SceneManager.sceneLoaded += (s, _) => events.Add("loaded " + s.name);
        SceneManager.sceneUnloaded += s => events.Add("unloaded " + s.name);
        return new SceneController(SceneManager.GetActiveScene());
    }

    /// <summary>
    /// Starts the routine and gives it up to 100 frames. Wrap yields the inner routine and so
    /// reaches the callback only after that has ended.
    /// </summary>
    static void RunToEnd(System.Collections.IEnumerator routine)
    {
        var done = false;
        Coroutines.StartCoroutine(Wrap(routine, () => done = true));
        Runtime.FramesUntil(() => done, 100);
    }

    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action onEnd)
    {
        yield return inner;
        onEnd();
    }

    [Fact]
    public void Unloading_right_after_construction_unloads_nothing()
    {
        var controller = Setup();
        var main = SceneManager.GetActiveScene();

        // The scene passed to the constructor does not count as a loaded one, so there is nothing
        // to unload yet.
        RunToEnd(controller.UnloadLastScene());

        Assert.Empty(events);
        Assert.True(main.IsValid());
    }

    [Fact]
    public void Loading_twice_unloads_the_first_before_loading_the_second_and_activates_it()
    {
        var controller = Setup();
        var main = SceneManager.GetActiveScene();

        // The path carries a folder, while the build list and the scene's name are plain "Level1".
        RunToEnd(controller.LoadScene("Scenes/Level1"));
        Assert.Equal("Level1", SceneManager.GetActiveScene().name);
        RunToEnd(controller.LoadScene("Scenes/Level2"));

        Assert.Equal(new[] { "loaded Level1", "unloaded Level1", "loaded Level2" }, events);
        Assert.Equal("Level2", SceneManager.GetActiveScene().name);
        Assert.True(main.IsValid());
        Assert.NotNull(GameObject.Find("main-root"));
    }

    [Fact]
    public void Second_unload_of_the_same_scene_ends_at_once()
    {
        var controller = Setup();
        RunToEnd(controller.LoadScene("Scenes/Level1"));
        RunToEnd(controller.UnloadLastScene());
        RunToEnd(controller.UnloadLastScene());

        Assert.Equal(new[] { "loaded Level1", "unloaded Level1" }, events);
    }

    [Fact]
    public void New_scene_is_created_empty_and_made_active()
    {
        var controller = Setup();
        RunToEnd(controller.LoadScene("Scenes/Level1"));
        // "Sandbox" is not in the build list: the scene is created at run time, and Level1 is
        // still unloaded as in an ordinary load.
        RunToEnd(controller.LoadNewScene("Sandbox"));

        Assert.Equal("Sandbox", SceneManager.GetActiveScene().name);
        Assert.Contains("unloaded Level1", events);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_scene_fails_at_the_first_step_before_unloading_anything(string? scene)
    {
        var controller = Setup();
        RunToEnd(controller.LoadScene("Scenes/Level1"));
        events.Clear();

        // Calling an iterator method runs none of its body, so the exception comes from the first
        // MoveNext and not from this call.
        var load = controller.LoadScene(scene!);
        var e = Assert.Throws<ArgumentException>(() => load.MoveNext());
        Assert.Equal("scene is invalid!", e.Message);
        Assert.Throws<ArgumentException>(() => controller.LoadNewScene(scene!).MoveNext());
        // These frames give any unload that had been started the time to show up in the events.
        Runtime.Frames(3);
        Assert.Empty(events);
    }

    [Fact]
    public void Load_state_runs_the_load_and_then_its_callback()
    {
        var controller = Setup();
        bool completed = false;
        var state = new LoadSceneState(controller, "Scenes/Level1", () => completed = true);
        Assert.Equal("LoadSceneState: Scenes/Level1", state.Name);
        var unload = new UnloadLastSceneState(controller);
        state.AddLink(new Link(unload));
        var machine = new StateMachine();

        machine.Run(state);
        Runtime.FramesUntil(() => completed, 100);
        // This must be checked before more frames pass, because the linked state goes on to unload
        // Level1. That state has no links, so the machine then rests in it.
        Assert.Equal("Level1", SceneManager.GetActiveScene().name);

        Runtime.FramesUntil(() => events.Contains("unloaded Level1"), 100);
        Assert.Same(unload, machine.CurrentState);
    }
}
