/*
 * Checks how the weight of placed building parts is counted against the capacity of a scene. A
 * test builds a BuildingWorld with one capacity per level, adds templates with their weights,
 * calls Start and only then places, edits or destroys parts through it. The constructor's
 * listeners fill tasks and changes, from start-up on, so tests clear those lists just before the
 * step they examine. Removed parts are checked after a frame has run, because their removal is not
 * complete before that.
 */
using _Game.Scripts.SceneWeight;
using Engine;
using Game.Tests.Building.Menu;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.Building.Capacity;

public class SceneCapacityTests : GameFixture
{
    readonly List<TaskTypeEnum> tasks = new();
    readonly List<(int current, int max)> changes = new();

    /// <summary>
    /// Subscribes before any world is created, so announcements made during Start are caught too;
    /// the test of the last level depends on that.
    /// </summary>
    public SceneCapacityTests()
    {
        foreach (var t in new[] { TaskTypeEnum.daily_fill_scene_to_max, TaskTypeEnum.daily_place_object, TaskTypeEnum.expand_scene })
            EventsManager<TaskTypeEnum>.AddListener(t, () => tasks.Add(t));
        EventBus.Subscribe<OnSceneWeightChanged>(e => changes.Add((e.CurrentCapacity, e.MaxCapacity)));
    }

