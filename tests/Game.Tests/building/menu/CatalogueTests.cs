/*
 * Exercises the building menu's catalogue: button order, filters, padding cells, unlocking,
 * capacity marks, category changes, badges and scrolling. Each test fills a BuildingWorld with
 * templates, calls Start once they are all in, and then reads the menu's buttons or drives its
 * methods. Where the result arrives over time, the test steps the clock with Runtime.Frame or
 * Runtime.Frames before it looks. Preferences and the analytics log live outside the world, which
 * is how one test can start a second world after Restart and see what the first one recorded.
 */
using Engine;
using Engine.UI;
using Mode = BuildingMenu.Mode;

namespace Game.Tests.Building.Menu;

public class CatalogueTests : GameFixture
{
    /// <summary>
    /// Reads the order from the sibling indices in the open panel, so it reports what is laid out
    /// there and not the order of the allButtons list. Inactive buttons are dropped first.
    /// </summary>
    static string[] Order(BuildingMenu menu) => menu.openedPanel!.GetComponentsInChildren<BuildMenuButton>()
        .Where(b => b.gameObject.activeSelf).OrderBy(b => b.transform.GetSiblingIndex()).Select(b => b.buildingPart!.m_GeneralSettings.m_Identifier).ToArray();

    [Fact]
    public void Templates_sort_by_weight_then_by_ordinal_name()
    {
        var world = new BuildingWorld();
        world.AddTemplate("b", 2);
        world.AddTemplate("a", 2);
        world.AddTemplate("B", 2);
        world.AddTemplate("c", 1);
        world.Start();

        // Weight decides first, so "c" with 1 leads. The three parts of weight 2 tie and fall back
        // to character codes: "B" is 66, "a" is 97 and "b" is 98. A culture-aware comparison would
        // put "B" beside "b" and fail here.
        Assert.Equal(new[] { "c", "B", "a", "b" }, world.Menu.allButtons.Select(b => b.buildingPart!.m_GeneralSettings.m_Identifier));
        Assert.All(world.Menu.allButtons, b => Assert.Equal("PartButton_" + b.buildingPart!.m_GeneralSettings.m_Identifier, b.name));
    }

