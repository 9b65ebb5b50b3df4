/*
 * Checks how a UIButton passes key presses and direct Down and Up calls on to the named buttons of
 * InputManager. Keys are fed through InputFeed and need frames to arrive, whereas Down, Up and
 * disabling take effect at once.
 */
using CrossPlatformInput;
using Engine;

namespace Game.Tests.Player;

public class UIButtonTests : GameFixture
{
    static UIButton Button(string name, Key key)
    {
        var b = new GameObject(name).AddComponent<UIButton>();
        b.btnName = name;
        b.key = key;
        return b;
    }

    [Fact]
    public void Its_key_presses_and_releases_its_button()
    {
        var button = Button("Jump", Key.Space);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Runtime.Frames(1);

        InputFeed.SetKey(Key.Space, true);
        Runtime.Frames(1);
        Assert.True(InputManager.GetButton("Jump"));
        Assert.Equal(1, clicks);
        // The click and the held state are there after one frame, but the pressed edge is read
        // only after a second one; the release below likewise gets two frames.
        Runtime.Frames(1);
        Assert.True(InputManager.GetButtonDown("Jump"));

        InputFeed.SetKey(Key.Space, false);
        Runtime.Frames(2);
        Assert.False(InputManager.GetButton("Jump"));
        Assert.True(InputManager.GetButtonUp("Jump"));
    }

    [Fact]
    public void Without_a_name_it_drives_the_button_named_after_the_key_which_the_key_query_does_not_read()
    {
        Button("", Key.Space);
        Runtime.Frames(1);
        InputFeed.SetKey(Key.Space, true);
        Runtime.Frames(2);
        Assert.True(InputManager.GetButton("Space"));
        Assert.False(InputManager.GetButton("KeySpace"));
    }

    [Fact]
    public void Disabled_while_held_it_releases_its_button()
    {
        var button = Button("Act", Key.None);
        Runtime.Frames(1);
        button.Down();
        Assert.True(InputManager.GetButton("Act"));
        // A disabled button can no longer notice its release, so it has to let go now or "Act"
        // would stay pressed.
        button.enabled = false;
        Assert.False(button.down);
        Assert.False(InputManager.GetButton("Act"));
    }

    [Fact]
    public void A_release_without_a_press_of_its_own_does_not_touch_the_button()
    {
        var button = Button("Info", Key.None);
        Runtime.Frames(1);
        // Something else holds "Info", so Up on a button that was never down must leave it
        // pressed.
        InputManager.SetButtonDown("Info");
        button.Up();
        Assert.True(InputManager.GetButton("Info"));
    }
}
