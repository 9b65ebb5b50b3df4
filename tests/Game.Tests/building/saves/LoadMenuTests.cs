/*
 * Checks the save slot half of the load menu against real files in the data folder. WriteSlot puts
 * named two-part saves on disk, SaveWorld reads them, and LoadMenuKit supplies the menu whose Show
 * lists them. The files have to exist before the world is built, and slot reading has to finish
 * before Show. The first test follows a click through to a loaded scene, the second follows the
 * buttons as slots come and go.
 */
using _Game.Scripts.SaveSystem;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.building.saves;

public class LoadMenuTests : GameFixture
{
    /// <summary>
    /// The name is put in by replacing the empty SaveName field, so the spacing must match the
    /// scene text exactly. If it did not, Replace would change nothing and the slot would stay
    /// unnamed.
    /// </summary>
    static void WriteSlot(string dataDir, int slot, string name) =>
        File.WriteAllText(Path.Combine(dataDir, "QuaboSaves_" + slot + ".txt"), SaveWorld.Scene(2).Replace("\"SaveName\": \"\"", "\"SaveName\": \"" + name + "\""));

    [Fact]
    public void Slots_are_copies_of_the_template_newest_first_a_damaged_one_labelled_an_empty_one_disabled_and_a_click_opens_the_slot()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_2.txt"), "garbage");
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_7.txt"), "");
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);
        var menu = LoadMenuKit.Build();
        menu.saveDescriptionMenu = new GameObject("SaveDescriptionMenu").AddComponent<SaveDescriptionMenu>();
        menu.saveDescriptionMenu.gameObject.SetActive(false);
        menu.Show();

        var listed = LoadMenuKit.Listed(menu);
        // The files were written in the order 1, 2, 7, so newest first reads 7, 2, 1.
        Assert.Equal(["SlotButton7", "SlotButton2", "SlotButton1"], listed.Select(b => b.gameObject.name));
        Assert.All(listed, b => Assert.Same(menu.loadSlotContainer!.transform, b.transform.parent));
        Assert.All(listed, b => Assert.NotSame(menu.loadButton, b));
        Assert.False(listed[0].button!.interactable);
        // Garbage and emptiness are treated differently: the damaged slot 2 can still be clicked,
        // the empty slot 7 cannot.
        Assert.True(listed[1].button!.interactable);
        Assert.StartsWith(SavePanel.Translate(LoadMenu.DamagedKey), listed[1].text!.text);
        Assert.StartsWith("Lab1   ", listed[2].text!.text);

        listed[2].button!.onClick.Invoke();
        Assert.False(menu.gameObject.activeSelf);
        Assert.True(menu.saveDescriptionMenu.gameObject.activeSelf);
        Assert.Equal(1, menu.saveDescriptionMenu.currentSaveId);
        menu.saveDescriptionMenu.Load();
        Runtime.Frame();
        Assert.Equal(2, world.LiveParts().Count);
        // Listing a damaged slot and loading another must leave the damaged file's content
        // untouched.
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(DataDir, "QuaboSaves_2.txt")));
    }

    [Fact]
    public void Showing_again_reuses_the_buttons_it_put_away_and_makes_only_the_ones_missing()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        WriteSlot(DataDir, 2, "Lab2");
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);
        var menu = LoadMenuKit.Build();
        menu.Show();
        var first = LoadMenuKit.Listed(menu);

        menu.Hide();
        world.Saves.DeleteSaveFile(2);
        menu.Show();
        var afterDelete = LoadMenuKit.Listed(menu);
        Assert.Equal(["SlotButton1"], afterDelete.Select(b => b.gameObject.name));
        // The button left for slot 1 must be one of the two made by the first Show, not a new
        // copy.
        Assert.Contains(afterDelete[0], first);
        Assert.Single(menu.deactiveSlots);
        // Passing true counts inactive buttons too: one shown and one put away.
        Assert.Equal(2, menu.loadSlotContainer!.GetComponentsInChildren<LoadButton>(true).Length);

        SaveWorld.RunUntil(world.Saves.SaveAsync(3, "Lab3", null));
        SaveWorld.RunUntil(world.Saves.SaveAsync(4, "Lab4", null));
        menu.Show();
        var listed = LoadMenuKit.Listed(menu);
        Assert.Equal(["SlotButton4", "SlotButton3", "SlotButton1"], listed.Select(b => b.gameObject.name));
        // Three slots need three buttons: the one on show, the spare, and a single new copy. A
        // total of 4 would mean that the spare was ignored.
        Assert.Equal(3, menu.loadSlotContainer.GetComponentsInChildren<LoadButton>(true).Length);
        Assert.Empty(menu.deactiveSlots);
        Assert.StartsWith("Lab4   ", listed[0].text!.text);

        // A reused button runs only the click of the slot it shows now.
        menu.saveDescriptionMenu = new GameObject("SaveDescriptionMenu").AddComponent<SaveDescriptionMenu>();
        menu.saveDescriptionMenu.gameObject.SetActive(false);
        // The top button now stands for slot 4. A handler left from an earlier slot would open
        // that one as well and could leave its id behind.
        listed[0].button!.onClick.Invoke();
        Assert.Equal(4, menu.saveDescriptionMenu.currentSaveId);
    }
}
