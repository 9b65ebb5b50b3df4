/*
 * Checks small components that publish static state: the quit flag of QuitingManager, the frame
 * settings of StartProjectSettings and the registry of DontDestroyOnSceneLoad. A test adds the
 * component to a new object, steps a frame, loads scenes or restarts the run, then reads that
 * state.
 */
using Engine;

namespace Game.Tests.Core;

public class ShellComponentTests : GameFixture
{
    [Fact]
    public void Quitting_turns_true_when_the_manager_is_disabled_even_before_the_quit_notice()
    {
        var manager = new GameObject("QuitingManager").AddComponent<QuitingManager>();
        Runtime.Frame();
        Assert.False(QuitingManager.quiting);

        manager.enabled = false;

        Assert.True(QuitingManager.quiting);
    }

    [Fact]
    public void Quitting_turns_true_at_the_quit_notice_and_is_clear_in_a_new_run()
    {
        bool seenByLaterQuitHook = false;
        // The probe is created before the manager, so running quit hooks in creation order would
        // let it read false.
        var probe = new GameObject("probe").AddComponent<QuitProbe>();
        probe.onQuit = () => seenByLaterQuitHook = QuitingManager.quiting;
        new GameObject("QuitingManager").AddComponent<QuitingManager>();
        Runtime.Frame();

        // Ends this run, which fires the quit hooks, and begins a new one; the checks below look
        // at one side each.
        Restart();

        Assert.True(seenByLaterQuitHook, "the manager's quit hook runs before other components'");
        Assert.False(QuitingManager.quiting);
    }

    [Fact]
    public void Quiting_manager_survives_scene_loads()
    {
        // Scene B has no manager of its own, so the one checked later must have come over from A.
        SceneManager.SetBuildList(new[] { new SceneDefinition("A", _ => new GameObject("QuitingManager").AddComponent<QuitingManager>()), new SceneDefinition("B", _ => { }) });
        SceneManager.LoadScene(0);
        var manager = EngineObject.FindFirstObjectByType<QuitingManager>();
        SceneManager.LoadScene(1);
        Runtime.Frame();

        // An engine object converts to true while it is alive, so this fails if the load destroyed
        // it.
        Assert.True(manager);
        // Disabling the manager sets the flag, so false also shows that the load did not disable
        // it.
        Assert.False(QuitingManager.quiting);
    }

    [Fact]
    public void Start_settings_apply_the_frame_rate_and_switch_vsync_off()
    {
        var settings = new GameObject("settings").AddComponent<StartProjectSettings>();
        settings.fps = 45;
        Runtime.Frame();
        Assert.Equal(45, Application.targetFrameRate);
        Assert.False(Application.vSync);
    }

    [Fact]
    public void Marker_registry_holds_objects_while_their_marker_lives()
    {
        var go = new GameObject("kept");
        go.AddComponent<DontDestroyOnSceneLoad>();
        Assert.True(DontDestroyOnSceneLoad.Contains(go));

        // Destroyed at once, so the registry can be checked without stepping a frame.
        EngineObject.DestroyImmediate(go);
        Assert.False(DontDestroyOnSceneLoad.Contains(go));
    }
}

public sealed class QuitProbe : Behaviour
{
    public Action? onQuit;
    protected override void OnApplicationQuit() => onQuit?.Invoke();
}
