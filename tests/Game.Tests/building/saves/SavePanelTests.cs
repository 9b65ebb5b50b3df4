using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.building.saves;

public class SavePanelTests : GameFixture
{
    static SavePanel Panel()
    {
        var go = new GameObject("SavePanel");
        var panel = go.AddComponent<SavePanel>();
        panel.inputField = new GameObject("Input").AddComponent<InputField>();
        panel.notValidSaveNameText = new GameObject("Error").AddComponent<Text>();
        panel.makeSaveButton = new GameObject("MakeSaveButton").AddComponent<Button>();
        panel.saveErrorMenu = new GameObject("SaveErrorMenu");
        panel.saveErrorMenu.SetActive(false);
        go.SetActive(false);
        return panel;
    }

    static void Type(string text, bool enter = false)
    {
        InputFeed.AddText(text);
        if (enter) InputFeed.SetKey(Key.Enter, true);
        Runtime.Frame();
        InputFeed.SetKey(Key.Enter, false);
        Runtime.Frame();
    }

    [Fact]
    public void A_typed_name_is_checked_then_saved_into_the_next_slot_on_enter()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        var panel = Panel();
        panel.Show();
        Assert.False(panel.makeSaveButton!.interactable);
        Type("L", enter: true);
        Assert.Equal("L", panel.inputField!.text);
        Assert.True(panel.notValidSaveNameText!.gameObject.activeSelf);
        var expected = LocalizationManager.TryGetTranslation("ui/shortname_lockey", out var t) && t.Length > 0 ? t : "ui/shortname_lockey";
        Assert.Equal(expected, panel.notValidSaveNameText.text);
        Assert.Empty(world.Saves.GetExistingSaveIndices());

        Type("ab1", enter: true);
        SaveWorld.RunUntil(() => world.Saves.GetExistingSaveIndices().Count == 1 && !SaveController.IsSaving);
        Assert.Equal("Lab1", world.Saves.GetSaveFileNameById(1));
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_name_another_slot_uses_is_refused_and_the_panel_stays_open()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        var panel = Panel();
        panel.Show();
        Type("Lab1", enter: true);
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(panel.notValidSaveNameText!.gameObject.activeSelf);
        Assert.Equal(new[] { 1 }, world.Saves.GetExistingSaveIndices());
    }

    [Fact]
    public void A_refused_save_shows_the_error_panel_for_a_moment()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        SaveWorld.Build();
        var panel = Panel();
        panel.Show();
        SaveController.IsLoading = true;
        Type("Lab2", enter: true);
        SaveController.IsLoading = false;
        Assert.True(panel.saveErrorMenu!.activeSelf);
        Runtime.Frames(100);
        Assert.False(panel.saveErrorMenu.activeSelf);
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void An_accepted_save_shows_its_progress_for_at_least_a_second_then_the_saved_notice_for_a_moment()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        var panel = Panel();
        var progress = new GameObject("SaveProgressMenu").AddComponent<SaveProgressMenu>();
        var done = new GameObject("SaveCompletePanel").AddComponent<SaveCompletePanel>();
        progress.saveCompletePanel = done;
        progress.gameObject.SetActive(false);
        done.gameObject.SetActive(false);
        panel.saveProgressMenu = progress;
        panel.Show();
        Type("Lab1", enter: true);
        SaveWorld.RunUntil(() => progress.gameObject.activeSelf);
        float shownAt = Time.unscaledTime;
        SaveWorld.RunUntil(() => done.gameObject.activeSelf);
        Assert.False(progress.gameObject.activeSelf);
        Assert.InRange(Time.unscaledTime - shownAt, progress.minLoadTime, progress.minLoadTime + 0.2f);
        float doneAt = Time.unscaledTime;
        SaveWorld.RunUntil(() => !done.gameObject.activeSelf);
        Assert.InRange(Time.unscaledTime - doneAt, done.windowActiveTime - 0.05f, done.windowActiveTime + 0.1f);
        Assert.Equal("Lab1", world.Saves.GetSaveFileNameById(1));
    }
}
