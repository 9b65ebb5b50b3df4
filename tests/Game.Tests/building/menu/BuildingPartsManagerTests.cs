/*
 * Checks which building parts count as unlocked and how that list outlives a restart through the
 * preferences. Each test builds a world without initialising its menu, changes unlocks through
 * BuildingPartsManager or seeds the preferences, and compares identifiers. Changes are saved
 * before Restart, and a new world then reads them back at its start.
 */
using Engine;

namespace Game.Tests.Building.Menu;

public class BuildingPartsManagerTests : GameFixture
{
    /// <summary>
    /// Returned unstarted, because stored unlocks are read during Start and a test may need to
    /// write preferences first.
    /// </summary>
    BuildingWorld World()
    {
        var world = new BuildingWorld();
        world.AddTemplate("foundation", 2);
        world.AddTemplate("lamp", 3, BuildingPart.OpenType.Rewarded);
        world.AddTemplate("press", 5, BuildingPart.OpenType.Experiment);
        return world;
    }

    /// <summary>
    /// Goes through Instance on each call, so after a restart it reads the new manager and not the
    /// one held by the earlier world.
    /// </summary>
    static string[] Unlocked() => BuildingPartsManager.Instance!.availablePartsIDs.ToArray();

    [Fact]
    public void Without_preferences_only_the_start_open_parts_are_unlocked()
    {
        World().Start(initMenu: false);
        Assert.Equal(new[] { "foundation" }, Unlocked());
    }

    /// <summary>
    /// The second call for the same part must raise no event, store nothing and send no analytics.
    /// The foundation, open from the start, takes no stored slot, so the count is 1 and the lamp
    /// sits at index 0.
    /// </summary>
    [Fact]
    public void An_unlock_is_written_once_announced_once_and_survives_a_restart()
    {
        var world = World().Start(initMenu: false);
        var lamp = world.Manager.GetBuildingPartByIdentifier("lamp")!;
        var added = new List<string>();
        world.Parts.PartAdded += p => added.Add(p.m_GeneralSettings.m_Identifier);

        world.Parts.OpenNewPart(lamp, true);
        world.Parts.OpenNewPart(lamp, true);
        Prefs.Save();

        Assert.Equal(new[] { "lamp" }, added);
        Assert.Equal(1, Prefs.GetInt("OpenedPartsNum"));
        Assert.Equal("lamp", Prefs.GetString("OpenedPart0"));
        Assert.Single(File.ReadAllLines(Analytics.LogPath), l => l == "objects_interactions\t{\"object_unlock\":\"lamp\"}");

        Restart();
        World().Start(initMenu: false);
        Assert.Equal(new[] { "foundation", "lamp" }, Unlocked());
    }

    /// <summary>
    /// Only the first removal raises the event. The stored count stays at 2, yet the next start
    /// lists the press and not the lamp, so the count can exceed the number of stored parts still
    /// unlocked.
    /// </summary>
    [Fact]
    public void A_removed_entry_is_skipped_at_the_next_start_and_the_count_stays()
    {
        var world = World().Start(initMenu: false);
        var lamp = world.Manager.GetBuildingPartByIdentifier("lamp")!;
        var press = world.Manager.GetBuildingPartByIdentifier("press")!;
        world.Parts.OpenNewPart(lamp, false);
        world.Parts.OpenNewPart(press, false);
        var removed = new List<BuildingPart>();
        world.Parts.PartRemoved += removed.Add;

        world.Parts.RemovePart(lamp);
        world.Parts.RemovePart(lamp);
        Prefs.Save();

        Assert.Equal(new[] { lamp }, removed);
        Restart();
        World().Start(initMenu: false);
        Assert.Equal(new[] { "foundation", "press" }, Unlocked());
        Assert.Equal(2, Prefs.GetInt("OpenedPartsNum"));
    }

    /// <summary>
    /// A stored identifier with no template stays in the identifier list but is left out when
    /// actual parts are returned.
    /// </summary>
    [Fact]
    public void Unknown_identifiers_are_carried_but_match_no_template()
    {
        Prefs.SetInt("OpenedPartsNum", 1);
        Prefs.SetString("OpenedPart0", "gone");
        var world = World().Start(initMenu: false);

        Assert.Contains("gone", Unlocked());
        Assert.Equal(new[] { "foundation" }, world.Parts.GetAllOpenedBuildingPartByMaterial(BuildingPart.MaterialType.Null).Select(p => p.m_GeneralSettings.m_Identifier));
    }
}
