/*
 * Drives the play scene through scripted key presses and clicks and checks what the building menu
 * leaves behind in the scene, the HUD, the preferences and the analytics log. Tests enter the main
 * thread first, then StartPlay brings the game to a state where input counts, and Play feeds it
 * script lines and advances the frames they need. Placed then looks up the resulting parts by
 * name. Expectations lean on two numbers: a scene capacity of 40 and a weight of 3 for a
 * foundation.
 */
using _Game.Scripts.SceneWeight;
using TestSupport;
using Engine;
using Engine.UI;

namespace Quabo.Scenes.Tests.BuildingMenu;

public class BuildingMenuSessionTests : ScenesFixture
{
    /// <summary>
    /// Brings the game to the point where a player could act. The build list has to be set before
    /// the first scene starts, and the waits run in order: bootstrap first, then loading and
    /// settling of the save.
    /// </summary>
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        // The property pattern is also false while no bootstrap exists yet, so the wait covers the
        // frames before the object appears.
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        // The first start loads its preset scene and lets physics settle behind the fade before the player acts.
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(60);
    }

    /// <summary>Replays script lines whose frames count from now.</summary>
    static void Play(params (int frame, string line)[] lines)
    {
        // Script lines carry absolute frame numbers, so offsets are added to the current frame: at
        // frame 500, (3, "click X") becomes "503 click X". The run then lasts ten frames beyond
        // the largest offset, here 13, which gives the last action time to take effect.
        int now = Time.frameCount;
        var text = string.Join("\n", lines.Select(l => $"{now + l.frame} {l.line}"));
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(text)));
        Runtime.Frames(lines.Max(l => l.frame) + 10);
    }

    /// <summary>
    /// The global:: prefix is needed because the bare name would mean this method here.
    /// </summary>
    static string[] Analytics() => File.ReadAllLines(global::Analytics.LogPath);

    /// <summary>
    /// Skips previews and inactive objects. The name must match exactly, so a part made from a
    /// template is asked for with its "(Clone)" suffix.
    /// </summary>
    static List<BuildingPart> Placed(string name) => EngineObject.FindObjectsByType<BuildingPart>()
        .Where(p => p.m_State == BuildingPart.StateType.PLACED && p.gameObject.activeInHierarchy && p.name == name).ToList();

    [Fact]
    public void The_levels_own_crates_survive_a_clearing_and_stay_out_of_records()
    {
        using var _ = MainThread.Use();
        StartPlay();
        var hall = GameObject.Find("Level")!.transform.Find("TestHall")!;
        var saves = SaveController.Instance!;
        // Guards the last assert: an empty record after the clearing proves something because the
        // record held data before it.
        Assert.NotEmpty(saves.GetCurrentSaveData());

        saves.ClearAllBuildingPart();
        Runtime.Frames(3);

        foreach (var name in new[] { "Crate1", "Crate2", "Crate3" })
            Assert.True(hall.Find(name) != null, name + " was cleared with the player's parts");
        // Parts placed at runtime are told from the level's own by the "(Clone)" suffix, which the
        // three crates lack.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<BuildingPart>(), p => p.name.EndsWith("(Clone)") && p.m_State == BuildingPart.StateType.PLACED);
        // A record of the cleared scene holds nothing: the crates are not the player's to save.
        Assert.Empty(saves.GetCurrentSaveData());
    }

    [Fact]
    public void Play_mode_leaves_the_controlled_buttons_to_their_controllers()
    {
        using var _ = MainThread.Use();
        StartPlay();
        // Gives false both for an inactive object and for a path that finds nothing, so it takes a
        // True result to show that a path exists.
        bool Active(string path) => UiAutomation.Find(path)?.activeInHierarchy == true;

        // Nothing to switch in view: the grey twin stands in for "Activate", and no team command is under way.
        Assert.False(Active("HUD/SafeArea/Activate Holder/Activate"));
        Assert.True(Active("HUD/SafeArea/Activate Holder/Activate Inactive"));
        Assert.False(Active("HUD/SafeArea/StopCommand Holder/StopCommand"));
        Assert.False(Active("HUD/SafeArea/StopCommand Holder/PathDone"));

        // The catalogue hides the holders with the rest of play mode's buttons.
        Play((1, "key down LeftAlt"), (3, "click InventoryButton"));
        // The same path was active a moment ago, so opening the catalogue is what hid it.
        Assert.False(Active("HUD/SafeArea/Activate Holder/Activate Inactive"));
    }

    [Fact]
    public void A_part_chosen_in_the_catalogue_goes_to_a_slot_and_the_confirm_places_it_ahead_of_the_player()
    {
        using var _ = MainThread.Use();
        var log = CaptureLog();
        StartPlay();
        // One catalogue button per template in the UI dump.
        int templates = BuildingManager.Instance!.m_BuildingPartReferences.Count;
        // The leading slash and the closing quote tie a match to a path that ends in the button
        // itself. A child such as "/PartButton_crate/Icon" is not counted, and neither is an
        // identifier with characters other than a-z and underscore.
        Assert.Equal(templates, System.Text.RegularExpressions.Regex.Matches(UiDump.ToJson(), "/PartButton_[a-z_]+\"").Count);

        // The order matters: open the catalogue, choose the part so that it lands in slot 0, click
        // the inventory button again, take the part from the slot, then confirm with E. The gaps
        // between the frames let one step show its result before the next needs it.
        Play((1, "key down LeftAlt"), (3, "click InventoryButton"), (10, "click PartButton_foundation"), (20, "click InventoryButton"),
            (30, "click FastAccessCard0"), (45, "key down E"), (47, "key up E"));

        var foundation = Assert.Single(Placed("foundation(Clone)"));
        var player = EngineObject.FindFirstObjectByType<Player>()!.transform;
        var ahead = foundation.transform.position - player.position;
        // The dot product with the unit forward vector is the distance ahead in metres: a part 2 m
        // straight ahead gives 2, one directly beside the player gives 0 and one behind gives a
        // negative number.
        Assert.True(System.Numerics.Vector3.Dot(ahead, player.forward) > 0.5f, $"the foundation at {foundation.transform.position} is not ahead of the player at {player.position}");
        Assert.Equal("foundation", Prefs.GetString("FastAccessCard0"));
        // The default of 1 makes a missing key fail, so the 0 must have been written during the
        // session.
        Assert.Equal(0, Prefs.GetInt("IsFirstLaunch", 1));
        // The global:: prefix is needed here too, since the bare name would bind to the enclosing
        // BuildingMenu namespace.
        Assert.Equal(global::BuildingMenu.Mode.Place, global::BuildingMenu.Instance!.CurrentMode);
        // The colour is left open, but the count may not start with 0, so the placed part must
        // weigh something.
        Assert.Matches(@"<color=#[0-9A-F]{6}>[1-9]\d*</color>/40", UiAutomation.Find("HUD/SafeArea/SceneWeightView/Count")!.GetComponent<Text>()!.text);
        // The comparison is exact and ordered. An extra event of these two kinds would fail it,
        // for instance a second "inventory_open" from the second click on the inventory button.
        Assert.Equal(new[]
        {
            "inventory_activities\t{\"inventory_open\":null}",
            "objects_interactions\t{\"object_choose_inventory\":\"Foundation\"}",
            "objects_interactions\t{\"object_choose_fast_panel\":\"Foundation\"}",
        }, Analytics().Where(l => l.StartsWith("inventory_activities") || l.StartsWith("objects_interactions")));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception || e.Message.StartsWith("Input script"));

        // After the restart nothing is chosen in the catalogue, so slot 0 can offer the foundation
        // only from what the first session stored.
        Restart();
        StartPlay();
        Play((1, "key down LeftAlt"), (3, "click FastAccessCard0"));
        Assert.Equal(global::BuildingMenu.Mode.Place, global::BuildingMenu.Instance!.CurrentMode);
        Assert.Equal("foundation", global::BuildingMenu.Instance.selectedPart!.m_GeneralSettings.m_Identifier);
    }

    [Fact]
    public void A_filling_scene_turns_the_counter_red_and_a_confirm_on_a_full_one_offers_the_upgrade()
    {
        using var _ = MainThread.Use();
        StartPlay();
        var manager = BuildingManager.Instance!;
        var foundation = manager.GetBuildingPartByIdentifier("foundation")!;
        var menu = global::BuildingMenu.Instance!;
        // Selects the part up front, so that the confirm further down has something to place.
        menu.SelectBuildingPart(foundation, false);
        var capacity = SceneWeightManager.Instance!;
        // Foundations of 3 in a row far from the player, on top of the start scene's parts, until one more would not fit.
        int placed = 0;
        // Stops with 38, 39 or 40 occupied: from 4, for example, eleven foundations reach 37 and a
        // twelfth reaches 40. The loop ends only because placing a part raises OccupiedSpace at
        // once, without a frame in between.
        while (capacity.OccupiedSpace + 3 <= 40)
        {
            manager.PlaceBuildingPart(foundation, new System.Numerics.Vector3(-12 + 2.5f * placed, 0f, 12f), System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, true, null, false);
            placed++;
        }
        Runtime.Frames(2);

        // 34 is 85 % of 40.
        Assert.True(capacity.OccupiedSpace > 34, "the scene is past 85 % full");
        Assert.Equal($"<color=#FF0000>{capacity.OccupiedSpace}</color>/40", UiAutomation.Find("HUD/SafeArea/SceneWeightView/Count")!.GetComponent<Text>()!.text);
        // The confirm acts on a preview, which takes some frames to appear after the selection.
        Runtime.FramesUntil(() => BuildingPlacer.Instance!.HasPreview(), 30);
        menu.Validate();

        var room = EngineObject.FindFirstObjectByType<NotEnoughRoom>(includeInactive: true)!;
        Assert.True(room.gameObject.activeInHierarchy);
        // The count equals the loop's own, so the refused confirm added no foundation.
        Assert.Equal(placed, EngineObject.FindObjectsByType<BuildingPart>().Count(p => p.name == "foundation(Clone)" && p.m_State == BuildingPart.StateType.PLACED));
    }

    [Fact]
    public void A_placed_part_is_picked_up_put_down_again_and_removed()
    {
        using var _ = MainThread.Use();
        StartPlay();
        // Parts of the start scene already weigh something, so later checks compare with this
        // value and not with zero.
        int before = SceneWeightManager.Instance!.OccupiedSpace;
        Play((1, "key down LeftAlt"), (3, "click InventoryButton"), (10, "click PartButton_foundation"), (20, "click InventoryButton"),
            (30, "click FastAccessCard0"), (45, "key down E"), (47, "key up E"), (50, "key up LeftAlt"));
        var menu = global::BuildingMenu.Instance!;
        Assert.Single(Placed("foundation(Clone)"));

        // Edit selection aims at what the view centre hits: raise the part into the level gaze, 4 m ahead.
        var eye = BuildingPlacer.Instance!.transform;
        var raised = eye.position + eye.forward * 4f - new System.Numerics.Vector3(0, 0.25f, 0);
        Placed("foundation(Clone)")[0].transform.position = raised;
        Play((1, "key down I"), (2, "key up I"));
        Assert.True(BuildingPlacer.Instance!.HasPreview(), "the aim finds no placed part");
        Play((1, "key down E"), (3, "key up E"));
        Assert.Equal(global::BuildingMenu.Mode.EditPlace, menu.CurrentMode);
        Play((10, "key down E"), (12, "key up E"));
        Assert.Equal(global::BuildingMenu.Mode.EditSelect, menu.CurrentMode);
        Assert.Single(Placed("foundation(Clone)"));
        // One foundation's weight, 3, shows that the move neither counted the part twice nor
        // dropped it from the total.
        Assert.Equal(before + 3, SceneWeightManager.Instance!.OccupiedSpace);
        // Carried with the aim and put down where it pointed, away from where it was picked up.
        Assert.True(System.Numerics.Vector3.Distance(raised, Placed("foundation(Clone)")[0].transform.position) > 0.5f);

        // The part was put down elsewhere, so it goes back into the line of sight before L starts
        // removal and E confirms it. The mode stays Destroy afterwards.
        Placed("foundation(Clone)")[0].transform.position = raised;
        Play((1, "key down L"), (2, "key up L"), (10, "key down E"), (12, "key up E"));
        Assert.Equal(global::BuildingMenu.Mode.Destroy, menu.CurrentMode);
        Assert.Empty(Placed("foundation(Clone)"));
        Assert.Equal(before, SceneWeightManager.Instance!.OccupiedSpace);
    }
}
