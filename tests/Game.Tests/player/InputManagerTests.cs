/*
 * Pins down the frame timing and the name registry of InputManager, the static store that
 * on-screen controls write and gameplay reads. Writes such as SetButtonDown take effect at once
 * for the held state and the event, while the down and up edges show for one frame, the one after
 * the write. The tests therefore alternate writes with Runtime.Frames and check before and after
 * each step. The registry tests depend on call order, because reading an unknown name also
 * registers it.
 */
using CrossPlatformInput;
using Engine;

namespace Game.Tests.Player;

public class InputManagerTests : GameFixture
{
    [Fact]
    public void A_press_is_down_only_in_the_frame_after_it_and_raises_the_event_in_its_own_frame()
    {
        var heard = new List<(string name, int frame, bool held)>();
        // The handler asks for the held state itself, which proves that the button already counts
        // as held when the event is raised.
        InputManager.OnButtonDown += n => heard.Add((n, Time.frameCount, InputManager.GetButton(n)));
        Runtime.Frames(3);

        InputManager.SetButtonDown("Jump");
        // Three frames have run and none has passed since the press, so the event must have come
        // from inside SetButtonDown.
        Assert.Equal(new[] { ("Jump", 3, true) }, heard);
        Assert.False(InputManager.GetButtonDown("Jump"));

        Runtime.Frames(1);
        Assert.True(InputManager.GetButtonDown("Jump"));
        Runtime.Frames(1);
        Assert.False(InputManager.GetButtonDown("Jump"));
        Assert.True(InputManager.GetButton("Jump"));
    }

    [Fact]
    public void A_second_press_without_release_raises_again_but_gives_no_second_down_frame()
    {
        int raised = 0;
        InputManager.OnButtonDown += _ => raised++;
        Runtime.Frames(2);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(2);
        // The button is still held from frame 2, so this press raises the event but creates no new
        // edge for the next frame to show.
        InputManager.SetButtonDown("Act");
        Assert.Equal(2, raised);
        Runtime.Frames(1);
        Assert.False(InputManager.GetButtonDown("Act"));
    }

    [Fact]
    public void A_release_is_up_in_the_next_frame_even_without_a_press()
    {
        Runtime.Frames(2);
        InputManager.SetButtonUp("Drop");
        Assert.False(InputManager.GetButtonUp("Drop"));
        Runtime.Frames(1);
        Assert.True(InputManager.GetButtonUp("Drop"));
        Assert.False(InputManager.GetButton("Drop"));
        Runtime.Frames(1);
        Assert.False(InputManager.GetButtonUp("Drop"));
    }

    [Fact]
    public void Unknown_names_read_as_nothing_and_stay_registered()
    {
        // The existence check has to come before the read, since GetAxis adds the name it is asked
        // for.
        Assert.False(InputManager.AxisExists("Never Used"));
        Assert.Equal(0f, InputManager.GetAxis("Never Used"));
        Assert.True(InputManager.AxisExists("Never Used"));

        Assert.False(InputManager.ButtonExists("Nobody"));
        Assert.False(InputManager.GetButtonDown("Nobody"));
        Assert.True(InputManager.ButtonExists("Nobody"));
        Assert.NotNull(InputManager.VirtualAxisReference("Never Used"));
    }

    [Fact]
    public void A_duplicate_registration_reports_the_name_and_keeps_the_first_record()
    {
        var errors = new List<string>();
        var old = InputManager.errorLog;
        // errorLog is static, so the finally block puts the old delegate back even when an
        // assertion fails.
        InputManager.errorLog = errors.Add;
        try
        {
            var first = new InputManager.VirtualButton("Jump");
            InputManager.RegisterVirtualButton(first);
            InputManager.RegisterVirtualButton(new InputManager.VirtualButton("Jump"));
            InputManager.RegisterVirtualAxis(new InputManager.VirtualAxis("Horizontal"));
            InputManager.RegisterVirtualAxis(new InputManager.VirtualAxis("Horizontal"));

            Assert.Equal(new[]
            {
                "There is already a virtual button named Jump registered.",
                "There is already a virtual axis named Horizontal registered.",
            }, errors);
            Runtime.Frames(1);
            InputManager.SetButtonDown("Jump");
            // The press goes in by name and is read from the first object, so the rejected
            // duplicate did not replace it.
            Assert.True(first.GetButton);
        }
        finally { InputManager.errorLog = old; }
    }

    [Fact]
    public void Axes_take_set_values_and_unregistering_forgets_them()
    {
        InputManager.SetAxis("Vertical", 0.25f);
        Assert.Equal(0.25f, InputManager.GetAxisRaw("Vertical"));
        InputManager.SetAxisNegative("Vertical");
        Assert.Equal(-1f, InputManager.GetAxis("Vertical"));
        InputManager.UnRegisterVirtualAxis("Vertical");
        Assert.False(InputManager.AxisExists("Vertical"));
        Assert.Equal(0f, InputManager.GetAxis("Vertical"));
        Assert.Throws<ArgumentNullException>(() => InputManager.UnRegisterVirtualAxis(null!));
    }

    [Fact]
    public void A_key_query_reads_the_button_named_Key_plus_the_key()
    {
        Runtime.Frames(1);
        InputManager.SetButtonDown("Space");
        InputManager.SetButtonDown("KeyI");
        Runtime.Frames(1);
        // Key.Space looks for "KeySpace", so the pressed button "Space" does not answer, while
        // Key.I finds "KeyI".
        Assert.False(InputManager.GetButtonDown(Key.Space));
        Assert.True(InputManager.GetButtonDown(Key.I));
    }
}
