/*
 * Works the save and load menus of the play scene by pressing their buttons, from opening the
 * drop-down to finding a newly saved slot in the load menu. StartPlay waits until start-up and
 * loading are over, Press and OpenDropDown act on the canvas and run a frame so that the menus can
 * respond, and the test reads the outcome from the panels' active state and from SaveController.
 * The steps form one sequence in which each relies on the menus the last one left open or closed.
 */
using Engine;
using Engine.UI;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySceneSaveMenusTests : ScenesFixture
{
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading, 1200);
        Runtime.Frames(3);
    }

    /// <summary>
    /// Looked up afresh at each use. Find on this transform reaches hidden panels too, which the
    /// checks for closed menus rely on.
    /// </summary>
    static Transform Views => GameObject.Find("UI Canvas")!.transform.Find("Views")!;

    /// <summary>
    /// The path is relative to Views. The button is pressed directly, with no pointer involved, and
    /// one frame runs before returning.
    /// </summary>
    static Button Press(string path)
    {
        var button = Views.Find(path)!.GetComponent<Button>()!;
        button.Press();
        Runtime.Frames(1);
        return button;
    }

    static void OpenDropDown()
    {
        // The settings button toggles, so pressing it while the menu is open would close it.
        if (Views.Find("DropDownMenu")!.gameObject.activeSelf) return;
        EngineObject.FindObjectsByType<Button>(true).Single(b => b.name == "SettingsButton").Press();
        Runtime.Frames(1);
    }

    [Fact]
    public void The_drop_down_saves_a_named_slot_through_the_pop_up_and_the_load_menu_lists_it_from_its_template()
    {
        StartPlay();
        OpenDropDown();
        Press("DropDownMenu/SaveButtons/SaveSceneButton");
        var panel = Views.Find("SavePanel")!.gameObject;
        Assert.True(panel.activeSelf);

        // Cancel answers no and the drop-down hides the pop-up.
        Press("SavePanel/CloseButton");
        Runtime.Frames(1);
        Assert.False(panel.activeSelf);

        // One at a time: the load menu sends the pop-up away, and the pop-up the load menu.
        OpenDropDown();
        Press("DropDownMenu/SaveButtons/SaveSceneButton");
        Press("DropDownMenu/SaveButtons/LoadSceneButton");
        Runtime.Frames(1);
        Assert.False(panel.activeSelf);
        Assert.True(Views.Find("LoadMenu")!.gameObject.activeSelf);
        Press("DropDownMenu/SaveButtons/SaveSceneButton");
        Assert.True(panel.activeSelf);
        Assert.False(Views.Find("LoadMenu")!.gameObject.activeSelf);
        Press("SavePanel/CloseButton");
        Runtime.Frames(1);

        OpenDropDown();
        Press("DropDownMenu/SaveButtons/SaveSceneButton");
        // The text goes in as typed input and no field is clicked first, so the next check also
        // shows that the pop-up's field takes typing as soon as it opens.
        InputFeed.AddText("Lab1");
        Runtime.Frames(1);
        Assert.Equal("Lab1", panel.GetComponent<SavePanel>()!.inputField!.text);
        Press("SavePanel/MakeSaveButton");
        // Waits for both the closed pop-up and the stored slot. The count of one holds only if no
        // slot existed before, and the new slot then answers to index 1.
        Runtime.FramesUntil(() => !panel.activeSelf && SaveController.Instance!.GetExistingSaveIndices().Count == 1, 600);
        Assert.False(panel.activeSelf);
        Assert.Equal("Lab1", SaveController.Instance!.GetSaveFileNameById(1));

        OpenDropDown();
        Press("DropDownMenu/SaveButtons/LoadSceneButton");
        var load = Views.Find("LoadMenu")!.GetComponent<LoadMenu>()!;
        Assert.True(load.gameObject.activeSelf);
        var slot = Assert.Single(load.activeSlots);
        Assert.Same(load.loadSlotContainer!.transform, slot.transform.parent);
        // Only the name and the three spaces after it are compared; the rest of the label is left
        // open.
        Assert.StartsWith("Lab1   ", slot.text!.text);
        Assert.True(slot.button!.interactable);
        Assert.NotEmpty(load.presetButtons);
        Assert.All(load.presetButtons, b => Assert.Same(load.loadSceneCastButtonContainer!.transform, b.transform.parent));

        // Closing the drop-down closes what it opened.
        EngineObject.FindObjectsByType<Button>(true).Single(b => b.name == "SettingsButton").Press();
        Runtime.Frames(1);
        Assert.False(Views.Find("DropDownMenu")!.gameObject.activeSelf);
        Assert.False(load.gameObject.activeSelf);
    }
}
