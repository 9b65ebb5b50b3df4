/*
 * Tests the pop-up in which a player names a new save, together with the error, progress and
 * completion notices that follow it. A test builds a panel, hands it a promise through
 * ShowPopUpMenu and types into it. The promise is the panel's answer: true after a save, false
 * after closing, and left open while a name or a save is refused. Frames have to be run by Type or
 * RunUntil for input, saving and timed notices to advance.
 */
using Engine;
using Engine.UI;
using TestSupport;
using Utility;

namespace Game.Tests.building.saves;

public class SavePanelTests : GameFixture
{
    /// <summary>
    /// The two sprites are built from equal values but are separate objects, and the tests tell
    /// them apart by reference.
    /// </summary>
    static readonly Sprite Green = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), default);
    static readonly Sprite Grey = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), default);

    /// <summary>
    /// Builds a wired panel that stays hidden until ShowPopUpMenu. It has no progress menu; the
    /// test that needs one adds it afterwards.
    /// </summary>
    static SavePanel Panel()
    {
        var go = new GameObject("SavePanel");
        var panel = go.AddComponent<SavePanel>();
        panel.inputField = new GameObject("Input").AddComponent<InputField>();
        panel.notValidSaveNameText = new GameObject("Error").AddComponent<Text>();
        panel.makeSaveButton = new GameObject("MakeSaveButton").AddComponent<Button>();
        panel.makeSaveImage = panel.makeSaveButton.gameObject.AddComponent<Image>();
        panel.closeButton = new GameObject("CloseButton").AddComponent<Button>();
        panel.saveIcon = Green;
        panel.greyIcon = Grey;
        panel.saveErrorMenu = new GameObject("SaveErrorMenu").AddComponent<SaveErrorMenu>();
        panel.saveErrorMenu.gameObject.SetActive(false);
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Enter goes down in the same frame as the text and is released in the next, so each call with
    /// enter submits once and a later call can submit again.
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
    /// No log file means that nothing was logged. Returning an empty array lets a missing event
    /// fail as an assertion instead of as a file error.
    /// </summary>
    static string[] AnalyticsLines() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath) : Array.Empty<string>();

    [Fact]
    public async Task A_typed_name_is_checked_then_saved_into_the_next_slot_and_the_pop_up_answers_yes()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        var panel = Panel();
        var promise = new Promise<bool>();
        panel.ShowPopUpMenu(promise);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.makeSaveButton!.interactable);
        Assert.Same(Grey, panel.makeSaveImage!.sprite);

        Type("L");
        Assert.Equal("L", panel.inputField!.text);
        // One letter is enough to enable the button, but the length is checked when it is pressed.
        // "L" therefore reaches the too-short message, with no slot written and no answer given.
        Assert.True(panel.makeSaveButton.interactable);
        Assert.Same(Green, panel.makeSaveImage.sprite);
        panel.makeSaveButton.onClick.Invoke();
        Assert.True(panel.notValidSaveNameText!.gameObject.activeSelf);
        Assert.Equal(SavePanel.Translate("ui/shortname_lockey"), panel.notValidSaveNameText.text);
        Assert.False(promise.Task.IsCompleted);
        Assert.Empty(world.Saves.GetExistingSaveIndices());

        // Adds to the "L" already in the field, which makes "Lab1".
        Type("ab1", enter: true);
        SaveWorld.RunUntil(promise.Task);
        // The task has already ended here, so the await just reads the answer and does not wait
        // for frames that nobody would run.
        Assert.True(await promise.Task);
        Assert.Equal("Lab1", world.Saves.GetSaveFileNameById(1));
        // The pop-up answers; hiding it is its opener's part.
        Assert.True(panel.gameObject.activeSelf);
        Assert.Contains(AnalyticsLines(), l => l.Contains("save_created"));
    }

    [Fact]
    public async Task Closing_answers_no_and_leaves_the_pop_up_to_its_opener()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        var panel = Panel();
        var promise = new Promise<bool>();
        panel.ShowPopUpMenu(promise);
        Type("Lab1");

        panel.closeButton!.onClick.Invoke();

        Assert.True(promise.Task.IsCompletedSuccessfully);
        Assert.False(await promise.Task);
        Assert.True(panel.gameObject.activeSelf);
        // Giving up is logged under its own event, apart from a created save.
        Assert.Contains(AnalyticsLines(), l => l.Contains("save_cancel"));
        // Typing after the close no longer drives the button.
        panel.makeSaveButton!.interactable = false;
        panel.inputField!.text = "Lab2";
        // The button was switched off by hand and a valid name set afterwards. A listener still
        // attached to the field would have switched it on again.
        Assert.False(panel.makeSaveButton.interactable);
        Assert.Empty(world.Saves.GetExistingSaveIndices());
    }

    [Fact]
    public void A_name_another_slot_uses_is_refused_and_the_pop_up_stays_open_without_an_answer()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        // Fills slot 1 directly through the controller, so that the name is taken before the panel
        // opens.
        SaveWorld.RunUntil(world.Saves.SaveAsync(1, "Lab1", null));
        var panel = Panel();
        var promise = new Promise<bool>();
        panel.ShowPopUpMenu(promise);
        Type("Lab1", enter: true);
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(panel.notValidSaveNameText!.gameObject.activeSelf);
        Assert.Equal(SavePanel.Translate("ui/name_are_using_lockey"), panel.notValidSaveNameText.text);
        Assert.False(promise.Task.IsCompleted);
        // Slot 1 is still the only one, so the refused name was not written to a second slot.
        Assert.Equal(new[] { 1 }, world.Saves.GetExistingSaveIndices());
    }

    [Fact]
    public void A_refused_save_shows_the_error_menu_for_a_moment_of_real_time_and_gives_no_answer()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        SaveWorld.Build();
        var panel = Panel();
        var promise = new Promise<bool>();
        panel.ShowPopUpMenu(promise);
        // Pretends that a load is running, which makes the controller refuse the save. The flag is
        // static and is cleared right after the typing, so that the second attempt below can
        // succeed.
        SaveController.IsLoading = true;
        Type("Lab2", enter: true);
        SaveController.IsLoading = false;
        var error = panel.saveErrorMenu!;
        Assert.True(error.gameObject.activeSelf);
        Assert.Contains(AnalyticsLines(), l => l.Contains("save_error"));
        float shownAt = Time.unscaledTime;

        // Stopped time does not keep it up.
        Time.timeScale = 0f;
        SaveWorld.RunUntil(() => !error.gameObject.activeSelf);
        Time.timeScale = 1f;
        // Type runs two frames, so the menu may have been up slightly before shownAt was read; the
        // 0.05 below allows for that. The 0.1 above allows for hiding on a frame boundary.
        Assert.InRange(Time.unscaledTime - shownAt, error.windowActiveTime - 0.05f, error.windowActiveTime + 0.1f);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(promise.Task.IsCompleted);
        // The name can be changed and saved again.
        Type("b", enter: true);
        SaveWorld.RunUntil(promise.Task);
        // The field still held "Lab2", so typing "b" gives "Lab2b". It goes into slot 1 because
        // the refused attempt used none.
        Assert.Equal("Lab2b", SaveController.Instance!.GetSaveFileNameById(1));
    }

    /// <summary>
    /// Needs neither the save world nor the panel: the menu is shown, destroyed before its time is
    /// up, and its delayed hiding must end with it.
    /// </summary>
    [Fact]
    public void An_error_menu_destroyed_while_shown_cancels_its_hiding()
    {
        var error = new GameObject("SaveErrorMenu").AddComponent<SaveErrorMenu>();
        error.Show();
        var tween = error.disableWindowTween!;
        Assert.True(tween.IsActive());
        EngineObject.Destroy(error.gameObject);
        // Gives the destruction frames to take effect before the tween is checked.
        Runtime.Frames(2);
        Assert.False(tween.IsActive());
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
        // The answer is not looked at in this test, so the promise is not kept.
        panel.ShowPopUpMenu(new Promise<bool>());
        Type("Lab1", enter: true);
        SaveWorld.RunUntil(() => progress.gameObject.activeSelf);
        float shownAt = Time.unscaledTime;
        SaveWorld.RunUntil(() => done.gameObject.activeSelf);
        Assert.False(progress.gameObject.activeSelf);
        // Saving a small level can be quicker than minLoadTime, yet the progress menu has to stay
        // up for at least that long. The lower limit therefore has no tolerance, while the upper
        // one leaves 0.2 for the frames around it.
        Assert.InRange(Time.unscaledTime - shownAt, progress.minLoadTime, progress.minLoadTime + 0.2f);
        float doneAt = Time.unscaledTime;
        SaveWorld.RunUntil(() => !done.gameObject.activeSelf);
        // Timed from the frame in which the notice was first seen, with a small margin on both
        // sides because it can appear and vanish just on frame boundaries.
        Assert.InRange(Time.unscaledTime - doneAt, done.windowActiveTime - 0.05f, done.windowActiveTime + 0.1f);
        Assert.Equal("Lab1", world.Saves.GetSaveFileNameById(1));
    }
}