    /// <summary>
    /// The log file need not exist before something is reported, so a missing file reads as no
    /// lines.
    /// </summary>
    static string[] AnalyticsLines() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath) : Array.Empty<string>();

    [Fact]
    public void A_part_that_fills_the_scene_exactly_fits_and_the_next_does_not()
    {
        var world = new BuildingWorld(10, 20);
        var seven = world.AddTemplate("seven", 7);
        var three = world.AddTemplate("three", 3);
        var one = world.AddTemplate("one", 1);
        world.Start();
        world.Place(seven);
        // Drops the tasks reported by start-up and by placing the first part, so the list below
        // belongs to the filling part alone.
        tasks.Clear();

        // 7 + 3 = 10 is exactly the capacity and must fit; only going past it is refused. The full
        // scene is then reported before the placed object, and written to the analytics once.
        Assert.True(world.Capacity.HasFreeSpace(three));
        world.Place(three);

        Assert.Equal(10, world.Capacity.OccupiedSpace);
        Assert.Equal(new[] { TaskTypeEnum.daily_fill_scene_to_max, TaskTypeEnum.daily_place_object }, tasks);
        Assert.Single(AnalyticsLines(), l => l == "scene_capacity\t{\"scene_capacity_full\":null}");
        Assert.False(world.Capacity.HasFreeSpace(one));
        Assert.False(world.Capacity.IsPlacingAllowed("PlaceBuildingPart", one));
        // A full scene blocks the placing action only. Destroying must stay possible, or a full
        // scene could never be emptied.
        Assert.True(world.Capacity.IsPlacingAllowed("DestroyBuildingPart", one));
    }

    public static TheoryData<int, bool, bool, int> ZeroWeightCases => new()
    {
        // occupied before, zero-weight, kept, occupied after (capacity 10, catalogue weight 5): a zero-weight part
        // must fit with its catalogue weight, yet once kept it adds nothing to the count
        { 7, true, false, 7 },
        { 5, true, true, 5 },
        { 10, true, false, 10 },
        { 7, false, false, 7 },
        { 5, false, true, 10 },
    };

    /// <summary>
    /// With 7 occupied, 7 + 5 = 12 is over 10, so the part is removed whether or not it weighs
    /// nothing. With 5 occupied, 5 + 5 = 10 fits, and the count then stays at 5 or rises to 10
    /// depending on the flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZeroWeightCases))]
    public void A_zero_weight_part_must_fit_with_its_catalogue_weight_and_then_weighs_nothing(int occupied, bool zeroWeight, bool kept, int after)
    {
        var world = new BuildingWorld(10);
        var filler = world.AddTemplate("filler", occupied);
        var heavy = world.AddTemplate("heavy", 5);
        world.Start();
        world.Place(filler);

        var part = world.Place(heavy, zeroWeight);
        // A refused part is created first and then destroyed, so a frame must pass before its
        // absence can be checked.
        Runtime.Frame();

        Assert.Equal(kept, EngineObject.IsAlive(part) && part != null);
        Assert.Equal(after, world.Capacity.OccupiedSpace);
    }

    [Fact]
    public void A_part_that_does_not_fit_is_removed_in_play_but_kept_while_a_scene_loads()
    {
        var world = new BuildingWorld(10);
        var big = world.AddTemplate("big", 8);
        world.Start();
        world.Place(big);
        var log = CaptureLog();

        var refused = world.Place(big);
        Runtime.Frame();
        Assert.True(refused == null);
        Assert.Equal(8, world.Capacity.OccupiedSpace);

        // While this flag is set the limit is not enforced, so saved parts are not lost: 8 + 8 + 8
        // = 24 against a capacity of 10. Two parts go past the limit, yet one log line covers
        // both, and none is an error.
        SaveController.IsLoading = true;
        var restored = world.Place(big);
        var second = world.Place(big);
        SaveController.IsLoading = false;
        Runtime.Frame();

        Assert.True(restored != null && second != null);
        Assert.Equal(24, world.Capacity.OccupiedSpace);
        // A big restored scene must not write a line, with its stack, for every part past the limit.
        Assert.Single(log, e => e.Message.Contains("over capacity"));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Parts_standing_before_start_up_are_listed_without_weight_and_their_removal_still_subtracts_down_to_zero()
    {
        var world = new BuildingWorld(10);
        var table = world.AddTemplate("table", 4);
        var chair = world.AddTemplate("chair", 3);
        // Instantiated before Start and without Place, so start-up finds it standing: it enters
        // placedParts, but its weight of 4 is not added.
        var standing = EngineObject.Instantiate(table.gameObject).GetComponent<BuildingPart>()!;
        world.Start();
        Assert.Equal(0, world.Capacity.OccupiedSpace);
        Assert.Contains(standing, world.Capacity.placedParts);
        var placed = world.Place(chair);
        Assert.Equal(3, world.Capacity.OccupiedSpace);

        changes.Clear();
        world.Manager.DestroyBuildingPart(standing);
        Runtime.Frame();

        // 3 - 4 would be -1: the count stops at 0, and both sets are announced.
        Assert.Equal(0, world.Capacity.OccupiedSpace);
        Assert.Equal(new[] { (-1, 10), (0, 10) }, changes);
        world.Manager.DestroyBuildingPart(placed);
        Runtime.Frame();
        Assert.Equal(0, world.Capacity.OccupiedSpace);
        Assert.Equal(10, world.Capacity.FreeSpace);
    }

    [Fact]
    public void Editing_frees_the_weight_of_counted_parts_only_and_cancelling_takes_it_back()
    {
        var world = new BuildingWorld(10);
        var table = world.AddTemplate("table", 4);
        world.Start();
        var counted = world.Place(table);
        // A copy that never went through Place, so its weight was never counted. Starting to edit
        // it must free nothing, and cancelling, even twice, must add nothing, or the count would
        // drift from 4.
        var stranger = EngineObject.Instantiate(table.gameObject).GetComponent<BuildingPart>()!;

        world.Manager.OnBuildingPartStartEditing.Invoke(counted);
        Assert.Equal(0, world.Capacity.OccupiedSpace);
        world.Manager.OnCancelEditingPartEvent.Invoke(counted);
        Assert.Equal(4, world.Capacity.OccupiedSpace);
        world.Manager.OnBuildingPartStartEditing.Invoke(stranger);
        world.Manager.OnCancelEditingPartEvent.Invoke(stranger);
        world.Manager.OnCancelEditingPartEvent.Invoke(stranger);
        Assert.Equal(4, world.Capacity.OccupiedSpace);
    }

    /// <summary>
    /// The task is reported although the weight is skipped. Editing the uncounted part must not
    /// subtract its 4 either.
    /// </summary>
    [Fact]
    public void In_developer_mode_parts_are_not_counted_yet_the_placing_task_still_counts()
    {
        var world = new BuildingWorld(10);
        var table = world.AddTemplate("table", 4);
        world.Start();
        world.Capacity.SetDevMode();
        tasks.Clear();

        var part = world.Place(table);
        world.Manager.OnBuildingPartStartEditing.Invoke(part);

        Assert.Equal(0, world.Capacity.OccupiedSpace);
        Assert.Equal(new[] { TaskTypeEnum.daily_place_object }, tasks);
    }

    [Fact]
    public void The_count_never_goes_below_zero_and_every_set_is_announced()
    {
        var world = new BuildingWorld(10);
        var table = world.AddTemplate("table", 4);
        var zero = world.AddTemplate("zero", 0);
        world.Start();
        var part = world.Place(table);
        var light = world.Place(zero);
        // The second edit has no weight left to free, as the first already took the 4 away;
        // destroying the part afterwards must not push the count below zero.
        world.Capacity.OnEdit(part);
        world.Capacity.OnEdit(part);
        changes.Clear();

        world.Manager.DestroyBuildingPart(part);
        Runtime.Frame();
        Assert.Equal(0, world.Capacity.OccupiedSpace);
        changes.Clear();

        // Removing a weight of 0 leaves the count at 0, but it is still set and announced, so
        // listeners may hear the same value again.
        world.Manager.DestroyBuildingPart(light);
        Runtime.Frame();
        Assert.Equal(new[] { (0, 10) }, changes);
    }

    [Fact]
    public void A_complex_part_that_comes_apart_counts_its_pieces_instead_of_itself()
    {
        var world = new BuildingWorld(20);
        var wrapper = world.AddTemplate("wrapper", 5);
        var piece = world.AddTemplate("piece", 3);
        world.Start();
        var placed = world.Place(wrapper);
        var a = EngineObject.Instantiate(piece.gameObject).GetComponent<BuildingPart>()!;
        var b = EngineObject.Instantiate(piece.gameObject).GetComponent<BuildingPart>()!;

        // The pieces must be handed over before the wrapper is destroyed. They bring 3 + 3 = 6,
        // and the wrapper's 5 must leave the count only once: subtracting it again on destruction
        // would give 1.
        world.Capacity.OnComplexPartDissolved(placed, new[] { a, b });
        world.Manager.DestroyBuildingPart(placed);
        Runtime.Frame();

        Assert.Equal(6, world.Capacity.OccupiedSpace);
    }

    /// <summary>
    /// The wrapper weighs 5 and so do its pieces, 3 + 2, so an unchanged total cannot show which of
    /// them is counted. Destroying the table settles it: 5 - 3 = 2 remains, the chair's weight.
    /// </summary>
    [Fact]
    public void An_assembly_dissolved_by_its_manager_leaves_its_pieces_counted()
    {
        var world = new BuildingWorld(20);
        var wrapper = world.AddTemplate("set", 5);
        wrapper.gameObject.AddComponent<ComplexBuildingPart>();
        foreach (var (id, weight) in new[] { ("table", 3), ("chair", 2) })
        {
            var child = new GameObject(id);
            child.transform.SetParent(wrapper.transform, false);
            var piece = child.AddComponent<BuildingPart>();
            piece.m_GeneralSettings.m_Identifier = id;
            piece.m_GeneralSettings.m_SceneWeight = weight;
        }
        world.Start();
        new GameObject("ComplexBuildingPartsManager").AddComponent<ComplexBuildingPartsManager>();
        Runtime.Frame();
        var placed = world.Place(wrapper);
        Assert.Equal(5, world.Capacity.OccupiedSpace);

        // The test raises the placer's event itself to set the dissolving off, then gives it two
        // frames to finish.
        world.Placer.OnBuildingPartPlacedEvent.Invoke(placed);
        Runtime.Frames(2);

        Assert.True(placed == null, "the wrapper is gone");
        Assert.Equal(5, world.Capacity.OccupiedSpace);
        // The template has a child with the same identifier, so the search also asks for the
        // PLACED state; Single would throw if it found two.
        var table = EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.m_GeneralSettings.m_Identifier == "table" && p.m_State == BuildingPart.StateType.PLACED);
        world.Manager.DestroyBuildingPart(table);
        Runtime.Frame();
        Assert.Equal(2, world.Capacity.OccupiedSpace);
    }

    [Fact]
    public void A_placing_ask_without_data_is_answered_quietly()
    {
        var world = new BuildingWorld(10);
        world.Start();
        var log = CaptureLog();

        // Asks three times, since such a question can be repeated; it must be allowed each time
        // and never log a refusal.
        for (int i = 0; i < 3; i++) Assert.True(world.Capacity.IsPlacingAllowed("PlaceBuildingPart", null));

        Assert.DoesNotContain(log, e => e.Message.StartsWith("Forbid"));
    }

    [Fact]
    public void Buying_the_next_level_raises_the_capacity_and_tells_everyone()
    {
        var world = new BuildingWorld(10, 20);
        world.Start();
        // The default of -1 tells a key that was never written from one holding 0, so this proves
        // that start-up stored the unlocked state.
        Assert.Equal(0, Prefs.GetInt(SceneWeightManager.LOCK_EXPAND_SCENE_WEIGHT_KEY, -1));
        tasks.Clear();
        changes.Clear();

        // The second of two levels is bought here, so the level becomes 2, the lock turns to 1 and
        // no upgrade is left. The next level's weight then stays at the last capacity, 20, and
        // does not fail.
        world.Shop.OpenItem("Capacity");

        Assert.Equal(20, world.Capacity.SceneCapacity);
        Assert.Equal(2, Prefs.GetInt(SceneWeightManager.SceneCapacityLevelKey));
        Assert.Equal(1, Prefs.GetInt(SceneWeightManager.LOCK_EXPAND_SCENE_WEIGHT_KEY));
        Assert.Equal(new[] { TaskTypeEnum.expand_scene }, tasks);
        Assert.Equal(new[] { (0, 20) }, changes);
        Assert.Contains("scene_capacity_level\t{\"level_2\":null}", AnalyticsLines());
        Assert.False(world.Capacity.SceneWeightController.HasNextLevelUpgrade());
        Assert.Equal(20, world.Capacity.SceneWeightController.GetNextLevelWeight());
    }

    /// <summary>
    /// With only one capacity the world starts on its last level, so the lock is 1 without any
    /// purchase, and the fill task is reported although nothing was placed.
    /// </summary>
    [Fact]
    public void At_the_last_level_start_up_locks_the_expand_task_and_reports_a_full_scene()
    {
        var world = new BuildingWorld(10);
        world.Start();
        Assert.Equal(1, Prefs.GetInt(SceneWeightManager.LOCK_EXPAND_SCENE_WEIGHT_KEY));
        Assert.Contains(TaskTypeEnum.daily_fill_scene_to_max, tasks);
    }

    [Fact]
    public void Clearing_the_scene_empties_the_count()
    {
        var world = new BuildingWorld(10);
        var table = world.AddTemplate("table", 4);
        world.Start();
        world.Place(table);

        world.Capacity.ClearSceneWeight();

        Assert.Equal(0, world.Capacity.OccupiedSpace);
        Assert.Empty(world.Capacity.placedParts);
    }

    /// <summary>
    /// The limit itself is not an overload: 17 of 20 is exactly 85 percent and stays white, while 9
    /// of 10 and 19 of 20 turn red. Place and Inventory show the maximum after the slash; Playmode
    /// and Assistants leave it out.
    /// </summary>
    public static TheoryData<int, int, BuildingMenu.Mode, string> CounterCases => new()
    {
        { 9, 10, BuildingMenu.Mode.Place, "<color=#FF0000>9</color>/10" },
        { 17, 20, BuildingMenu.Mode.Place, "<color=#FFFFFF>17</color>/20" },
        { 17, 20, BuildingMenu.Mode.Playmode, "<color=#FFFFFF>17</color>" },
        { 19, 20, BuildingMenu.Mode.Assistants, "<color=#FF0000>19</color>" },
        { 3, 40, BuildingMenu.Mode.Inventory, "<color=#FFFFFF>3</color>/40" },
    };

    [Theory]
    [MemberData(nameof(CounterCases))]
    public void The_counter_turns_the_overload_colour_above_85_percent(int current, int max, BuildingMenu.Mode mode, string text)
        => Assert.Equal(text, SceneWeightView.CounterText(current, max, mode, new Color(1, 0, 0, 1)));

    /// <summary>
    /// No world is started here, so the component has no capacity to compare with and must let
    /// everything through, even a weight of 1000.
    /// </summary>
    [Fact]
    public void A_capacity_no_start_up_initialised_holds_nothing_back()
    {
        var capacity = new GameObject("SceneWeightManager").AddComponent<SceneWeightManager>();
        Assert.True(capacity.HasFreeSpace(null));
        Assert.True(capacity.HasFreeSpace(1000));
    }

    /// <summary>
    /// The opposite answer to the test above for the same null: once Start has run, a missing part
    /// counts as not fitting.
    /// </summary>
    [Fact]
    public void An_initialised_capacity_refuses_no_part()
    {
        var world = new BuildingWorld(10);
        world.Start();
        Assert.False(world.Capacity.HasFreeSpace(null));
    }
}
