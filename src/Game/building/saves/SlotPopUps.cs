/*
 * Three pop-ups ask the player to confirm or complete an action on a save slot and answer through
 * the promise handed to ShowPopUpMenu. The index given there is the slot id, used to fetch the
 * slot's name from SaveController. None of them renames, deletes or loads anything: a button only
 * resolves the promise with true or false, and the work is left to whoever holds it. The rename
 * pop-up also polls an on-screen keyboard every frame and checks the name before it answers true.
 */
using _Game.Scripts.Utility;
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>Asks for a slot's new name; the same name does nothing, a name another slot uses is refused.</summary>
public class RenameSaveMenu : PopUpMenu
{
    public Text? notValidSaveNameText;
    public InputField? inputField;
    public Button? renameButton;
    public Image? renameImage;
    public Color greenSprite = new(0.16f, 0.45f, 0.25f, 1f);
    public Color greySprite = new(0.35f, 0.35f, 0.38f, 1f);
    [NonSerializedField] public int saveId;
    [NonSerializedField] public string lastSaveName = "";
    [NonSerializedField] public TouchScreenKeyboard? touchScreenKeyboard;

    /// <summary>
    /// True while the button listeners are attached. ShowPopUpMenu may run again without a Hide
    /// between, and a second set of listeners would run Rename twice per click.
    /// </summary>
    bool listening;

    /// <summary>The name typed so far.</summary>
    public string Text => inputField?.text ?? "";

    public override void ShowPopUpMenu(Promise<bool> promise, int index)
    {
        base.ShowPopUpMenu(promise, index);
        if (!listening)
        {
            renameButton?.onClick.AddListener(Rename);
            closeButton?.onClick.AddListener(Close);
            listening = true;
        }
        saveId = index;
        lastSaveName = SaveController.Instance?.GetSaveFileNameById(index) ?? "";
        if (notValidSaveNameText != null) notValidSaveNameText.gameObject.SetActive(false);
        inputField?.SetTextWithoutNotify(lastSaveName);
        // Off until the keyboard text differs from the field, since the name shown is still the
        // current one.
        SetButton(false);
        touchScreenKeyboard = TouchScreenKeyboard.Open(lastSaveName, TouchScreenKeyboard.MaxCharacters);
    }

    /// <summary>
    /// While a keyboard is open its text wins: it overwrites the field without raising the field's
    /// change event.
    /// </summary>
    protected override void Update()
    {
        if (touchScreenKeyboard is not { } keyboard || inputField == null) return;
        if (keyboard.text != inputField.text)
        {
            inputField.SetTextWithoutNotify(keyboard.text);
            SetButton(keyboard.text.Length > 0);
        }
        if (keyboard.status == TouchScreenKeyboard.Status.Done)
        {
            // Cleared before Rename, because ReopenKeyboard opens a new keyboard only when none is
            // held. Keeping the finished one would also run Rename again on each frame.
            touchScreenKeyboard = null;
            Rename();
        }
    }

    void SetButton(bool on)
    {
        if (renameButton != null) renameButton.interactable = on;
        if (renameImage != null) renameImage.color = on ? greenSprite : greySprite;
    }

    public void Rename()
    {
        var name = Text;
        // The button can be on for an unchanged name: typing "Base1" over "Base" enables it, and
        // deleting the "1" leaves it on. The promise stays pending here.
        if (name == lastSaveName)
        {
            ReopenKeyboard(name);
            return;
        }
        var saves = SaveController.Instance;
        if (saves == null) return;
        // On refusal, key receives the translation key of the reason, and the promise stays
        // pending so the player can try again.
        if (!NameValidator.IsValidName(name, saves.GetAllSaveNames(), out var key))
        {
            if (notValidSaveNameText != null)
            {
                notValidSaveNameText.text = SavePanel.Translate(key);
                notValidSaveNameText.gameObject.SetActive(true);
            }
            ReopenKeyboard(name);
            return;
        }
        CloseKeyboard();
        // Only the yes is passed on; the accepted name remains readable in Text, which closing the
        // keyboard doesn't touch.
        Resolve(true);
        Analytics.SendEntry("settings_menu_activity/save_renamed");
    }

    public void Close()
    {
        CloseKeyboard();
        Resolve(false);
        Analytics.SendEntry("settings_menu_activity/load_scene_open/rename_save/cancel");
    }

    void ReopenKeyboard(string name)
    {
        if (touchScreenKeyboard == null) touchScreenKeyboard = TouchScreenKeyboard.Open(name, TouchScreenKeyboard.MaxCharacters);
    }

    void CloseKeyboard()
    {
        if (touchScreenKeyboard != null) touchScreenKeyboard.active = false;
        touchScreenKeyboard = null;
    }

    public override void Hide()
    {
        CloseKeyboard();
        // Detaching resets the flag too, so the next ShowPopUpMenu attaches the listeners again.
        if (listening)
        {
            renameButton?.onClick.RemoveListener(Rename);
            closeButton?.onClick.RemoveListener(Close);
            listening = false;
        }
        base.Hide();
    }
}

/// <summary>Asks before a slot is deleted; it hides itself once answered.</summary>
public class DeleteSaveWarningMenu : PopUpMenu
{
    public Text? deleteSaveWarningText;
    public Button? deleteSaveButton;
    public Button? returnButton;

    /// <summary>
    /// Attached once here and kept across showings, so no flag is needed as in the rename pop-up.
    /// </summary>
    protected override void Start()
    {
        deleteSaveButton?.onClick.AddListener(Delete);
        returnButton?.onClick.AddListener(Return);
        closeButton?.onClick.AddListener(Return);
    }

    public override void ShowPopUpMenu(Promise<bool> promise, int index)
    {
        base.ShowPopUpMenu(promise, index);
        if (deleteSaveWarningText != null) deleteSaveWarningText.text = " " + (SaveController.Instance?.GetSaveFileNameById(index) ?? "");
    }

    public void Delete()
    {
        Resolve(true);
        Hide();
        Analytics.SendEntry("settings_menu_activity/save_deleted");
    }

    public void Return()
    {
        Resolve(false);
        Hide();
        Analytics.SendEntry("settings_menu_activity/load_scene_open/delete_window_open/cancel");
    }
}

/// <summary>Warns that loading a slot replaces the scene on screen.</summary>
public class LoadWarningMenu : PopUpMenu
{
    public Text? loadWarningText;
    public Button? loadButton;
    public Button? returnButton;

    protected override void Start()
    {
        // Unlike the delete pop-up's handlers, these don't call Hide themselves.
        loadButton?.onClick.AddListener(() => Resolve(true));
        returnButton?.onClick.AddListener(() => Resolve(false));
        closeButton?.onClick.AddListener(() => Resolve(false));
    }

    public override void ShowPopUpMenu(Promise<bool> promise, int index)
    {
        base.ShowPopUpMenu(promise, index);
        if (loadWarningText != null) loadWarningText.text = SaveController.Instance?.GetSaveFileNameById(index) ?? "";
    }
}
