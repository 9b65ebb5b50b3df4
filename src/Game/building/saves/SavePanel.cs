using _Game.Scripts.Utility;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// The save panel: the name comes from the on-screen text entry, is checked against every slot's name and saved
/// into a new numbered slot. A refused or failed save shows the error panel for a moment; the panel stays open.
/// </summary>
public class SavePanel : View
{
    public const float ErrorSeconds = 1.5f;

    public Text? notValidSaveNameText;
    public InputField? inputField;
    public Button? makeSaveButton;
    public Image? makeSaveImage;
    public GameObject? saveErrorMenu;
    public SaveProgressMenu? saveProgressMenu;
    public TouchScreenKeyboard? touchScreenKeyboard;

    // The enabled and the greyed look of the save button.
    public Color SaveColour = new(0.16f, 0.45f, 0.25f, 1f);
    public Color GreyColour = new(0.35f, 0.35f, 0.38f, 1f);

    float errorHideAt = -1f;
    bool listening;

    public override void Show()
    {
        Analytics.SendEntry("settings_menu_activity/save_scene_open");
        base.Show();
        if (notValidSaveNameText != null) notValidSaveNameText.gameObject.SetActive(false);
        inputField?.SetTextWithoutNotify("");
        RefreshButton("");
        if (!listening && makeSaveButton != null)
        {
            makeSaveButton.onClick.AddListener(MakeSave);
            listening = true;
        }
        touchScreenKeyboard = TouchScreenKeyboard.Open("", TouchScreenKeyboard.MaxCharacters);
    }

    public void Close()
    {
        if (gameObject.activeInHierarchy) Analytics.SendEntry("settings_menu_activity/save_cancel");
        CloseKeyboard();
        Hide();
    }

    protected override void OnDisable()
    {
        CloseKeyboard();
        if (listening && makeSaveButton != null) makeSaveButton.onClick.RemoveListener(MakeSave);
        listening = false;
    }

    void CloseKeyboard()
    {
        if (touchScreenKeyboard != null) touchScreenKeyboard.active = false;
        touchScreenKeyboard = null;
    }

    protected override void Update()
    {
        if (errorHideAt >= 0f && Time.unscaledTime >= errorHideAt)
        {
            errorHideAt = -1f;
            if (saveErrorMenu != null) saveErrorMenu.SetActive(false);
        }
        if (touchScreenKeyboard is not { } keyboard || inputField == null) return;
        if (keyboard.text != inputField.text)
        {
            inputField.SetTextWithoutNotify(keyboard.text);
            RefreshButton(keyboard.text);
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
        if (makeSaveButton != null) makeSaveButton.interactable = text.Length > 0;
        if (makeSaveImage != null) makeSaveImage.color = text.Length > 0 ? SaveColour : GreyColour;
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
                if (saveErrorMenu != null) saveErrorMenu.SetActive(true);
                errorHideAt = Time.unscaledTime + ErrorSeconds;
                Analytics.SendEntry("settings_menu_activity/save_error");
            });
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            failed = true;
        }
        if (failed) return;
        Analytics.SendEntry("settings_menu_activity/save_created");
        Hide();
        saveProgressMenu?.Show();
    }
}
