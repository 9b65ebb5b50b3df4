/*
 * Checks the shell that CoreShellSetup adds to a play scene: its managers are the ones the
 * singletons return, the stored sound switch reaches the mixer, and the game state follows the
 * menus. Opening a menu moves the state from Gameplay to Menu, and going back reverses it. Each
 * change is read after a further frame.
 */
using Quabo;
using Engine;
using Keldra.Core;

namespace Game.Tests.Core;

public class CoreShellSetupTests : GameFixture
{
    sealed class PauseMenu : Menu;

    [Fact]
    public void The_play_scene_shell_runs_the_graph_and_menus_move_it_between_play_and_menu()
    {
        CoreShell? shell = null;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Play", scene =>
            {
                shell = CoreShellSetup.AddTo(scene);
                var menu = new GameObject("Pause Menu");
                menu.transform.SetParent(shell.viewRoot, false);
                // Hidden before the component is added, so the menu does not count as open until
                // Show is called.
                menu.SetActive(false);
                menu.AddComponent<PauseMenu>();
            }),
        });
        // Stored before the load because the shell applies it while starting; 0 is what leads to
        // the -80 dB below.
        Prefs.SetInt("SOUNDS_STATE", 0);

        SceneManager.LoadScene(0);
        Runtime.Frame();

        var ui = UIManager.Instance!;
        Assert.Same(shell!.uiManager, ui);
        Assert.Same(shell.sfxPlayer, SFXPlayer.Instance);
        Assert.Equal("Gameplay", shell.gameStateManager.currentState);
        Assert.True(shell.sfxPlayer.audioMixer!.GetFloat("SoundVolume", out var db));
        Assert.Equal(-80f, db);
        Assert.NotNull(shell.sfxPlayer.group);

        var menu = ui.Show<PauseMenu>()!;
        Assert.NotNull(menu);
        Runtime.Frame();
        Assert.Equal("Menu", shell.gameStateManager.currentState);

        menu.GoBack();
        Runtime.Frame();
        Assert.Equal("Gameplay", shell.gameStateManager.currentState);
    }

    [Fact]
    public void The_game_state_manager_survives_a_scene_load()
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Play", scene => CoreShellSetup.AddTo(scene)),
            new SceneDefinition("Other", _ => { }),
        });
        SceneManager.LoadScene(0);
        Runtime.Frame();
        var manager = GameStateManager.Instance;

        SceneManager.LoadScene(1);
        Runtime.Frame();

        // A plain null check would not do, since a reference to a destroyed object stays non-null.
        Assert.True(EngineObject.IsAlive(manager));
        Assert.Equal("Gameplay", manager!.currentState);
    }
}
