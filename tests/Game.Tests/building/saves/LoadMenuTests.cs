using _Game.Scripts.SaveSystem;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.building.saves;

public class LoadMenuTests : GameFixture
{
    [Fact]
    public void Slots_list_newest_first_a_damaged_one_labelled_an_empty_one_disabled_and_a_click_opens_the_slot()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_1.txt"), SaveWorld.Scene(2).Replace("\"SaveName\": \"\"", "\"SaveName\": \"Lab1\""));
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_2.txt"), "garbage");
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_7.txt"), "");
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);
        var menu = new GameObject("LoadMenu").AddComponent<LoadMenu>();
        menu.gameObject.AddComponent<RectTransform>();
        menu.saveDescriptionMenu = new GameObject("SaveDescriptionMenu").AddComponent<SaveDescriptionMenu>();
        menu.saveDescriptionMenu.gameObject.SetActive(false);
        menu.Show();

        Assert.Equal(["SlotButton7", "SlotButton2", "SlotButton1"], menu.activeSlots.Select(b => b.gameObject.name));
        Assert.False(menu.activeSlots[0].interactable);
        Assert.True(menu.activeSlots[1].interactable);
        string Label(int i) => menu.activeSlots[i].GetComponentInChildren<Text>()!.text;
        Assert.StartsWith(LocalizationManager.TryGetTranslation(LoadMenu.DamagedKey, out var t) && t.Length > 0 ? t : LoadMenu.DamagedKey, Label(1));
        Assert.StartsWith("Lab1   ", Label(2));

        menu.activeSlots[2].onClick.Invoke();
        Assert.False(menu.gameObject.activeSelf);
        Assert.True(menu.saveDescriptionMenu.gameObject.activeSelf);
        Assert.Equal(1, menu.saveDescriptionMenu.currentSaveId);
        menu.saveDescriptionMenu.Load();
        Runtime.Frame();
        Assert.Equal(2, world.LiveParts().Count);
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(DataDir, "QuaboSaves_2.txt")));
    }
}
