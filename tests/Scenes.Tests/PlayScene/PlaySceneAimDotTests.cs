/*
 * Starts the game from its build list and takes the HUD's aim dot through the states that should
 * show or hide it: the first-start panel, LeftAlt held down, the building panel, the load menu and
 * a mobile platform. One test does it in sequence, and each state is left again before the next
 * begins, so a hidden dot can be put down to the state just entered. The few frames run after a
 * change give the HUD time to react before the dot is read.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySceneAimDotTests : ScenesFixture
{
    [Fact]
    public void The_aim_dot_marks_the_centre_while_the_mouse_looks_and_goes_while_the_cursor_is_free_or_a_menu_is_up()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        var hud = GameObject.Find("HUD")!;
        var dot = hud.transform.Find("AimDot")!.GetComponent<RectTransform>()!;
        // Not over the loading panel of the first start.
        Assert.False(dot.gameObject.activeSelf);
        Runtime.FramesUntil(() => !UIManager.Instance!.IsShowingSomething, 600);
        Runtime.Frames(2);
        Assert.True(dot.gameObject.activeInHierarchy);
        // At the screen's centre, where the finder's sweep starts.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), dot.anchorMin);
        Assert.Equal(System.Numerics.Vector2.Zero, dot.anchoredPosition);

        int now = Time.frameCount;
        // With now at 100 the key goes down at frame 102 and up at 106. The checks come after 3
        // and after 8 frames, so one falls inside the hold and the other after it.
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse($"{now + 2} key down LeftAlt\n{now + 6} key up LeftAlt")));
        Runtime.Frames(3);
        Assert.False(dot.gameObject.activeSelf, "shown while LeftAlt frees the cursor");
        Runtime.Frames(5);
        Assert.True(dot.gameObject.activeSelf);

        var menu = global::BuildingMenu.Instance!;
        menu.FillModeButton();
        Runtime.Frames(2);
        Assert.True(menu.IsPanelOpened);
        Assert.False(dot.gameObject.activeSelf, "shown over the building panel");
        // The same call that opened the panel closes it, so the two calls must stay paired.
        menu.FillModeButton();
        Runtime.Frames(2);
        Assert.True(dot.gameObject.activeSelf);

        UIManager.Instance!.Show<LoadMenu>();
        Runtime.Frames(2);
        Assert.False(dot.gameObject.activeSelf, "shown over the load menu");
        UIManager.Instance.GoBack();
        Runtime.Frames(2);
        Assert.True(dot.gameObject.activeSelf);

        // A desktop stand-in, as the keys are: a phone aims with its sticks and taps.
        Application.isMobilePlatform = true;
        try
        {
            Runtime.Frames(2);
            Assert.False(dot.gameObject.activeSelf, "shown on a phone");
        }
        finally
        {
            // The flag is static and would outlive a failed assertion, leaving later tests on a
            // phone, hence the finally.
            Application.isMobilePlatform = false;
        }
    }
}
