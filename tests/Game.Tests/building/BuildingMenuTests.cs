/*
 * Checks when the building menu announces a mode change, by adding the component to a bare object
 * and recording what its two events report.
 */
using Engine;

namespace Game.Tests.Building;

public class BuildingMenuTests : GameFixture
{
    [Fact]
    public void A_real_change_of_mode_raises_both_events_in_order_after_storing_it()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var heard = new List<string>();
        // The listener reads CurrentMode while the event is being raised, so an entry such as
        // "mode Place Place" proves the new mode was stored first.
        menu.onModeChanged.AddListener(m => heard.Add($"mode {m} {menu.CurrentMode}"));
        menu.OnModeChanged += () => heard.Add("changed");

        menu.SetMode(BuildingMenu.Mode.Place);
        // Repeating the current mode must stay silent: three calls leave four entries, two for
        // each real change.
        menu.SetMode(BuildingMenu.Mode.Place);
        menu.SetMode(BuildingMenu.Mode.Playmode);

        Assert.Equal(new[] { "mode Place Place", "changed", "mode Playmode Playmode", "changed" }, heard);
    }

    [Fact]
    public void Init_starts_in_play_mode_without_announcing_a_change()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        int changes = 0;
        menu.OnModeChanged += () => changes++;
        menu.Init();
        Assert.Equal(BuildingMenu.Mode.Playmode, menu.CurrentMode);
        Assert.Equal(0, changes);
        Assert.Equal(7, (int)BuildingMenu.Mode.FastBuild);
    }
}
