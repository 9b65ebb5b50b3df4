/*
 * Shows one save slot and runs the actions a player can take on it. The opener calls SetSlot,
 * which stores the slot number and fills the widgets from SaveController; SetSlot doesn't show the
 * screen itself. Rename, Delete and Load each copy that number, then go through
 * AsyncOperationByPopup, which waits on a promise the pop-up answers and runs the action on yes.
 * Leaving the screen goes through Hide, which raises OnClose.
 */
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>
/// One slot up close: its picture, name and date, with rename, delete, load and return. A damaged slot can only be
/// deleted.
/// </summary>
public class SaveDescriptionMenu : Menu
{
    public Image? savePortraitImage;
    public Text? saveNameText;
    public Text? saveDataText;
    public Button? renameSaveButton;
    public Button? deleteSaveButton;
    public Button? loadSaveButton;
    public Button? returnToSavePanelButton;
    public RenameSaveMenu? renameSaveMenu;
    public LoadWarningMenu? loadWarningMenu;
    public DeleteSaveWarningMenu? deleteSaveWarningMenu;
    public LoadMenu? loadMenu;
    [NonSerializedField] public int currentSaveId;
    /// <summary>
    /// Raised by Hide and also by the rename dialog's own close event, so a listener must cope with
    /// hearing it more than once in one visit.
    /// </summary>
    public EngineEvent OnClose = new();

    public const string InterstitialPlacement = "LoadCurrentSave";

    SaveController? saveController => SaveController.Instance;

    protected override void Start()
    {
        renameSaveButton?.onClick.AddListener(Rename);
        deleteSaveButton?.onClick.AddListener(Delete);
        loadSaveButton?.onClick.AddListener(Load);
        returnToSavePanelButton?.onClick.AddListener(Return);
        // Whoever waits for this screen to close also hears the rename dialog close.
        renameSaveMenu?.OnClose.AddListener(OnClose.Invoke);
    }

    /// <summary>Fills the screen from the slot as it is now.</summary>
    public void SetSlot(int slot)
    {
        // Kept even when there is no controller to fill the widgets from; the button handlers read
        // it later.
        currentSaveId = slot;
        var saves = saveController;
        if (saves == null) return;
        bool damaged = saves.IsSaveDamaged(slot);
        if (saveNameText != null)
        {
            // The name is the player's own text, so markup typed into it is shown as typed.
            saveNameText.supportRichText = false;
            saveNameText.text = damaged ? SavePanel.Translate(LoadMenu.DamagedKey) : saves.GetSaveFileNameById(slot);
        }
        if (saveDataText != null) saveDataText.text = saves.GetFileLastModifiedDate(slot);
        if (savePortraitImage != null)
        {
            var sprite = damaged ? null : saves.GetSpriteFromTextureByIndex(slot);
            savePortraitImage.sprite = sprite;
            // White leaves the picture untinted; without a sprite the image becomes a black box at
            // 40 percent opacity.
            savePortraitImage.color = sprite != null ? Color.white : new Color(0f, 0f, 0f, 0.4f);
        }
        // Delete is left out on purpose of this check: it stays usable for a slot that can't be
        // read.
        bool readable = !damaged && saves.IsSaveFileNotEmpty(slot);
        if (renameSaveButton != null) renameSaveButton.interactable = readable;
        if (loadSaveButton != null) loadSaveButton.interactable = readable;
    }

    public override void Hide()
    {
        base.Hide();
        OnClose.Invoke();
    }

    /// <summary>Shows the pop-up for the slot, runs <paramref name="onYes"/> on yes, then hides the pop-up.</summary>
    public async Task<bool> AsyncOperationByPopup(PopUpMenu popup, int slot, Func<Task>? onYes)
    {
        // A fresh promise for each showing, so an earlier answer can't settle this one.
        var promise = new Promise<bool>();
        popup.ShowPopUpMenu(promise, slot);
        bool yes = await promise.Task;
        // Runs while the pop-up is still up, so the action can read its widgets, as Rename does
        // with the typed text.
        if (yes && onYes != null) await onYes();
        if (popup.gameObject.activeSelf) popup.Hide();
        return yes;
    }

    public async void Rename()
    {
        var saves = saveController;
        if (renameSaveMenu == null || saves == null) return;
        // Copied before the wait, because SetSlot may change currentSaveId while the dialog is
        // open.
        int slot = currentSaveId;
        Hide();
        try
        {
            await AsyncOperationByPopup(renameSaveMenu, slot, async () =>
            {
                // Awaited before SetSlot, which reads the name back from the controller and would
                // otherwise show the old one.
                await saves.UpdateSaveName(slot, renameSaveMenu.Text);
                SetSlot(slot);
                Show();
                Analytics.SendEntry("settings_menu_activity/load_scene_open/rename_save_open");
            });
        }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    public async void Delete()
    {
        var saves = saveController;
        if (deleteSaveWarningMenu == null || saves == null) return;
        int slot = currentSaveId;
        Analytics.SendEntry("settings_menu_activity/delete_window_open");
        try
        {
            // On no, nothing here runs and this screen stays as it was; only a yes moves the
            // player back to the slot list.
            await AsyncOperationByPopup(deleteSaveWarningMenu, slot, () =>
            {
                saves.DeleteSaveFile(slot);
                Hide();
                loadMenu?.Show();
                return Task.CompletedTask;
            });
        }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    public async void Load()
    {
        var saves = saveController;
        if (saves == null) return;
        int slot = currentSaveId;
        // Without a wired warning pop-up, or with no readable slot at all, the load starts without
        // asking.
        if (loadWarningMenu == null || !AnyReadableSlot(saves))
        {
            LoadSlot(saves, slot);
            return;
        }
        try { await AsyncOperationByPopup(loadWarningMenu, slot, () => { LoadSlot(saves, slot); return Task.CompletedTask; }); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    void LoadSlot(SaveController saves, int slot)
    {
        // Tested here rather than before the pop-up, since a save or load may have begun while the
        // player was deciding. The screen then stays open and no ad is triggered.
        if (SaveController.IsSaving || SaveController.IsLoading) return;
        saves.LoadSaveFile(slot);
        InterstitialAdsController.TriggerInterstitialAd(InterstitialPlacement);
        // The load has closed this screen already when it began; closing twice would tell its listeners twice.
        if (gameObject.activeSelf) Hide();
    }

    static bool AnyReadableSlot(SaveController saves)
    {
        // One undamaged, non-empty slot is enough: with slot 1 damaged and slot 2 empty the answer
        // is false, and a readable slot 3 makes it true.
        foreach (var i in saves.GetExistingSaveIndices())
            if (!saves.IsSaveDamaged(i) && saves.IsSaveFileNotEmpty(i)) return true;
        return false;
    }

    public void Return()
    {
        Hide();
        loadMenu?.Show();
    }
}
