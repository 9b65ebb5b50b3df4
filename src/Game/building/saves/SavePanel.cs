using _Game.Scripts.Utility;
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>
/// The save pop-up: the name comes from the on-screen text entry, is checked against every slot's name and saved
/// into a new numbered slot. It answers yes once a save is accepted and no when closed; whoever opened it hides it.
/// A refused or failed save shows the error panel for a moment and the pop-up stays open.
/// </summary>
public class SavePanel : PopUpMenu
{
    public Text? notValidSaveNameText;
    public InputField? inputField;
    public Button? makeSaveButton;
    public Image? makeSaveImage;
    public SaveProgressMenu? saveProgressMenu;
    public SaveErrorMenu? saveErrorMenu;
    public Sprite? saveIcon;
    public Sprite? greyIcon;
    [NonSerializedField] public TouchScreenKeyboard? touchScreenKeyboard;

    bool listeningButtons, listeningInput;

    public override void ShowPopUpMenu(Promise<bool> promise)
    {
        Analytics.SendEntry("settings_menu_activity/save_scene_open");
        base.ShowPopUpMenu(promise);
        if (notValidSaveNameText != null) notValidSaveNameText.gameObject.SetActive(false);
        inputField?.SetTextWithoutNotify("");
        RefreshButton("");
        if (!listeningButtons)
        {
            makeSaveButton?.onClick.AddListener(MakeSave);
            closeButton?.onClick.AddListener(Close);
            listeningButtons = true;
        }
        ListenToInput(true);
        touchScreenKeyboard = TouchScreenKeyboard.Open(inputField?.text ?? "", TouchScreenKeyboard.MaxCharacters);
    }

    /// <summary>Answers no; the opener hides the pop-up.</summary>
    public void Close()
    {
        if (gameObject.activeInHierarchy) Analytics.SendEntry("settings_menu_activity/save_cancel");
        CloseKeyboard();
        ListenToInput(false);
        Resolve(false);
    }

    protected override void OnDisable()
    {
        CloseKeyboard();
        if (listeningButtons)
        {
            makeSaveButton?.onClick.RemoveListener(MakeSave);
            closeButton?.onClick.RemoveListener(Close);
            listeningButtons = false;
        }
    }

    void ListenToInput(bool on)
    {
        if (inputField == null || on == listeningInput) return;
        if (on) inputField.onValueChanged.AddListener(RefreshButton);
        else inputField.onValueChanged.RemoveListener(RefreshButton);
        listeningInput = on;
    }

    void CloseKeyboard()
    {
        if (touchScreenKeyboard != null) touchScreenKeyboard.active = false;
        touchScreenKeyboard = null;
    }

    protected override void Update()
    {
        if (touchScreenKeyboard is not { } keyboard || inputField == null) return;
        if (keyboard.text != inputField.text)
        {
            // Through the field's change event, so the button follows as it does for any change.
            inputField.text = keyboard.text;
            if (!listeningInput) RefreshButton(inputField.text);
        }
        // Enter on the entry is the save button on a desktop.
        if (keyboard.status == TouchScreenKeyboard.Status.Done)
        {
            touchScreenKeyboard = null;
            MakeSave();
        }
    }

    void RefreshButton(string text)
    {
        bool on = text.Length > 0;
        if (makeSaveButton != null) makeSaveButton.interactable = on;
        if (makeSaveImage != null) makeSaveImage.sprite = on ? saveIcon : greyIcon;
    }

    /// <summary>The key's translation, or the key itself when it has none.</summary>
    public static string Translate(string key) => LocalizationManager.TryGetTranslation(key, out var shown) && shown.Length > 0 ? shown : key;

    public async void MakeSave()
    {
        var saves = SaveController.Instance;
        if (saves == null || inputField == null) return;
        var name = inputField.text;
        if (!NameValidator.IsValidName(name, saves.GetAllSaveNames(), out var key))
        {
            if (notValidSaveNameText != null)
            {
                notValidSaveNameText.text = Translate(key);
                notValidSaveNameText.gameObject.SetActive(true);
            }
            if (touchScreenKeyboard == null) touchScreenKeyboard = TouchScreenKeyboard.Open(name, TouchScreenKeyboard.MaxCharacters);
            return;
        }
        CloseKeyboard();
        bool failed = false;
        try
        {
            await saves.SaveAsync(saves.GetNextSaveIndex(), name, () =>
            {
                failed = true;
                saveProgressMenu?.Hide();
                saveErrorMenu?.Show();
                Analytics.SendEntry("settings_menu_activity/save_error");
            });
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            failed = true;
        }
        if (failed)
        {
            // The pop-up stays open: the name stays editable for the next try.
            if (touchScreenKeyboard == null && gameObject.activeInHierarchy) touchScreenKeyboard = TouchScreenKeyboard.Open(name, TouchScreenKeyboard.MaxCharacters);
            return;
        }
        Resolve(true);
        ListenToInput(false);
        saveProgressMenu?.Show();
        Analytics.SendEntry("settings_menu_activity/save_created");
    }
}