    /// <summary>
    /// Each row holds the filters, the part's type, its tags and the expected answer. An empty
    /// filter list admits a typed part, and one match on type or tag is enough. The last row shows
    /// that an empty type is refused even when both a filter and a tag equal it.
    /// </summary>
    public static TheoryData<string[], string, string[], bool> FilterCases => new()
    {
        { new string[0], "Table", new string[0], true },
        { new[] { "Table" }, "Table", new string[0], true },
        { new[] { "furniture" }, "Table", new[] { "furniture" }, true },
        { new[] { "Wall" }, "Table", new[] { "furniture" }, false },
        { new string[0], "", new string[0], false },
        { new[] { "" }, "", new[] { "" }, false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void A_filter_admits_by_type_or_tag_and_never_an_empty_type(string[] filters, string type, string[] tags, bool shown)
    {
        var world = new BuildingWorld();
        world.AddTemplate("part", 1, type: type, tags: tags);
        world.Start();
        Assert.Equal(shown, BuildingMenu.IsButtonActive(world.Menu.allButtons[0], filters));
    }

    /// <summary>
    /// Seven parts need 20 - 7 = 13 active cells. Twenty-five parts already exceed twenty, so the
    /// count must stop at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(7, 13)]
    [InlineData(25, 0)]
    public void Empty_cells_pad_the_category_to_twenty(int parts, int empty)
    {
        var world = new BuildingWorld();
        for (int i = 0; i < parts; i++) world.AddTemplate("p" + i, 1);
        world.Start();
        Assert.Equal(empty, world.Menu.emptyButtons.Count(c => c.activeSelf));
        // The last cell has to be the panel's last child, which keeps the padding behind the real
        // buttons. With 25 parts the cells still have to exist, though inactive, because Last
        // throws on an empty list.
        Assert.Equal(world.Menu.openedPanel!.childCount - 1, world.Menu.emptyButtons.Last().transform.GetSiblingIndex());
    }

    [Fact]
    public void Unlocked_parts_come_first_and_an_unlock_moves_the_part_into_their_group()
    {
        var world = new BuildingWorld();
        world.AddTemplate("heavy", 5);
        world.AddTemplate("locked", 1, BuildingPart.OpenType.Rewarded);
        world.AddTemplate("light", 2);
        world.Start();
        // Being unlocked outranks weight: "locked" has the lowest weight, 1, and still comes after
        // 2 and 5.
        Assert.Equal(new[] { "light", "heavy", "locked" }, Order(world.Menu));
        var old = world.Menu.GetBuildingPartButton("locked")!;
        Assert.True(old.openByReward!.activeSelf);

        world.Parts.OpenNewPart(world.Manager.GetBuildingPartByIdentifier("locked")!, false);
        Runtime.Frame();

        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(old == null);
        // Now unlocked, the part is sorted by weight with the others, 1, 2, 5, and so moves from
        // last to first.
        Assert.Equal(new[] { "locked", "light", "heavy" }, Order(world.Menu));
        Assert.Same(world.Menu.buttonTemplate!.GetType(), world.Menu.GetBuildingPartButton("locked")!.GetType());
        Assert.Single(world.Menu.allButtons, b => b.buildingPart!.m_GeneralSettings.m_Identifier == "locked");
    }

    [Fact]
    public void Capacity_marks_follow_the_free_space_and_leave_locked_buttons_alone()
    {
        // Of the 10 available, placing "big" uses 6 and leaves 4. A second "big" needs 6 and is
        // blocked, while "small" needs 3 and stays Default.
        var world = new BuildingWorld(10);
        var big = world.AddTemplate("big", 6);
        world.AddTemplate("small", 3);
        world.AddTemplate("locked", 9, BuildingPart.OpenType.Store);
        world.Start();
        var locked = world.Menu.GetBuildingPartButton("locked")!;
        // A state that the capacity check would not choose itself, so any overwriting of a locked
        // button shows up. At weight 9 this part would not fit in the remaining 4 either.
        locked.State = BuildingPartButtonState.ExperimentItemOver;

        world.Place(big);

        Assert.Equal(BuildingPartButtonState.Block, world.Menu.GetBuildingPartButton("big")!.State);
        Assert.Equal(BuildingPartButtonState.Default, world.Menu.GetBuildingPartButton("small")!.State);
        Assert.Equal(BuildingPartButtonState.ExperimentItemOver, locked.State);
        // Selecting a part that does not fit leaves its button in Block, yet CheckSelectedPart is
        // true: being selected is not read from the button's state.
        world.Menu.SelectBuildingPart(big, false);
        Assert.Equal(BuildingPartButtonState.Block, world.Menu.GetBuildingPartButton("big")!.State);
        Assert.True(world.Menu.GetBuildingPartButton("big")!.CheckSelectedPart());
    }

    [Fact]
    public void Selecting_the_current_category_again_sends_nothing_and_raises_nothing()
    {
        var world = new BuildingWorld();
        world.AddTemplate("table", 1);
        world.Start();
        int changes = 0;
        // Subscribed after Start, so category changes made while the menu opens are not counted.
        world.Menu.OnCategoryChanged += _ => changes++;
        world.Menu.SelectCategory(1);
        world.Menu.SelectCategory(1);

        Assert.Equal(1, changes);
        Assert.Single(File.ReadAllLines(Analytics.LogPath), l => l == "inventory_activities\t{\"furniture\":null}");
    }

    [Fact]
    public void The_part_category_is_searched_from_the_last()
    {
        var world = new BuildingWorld();
        var table = world.AddTemplate("table", 1);
        var wall = world.AddTemplate("wall", 1, type: "Wall");
        world.Start();
        // Going from the highest index down lets a later category win over category 0. The table
        // is claimed by 1, the wall falls back to 0, and null gives -1.
        Assert.Equal(1, world.Menu.GetPartCategory(table));
        Assert.Equal(0, world.Menu.GetPartCategory(wall));
        Assert.Equal(-1, world.Menu.GetPartCategory(null));
    }

    [Fact]
    public void Badges_stay_off_for_the_first_start_and_during_the_tutorial_and_show_for_later_parts()
    {
        var world = new BuildingWorld();
        world.AddTemplate("table", 1);
        world.Start();
        // The tutorial is marked as done here so that it cannot be what keeps the badge off; only
        // the first start is left as the cause.
        Prefs.SetInt("IsTutorialDone", 1);
        world.Menu.HandleNotifications();
        Assert.False(world.Menu.GetBuildingPartButton("table")!.IsNotify);
        Prefs.Save();

        // A later build brings a new part; during the tutorial its badge stays off.
        Restart();
        Prefs.SetInt("IsTutorialDone", 0);
        var later = new BuildingWorld();
        later.AddTemplate("table", 1);
        later.AddTemplate("chair", 1);
        later.Start();
        Assert.False(later.Menu.GetBuildingPartButton("chair")!.IsNotify);
        later.Menu.UpdateButtonsNotify(1);
        // A badge held back by the tutorial must not be recorded as shown, or it would be lost
        // once the tutorial ends.
        Assert.NotEqual(1, Prefs.GetInt("BUILD_BUTTON_NOTIFY_SHOWED" + "chair"));

        Prefs.SetInt("IsTutorialDone", 1);
        later.Menu.HandleNotifications();
        Assert.True(later.Menu.GetBuildingPartButton("chair")!.IsNotify);
        // The table was already present at the first start, so only the chair counts as new.
        Assert.False(later.Menu.GetBuildingPartButton("table")!.IsNotify);
        Assert.True(later.Menu.IsNeedNotifyToCategory(1));

        later.Menu.FillModeButton();
        // Visiting category 1 and moving on uses up the badge: it goes off and the preference
        // becomes 1.
        later.Menu.SelectCategory(1);
        later.Menu.SelectCategory(0);
        Assert.False(later.Menu.GetBuildingPartButton("chair")!.IsNotify);
        Assert.Equal(1, Prefs.GetInt("BUILD_BUTTON_NOTIFY_SHOWED" + "chair"));
        Assert.Equal(Mode.Inventory, later.Menu.CurrentMode);
    }

    [Fact]
    public void Scrolling_to_a_part_glides_the_list_over_frames_and_reports_on_arrival()
    {
        var world = new BuildingWorld();
        foreach (var id in new[] { "a", "b", "c", "d", "e" }) world.AddTemplate(id, 1);
        world.Start();
        // The catalogue as a column of 100-high buttons behind a 100-high view.
        var panel = (RectTransform)world.Menu.openedPanel!.GetComponent<RectTransform>()!;
        var viewport = UiRect.Create("Viewport", panel.parent, new System.Numerics.Vector2(100, 100), System.Numerics.Vector2.Zero);
        panel.SetParent(viewport, false);
        panel.anchorMin = panel.anchorMax = panel.pivot = new System.Numerics.Vector2(0.5f, 1f);
        panel.sizeDelta = new System.Numerics.Vector2(100, 500);
        panel.anchoredPosition = System.Numerics.Vector2.Zero;
        var buttons = world.Menu.allButtons.OrderBy(b => b.buildingPart!.m_GeneralSettings.m_Identifier).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            var rt = buttons[i].GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
            rt.sizeDelta = new System.Numerics.Vector2(100, 100);
            // Centres lie at -50, -150 and so on to -450. The fifth button therefore spans -400 to
            // -500, the very end of the content, and bringing it into view means a normalized
            // position of 0.
            rt.anchoredPosition = new System.Numerics.Vector2(0, -50 - 100 * i);
        }
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport;
        scroll.content = panel;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.verticalNormalizedPosition = 1f;
        world.Menu.scrollRect = scroll;
        int arrived = 0;

        // The call only starts the glide. Neither the position nor the callback may change before
        // a frame has run.
        world.Menu.ScrollToPart(buttons[4].buildingPart!, () => arrived++);

        Assert.Equal(0, arrived);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Runtime.Frames(20);
        // Half of a 40-frame glide with a quadratic slow-down leaves (1 - 0.5)² = 0.25 of the way,
        // where a linear one would leave 0.5.
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 2);
        Assert.Equal(0, arrived);
        Runtime.Frames(21);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(1, arrived);
    }
}
