/*
 * Checks the preset half of the load menu, from the list of offered scenes through the
 * confirmation popup to the loaded world, and also the ad request that follows a checkpoint load.
 * Build adds the test's presets to the world before Init, waits for start-up to settle and shows
 * the menu. A test then opens a preset, answers the popup and runs frames until the load is over.
 * Ad requests are collected from a static event, so the handler is attached before the load
 * starts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.building.saves;

public class LoadMenuPresetTests : GameFixture
{
    static (SaveWorld World, LoadMenu Menu, LoadSceneCastMenu Popup) Build(params SceneCastData[] presets)
    {
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build(init: false);
        // The world is built with init off so that the presets can be appended before Init runs.
        // The world's own presets stay at the front of the list.
        world.Saves.sceneCast!.sceneCopyData = [.. world.Saves.sceneCast.sceneCopyData, .. presets];
        world.Saves.Init();
        // Slot reading and the start-up load must both be over, or their parts would blur the
        // counts that the tests take.
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots && !SaveController.IsLoading);
        var popupGo = new GameObject("LoadSceneCastMenu");
        var popup = popupGo.AddComponent<LoadSceneCastMenu>();
        popup.loadButton = new GameObject("LoadButton").AddComponent<Button>();
        popupGo.SetActive(false);
        var menu = LoadMenuKit.Build();
        menu.loadSceneCastMenu = popup;
        menu.Show();
        Runtime.Frame();
        return (world, menu, popup);
    }

    [Fact]
    public void Presets_are_offered_in_sort_order_without_the_hidden_ones_and_a_missing_title_says_so()
    {
        using var _ = MainThread.Use();
        var (_, menu, _) = Build(
            new SceneCastData { sceneData = SaveWorld.Scene(1), sortOrder = 7, localizationKey = "scene_cast/no_such_title" },
            new SceneCastData { sceneData = SaveWorld.Scene(1), sortOrder = -1, localizationKey = "scene_cast/default" },
            new SceneCastData { sceneData = SaveWorld.Scene(1), sortOrder = 3, hideFromMenu = true, localizationKey = "scene_cast/default" });

        // The world's own presets: a hidden tutorial at order 0 and the default at order 0.
        Assert.Equal([-1, 0, 7], menu.presetButtons.Select(b => b.SortingOrder));
        // Each a copy of the template, in order under the container.
        Assert.Equal(menu.presetButtons, menu.loadSceneCastButtonContainer!.GetComponentsInChildren<LoadSceneCastButton>().OrderBy(b => b.transform.GetSiblingIndex()));
        Assert.DoesNotContain(menu.loadSceneCastButton, menu.presetButtons);
        // Index 2 is the preset with order 7, whose key has no translation. Index 0 is the one
        // with order -1.
        Assert.Equal("No translation yet", menu.presetButtons[2].text!.text);
        Assert.Equal(LocalizationManager.GetTranslation("scene_cast/default"), menu.presetButtons[0].text!.text);
        // Without this, an empty translation would satisfy the comparison above with two empty
        // strings.
        Assert.NotEqual("", menu.presetButtons[0].text!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preset_loads_on_yes_only_and_keeps_the_player_where_it_stands(bool answer)
    {
        using var _ = MainThread.Use();
        var (world, menu, popup) = Build(new SceneCastData { sceneData = SaveWorld.Scene(8), sortOrder = 9, localizationKey = "scene_cast/default" });
        // Answering no must leave this count as it was. Answering yes must give the 8 parts of the
        // preset.
        int before = world.LiveParts().Count;
        var ads = new List<string>();
        InterstitialAdsController.Requested += ads.Add;
        world.Hands.transform.position = new Vector3(3, 1, -4);
        menu.presetButtons.Single(b => b.SortingOrder == 9).loadButton!.onClick.Invoke();
        Assert.True(popup.gameObject.activeSelf);
        Runtime.Frame();
        // Yes goes through the popup's real button, while no is given straight to Resolve.
        if (answer) popup.loadButton!.onClick.Invoke(); else popup.Resolve(false);
        SaveWorld.RunUntil(() => !popup.gameObject.activeSelf && !SaveController.IsLoading);
        Runtime.Frame();
        Assert.Equal(answer ? 8 : before, world.LiveParts().Count);
        // The menu closes only on yes, so a player who declines can pick another preset.
        Assert.Equal(!answer, menu.gameObject.activeSelf);
        // The position was set away from the origin before the click, so a load that moved the
        // player would be noticed.
        Assert.Equal(new Vector3(3, 1, -4), world.Hands.transform.position);
        Assert.Equal(answer ? ["LoadQuaboScene"] : [], ads);
    }

    [Fact]
    public void Restoring_the_checkpoint_asks_for_its_interstitial_once_it_is_back()
    {
        using var _ = MainThread.Use();
        var (world, _, _) = Build();
        var ads = new List<string>();
        InterstitialAdsController.Requested += ads.Add;
        world.Saves.SaveCheckPoint();
        var load = world.Saves.LoadCheckPoint();
        SaveWorld.RunUntil(load);
        Assert.Equal(["LoadCheckpoint"], ads);
    }

    [Fact]
    public void A_preset_marked_so_makes_the_player_drop_the_held_item_first()
    {
        using var _ = MainThread.Use();
        var (world, menu, popup) = Build(new SceneCastData { sceneData = SaveWorld.Scene(2), sortOrder = 9, removeAllItemsInHands = true, localizationKey = "scene_cast/default" });
        var crate = world.Place("crate", new Vector3(1, 0, 12));
        world.Hands.SetItem(crate.GetComponent<Carriable>()!);
        Assert.NotNull(world.Hands.currentItem);
        menu.presetButtons.Single(b => b.SortingOrder == 9).OpenPanel();
        popup.Resolve(true);
        // Waiting for the count of 2 as well as the flag makes sure that the preset's own parts
        // are in place before the hands are checked.
        SaveWorld.RunUntil(() => world.LiveParts().Count == 2 && !SaveController.IsLoading);
        Assert.Null(world.Hands.currentItem);
    }
}
