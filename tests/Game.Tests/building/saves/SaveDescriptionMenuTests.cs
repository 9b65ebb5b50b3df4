/*
 * Drives the menus that open from a save slot: its description, renaming, deleting and the
 * question asked before loading. A test writes slot files into the data folder first, because
 * Build creates the world, waits until the slots have been read, wires the menus together and
 * shows the list. After that it presses buttons or calls menu methods, runs frames through Type,
 * Erase or RunUntil, and checks which menu is active, what it says and what is on disk.
 */
using Engine;
using Engine.UI;
using TestSupport;
using Utility;

namespace Game.Tests.building.saves;

public class SaveDescriptionMenuTests : GameFixture
{
    /// <summary>
    /// Holds the world and the wired menus of one test. Ads gathers what the interstitial event
    /// reports, in order, so a test can tell whether an ad was requested.
    /// </summary>
    sealed class Screens
    {
        public required SaveWorld World;
        public required LoadMenu Load;
        public required SaveDescriptionMenu Description;
        public required RenameSaveMenu Rename;
        public required DeleteSaveWarningMenu Delete;
        public required LoadWarningMenu Warning;
        public readonly List<string> Ads = new();
    }

    /// <summary>
    /// Creates a menu that starts inactive, so that activeSelf turning true shows that another menu
    /// opened it.
    /// </summary>
    static T Hidden<T>(string name) where T : Behaviour
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<T>();
        go.SetActive(false);
        return c;
    }

    /// <summary>
    /// Writes a slot file by putting the name into a generated scene whose SaveName is empty. The
    /// replacement needs that exact text, spacing included; if the scene were written differently,
    /// the slot would silently stay unnamed.
    /// </summary>
    static void WriteSlot(string dataDir, int slot, string name, int parts = 2) =>
        File.WriteAllText(Path.Combine(dataDir, "QuaboSaves_" + slot + ".txt"),
            SaveWorld.Scene(parts).Replace("\"SaveName\": \"\"", "\"SaveName\": \"" + name + "\""));

    Screens Build()
    {
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        // Slots are read over several frames. Showing the list before that is finished could miss
        // the files written by the test.
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);
        var rename = Hidden<RenameSaveMenu>("RenameSaveMenu");
        rename.inputField = new GameObject("Input").AddComponent<InputField>();
        rename.notValidSaveNameText = new GameObject("Error").AddComponent<Text>();
        rename.renameButton = new GameObject("RenameButton").AddComponent<Button>();
        var delete = Hidden<DeleteSaveWarningMenu>("DeleteSaveWarningMenu");
        delete.deleteSaveWarningText = new GameObject("Text").AddComponent<Text>();
        var warning = Hidden<LoadWarningMenu>("LoadWarningMenu");
        var description = Hidden<SaveDescriptionMenu>("SaveDescriptionMenu");
        description.saveNameText = new GameObject("Name").AddComponent<Text>();
        description.saveDataText = new GameObject("Date").AddComponent<Text>();
        description.renameSaveButton = new GameObject("Rename").AddComponent<Button>();
        description.loadSaveButton = new GameObject("Load").AddComponent<Button>();
        // The description menu opens these three, so they are linked before the list is shown.
        description.renameSaveMenu = rename;
        description.deleteSaveWarningMenu = delete;
        description.loadWarningMenu = warning;
        var load = LoadMenuKit.Build();
        load.saveDescriptionMenu = description;
        var screens = new Screens { World = world, Load = load, Description = description, Rename = rename, Delete = delete, Warning = warning };
        // Subscribed before the list is shown, so requests made from the first display on are
        // recorded as well.
        InterstitialAdsController.Requested += screens.Ads.Add;
        load.Show();
        return screens;
    }

    /// <summary>
    /// Text and Enter arrive in the same frame. Enter is then released and a second frame runs, so
    /// that the next call counts as a new key press.
    /// </summary>
    static void Type(string text, bool enter = false)
    {
        InputFeed.AddText(text);
        if (enter) InputFeed.SetKey(Key.Enter, true);
        Runtime.Frame();
        InputFeed.SetKey(Key.Enter, false);
        Runtime.Frame();
    }

    /// <summary>
    /// Each character takes a press and a release with a frame for each, since a key held down
    /// throughout would not give one separate press per character.
    /// </summary>
    static void Erase(int count)
    {
        for (int i = 0; i < count; i++)
        {
            InputFeed.SetKey(Key.Backspace, true);
            Runtime.Frame();
            InputFeed.SetKey(Key.Backspace, false);
            Runtime.Frame();
        }
    }

    /// <summary>
    /// Opens the slot through its button, as a player would, where other tests call OpenDescription
    /// directly.
    /// </summary>
    [Fact]
    public void Opening_a_slot_shows_its_name_and_date_in_place_of_the_list()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        var s = Build();
        s.Load.activeSlots.Single().button!.onClick.Invoke();
        Assert.False(s.Load.gameObject.activeSelf);
        Assert.True(s.Description.gameObject.activeSelf);
        Assert.Equal("Lab1", s.Description.saveNameText!.text);
        Assert.Matches(@"^\d\d\.\d\d\.\d{4}/\d\d:\d\d$", s.Description.saveDataText!.text);
        Assert.True(s.Description.loadSaveButton!.interactable);
    }

    [Fact]
    public void Renaming_to_the_same_name_does_nothing_a_used_name_is_refused_and_a_new_one_renames()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        WriteSlot(DataDir, 2, "Lab2");
        var s = Build();
        s.Load.OpenDescription(1);
        s.Description.Rename();
        Assert.False(s.Description.gameObject.activeSelf);
        Assert.True(s.Rename.gameObject.activeSelf);
        Assert.Equal("Lab1", s.Rename.inputField!.text);
        Assert.False(s.Rename.renameButton!.interactable);

        // Calls Rename directly although the button is disabled, to check that the method itself
        // ignores an unchanged name: the dialog stays open and shows no error.
        s.Rename.Rename();
        Runtime.Frame();
        Assert.True(s.Rename.gameObject.activeSelf);
        Assert.False(s.Rename.notValidSaveNameText!.gameObject.activeSelf);

        // Turns "Lab1" into "Lab" and then "Lab2", the name of slot 2, so the rename is refused
        // and slot 1 keeps its name.
        Erase(1);
        Type("2", enter: true);
        Assert.Equal("Lab2", s.Rename.inputField.text);
        Assert.True(s.Rename.gameObject.activeSelf);
        Assert.Equal(SavePanel.Translate("ui/name_are_using_lockey"), s.Rename.notValidSaveNameText.text);
        Assert.Equal("Lab1", s.World.Saves.GetSaveFileNameById(1));

        Erase(1);
        Type("9", enter: true);
        // The rename is finished over later frames, so both results are awaited: the new name in
        // the controller and the return to the description.
        SaveWorld.RunUntil(() => s.World.Saves.GetSaveFileNameById(1) == "Lab9" && s.Description.gameObject.activeSelf);
        Assert.False(s.Rename.gameObject.activeSelf);
        Assert.Equal("Lab9", s.Description.saveNameText!.text);
        // Checks the file as well, because a name changed in memory alone would be lost at the
        // next start.
        Assert.Contains("\"Lab9\"", File.ReadAllText(Path.Combine(DataDir, "QuaboSaves_1.txt")));
    }

    [Fact]
    public void Closing_the_rename_dialog_keeps_the_name()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        var s = Build();
        s.Load.OpenDescription(1);
        s.Description.Rename();
        // Changes the field without pressing Enter, so there is an unconfirmed edit for Close to
        // drop.
        Type("x");
        s.Rename.Close();
        SaveWorld.RunUntil(() => !s.Rename.gameObject.activeSelf);
        Assert.Equal("Lab1", s.World.Saves.GetSaveFileNameById(1));
        // Closing does not bring the description back, unlike a successful rename.
        Assert.False(s.Description.gameObject.activeSelf);
    }

    [Fact]
    public void A_damaged_slot_opens_only_to_be_deleted_and_deleting_returns_to_the_list()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        // This text is not a readable save. The slot still has to appear in the list with a
        // working button, or the player would have no way to delete it.
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_2.txt"), "garbage");
        var s = Build();
        var damaged = s.Load.activeSlots.Single(b => b.gameObject.name == "SlotButton2");
        Assert.True(damaged.button!.interactable);
        damaged.button.onClick.Invoke();
        Assert.Equal(SavePanel.Translate(LoadMenu.DamagedKey), s.Description.saveNameText!.text);
        Assert.False(s.Description.loadSaveButton!.interactable);
        Assert.False(s.Description.renameSaveButton!.interactable);

        s.Description.Delete();
        Assert.True(s.Delete.gameObject.activeSelf);
        s.Delete.Delete();
        // Deletion is awaited until the list is back; the list must then have been rebuilt without
        // the deleted slot's button.
        SaveWorld.RunUntil(() => s.Load.gameObject.activeSelf);
        Assert.False(File.Exists(Path.Combine(DataDir, "QuaboSaves_2.txt")));
        Assert.False(s.Delete.gameObject.activeSelf);
        Assert.False(s.Description.gameObject.activeSelf);
        Assert.Equal(["SlotButton1"], s.Load.activeSlots.Select(b => b.gameObject.name));
    }

    [Fact]
    public void Keeping_a_slot_at_the_delete_question_leaves_its_file()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1");
        var s = Build();
        s.Load.OpenDescription(1);
        s.Description.Delete();
        Assert.Equal(" Lab1", s.Delete.deleteSaveWarningText!.text);
        s.Delete.Return();
        // Gives a deletion that was wrongly started two frames to happen before the file is looked
        // for.
        Runtime.Frame();
        Runtime.Frame();
        Assert.True(File.Exists(Path.Combine(DataDir, "QuaboSaves_1.txt")));
        Assert.True(s.Description.gameObject.activeSelf);
    }

    /// <summary>
    /// The slot holds three parts and the level is emptied first, so three parts afterwards mean
    /// that the save was loaded and none mean that it was not.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Loading_asks_first_and_loads_only_on_yes(bool answer, int partsAfter)
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        WriteSlot(DataDir, 1, "Lab1", parts: 3);
        var s = Build();
        s.World.Saves.ClearAllBuildingPart();
        // Clearing takes frames too. Going on earlier could leave old parts in the level and spoil
        // the counts.
        SaveWorld.RunUntil(() => !SaveController.IsClearing);
        s.Load.OpenDescription(1);
        s.Description.Load();
        Assert.True(s.Warning.gameObject.activeSelf);
        Runtime.Frame();
        // Still empty after a frame with the question open, so asking alone has not started the
        // load.
        Assert.Empty(s.World.LiveParts());
        s.Warning.Resolve(answer);
        // Waits for the warning to close and for the load to end, which covers both answers: with
        // no, there is no load to wait for.
        SaveWorld.RunUntil(() => !s.Warning.gameObject.activeSelf && !SaveController.IsLoading);
        Runtime.Frame();
        Assert.Equal(partsAfter, s.World.LiveParts().Count);
        // The ad belongs to the load, so it is requested on yes and not for merely asking.
        Assert.Equal(answer ? ["LoadCurrentSave"] : [], s.Ads);
    }
}
