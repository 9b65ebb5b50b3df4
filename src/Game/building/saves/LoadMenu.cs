using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// The load menu: the preset scenes along the top and one button per slot, the highest number first, each made
/// from its template. A damaged slot shows as damaged and does not load, an empty one is disabled; a click opens the
/// slot's description.
/// </summary>
public class LoadMenu : View
{
    public const string DamagedKey = "ui/save_damaged";

    public GameObject? mainPanel;
    /// <summary>The slot button template.</summary>
    public LoadButton? loadButton;
    /// <summary>The preset button template.</summary>
    public LoadSceneCastButton? loadSceneCastButton;
    public RectTransform? loadSlotContainer;
    public RectTransform? loadSceneCastButtonContainer;
    public SaveDescriptionMenu? saveDescriptionMenu;
    public LoadSceneCastMenu? loadSceneCastMenu;

    [NonSerializedField] public List<LoadButton> activeSlots = new();
    [NonSerializedField] public Queue<LoadButton> deactiveSlots = new();
    [NonSerializedField] public List<LoadSceneCastButton> presetButtons = new();
    public EngineEvent OnClose = new();

    bool missingTemplateLogged;

    /// <summary>The drop-down's load button.</summary>
    public void OpenByButton()
    {
        Analytics.SendEntry("settings_menu_activity/load_scene_open");
        Show();
    }
    int shownSlotsRead = -1;

    public override void Show()
    {
        base.Show();
        if (mainPanel != null) mainPanel.SetActive(true);
        Rebuild();
    }

    public override void Hide()
    {
        base.Hide();
        OnClose.Invoke();
    }

    public void Close()
    {
        if (gameObject.activeInHierarchy) Analytics.SendEntry("settings_menu_activity/load_scene_open/save_window_open/cancel");
        Hide();
    }

    /// <summary>
    /// The slot buttons again, from the slots known now: shown buttons are put away for reuse, then each slot in
    /// ascending order takes one and moves to the top, so the highest number ends up first.
    /// </summary>
    public void Rebuild()
    {
        foreach (var shown in activeSlots)
        {
            if (shown == null) continue;
            shown.gameObject.SetActive(false);
            deactiveSlots.Enqueue(shown);
        }
        activeSlots.Clear();
        var saves = SaveController.Instance;
        if (saves == null) return;
        shownSlotsRead = saves.SlotsReadCount;
        foreach (int slot in saves.GetExistingSaveIndices())
        {
            var button = TakeSlotButton();
            if (button == null) return;
            button.gameObject.name = "SlotButton" + slot;
            button.gameObject.SetActive(true);
            button.transform.SetAsFirstSibling();
            bool damaged = saves.IsSaveDamaged(slot);
            var title = damaged ? SavePanel.Translate(DamagedKey) : saves.GetSaveFileNameById(slot);
            int opened = slot;
            // A damaged slot still opens, so it can be deleted.
            button.Set(title + "   " + saves.GetFileLastModifiedDate(slot), damaged ? null : saves.GetSpriteFromTextureByIndex(slot),
                saves.IsSaveFileNotEmpty(slot), () => OpenDescription(opened));
            activeSlots.Add(button);
        }
    }

    LoadButton? TakeSlotButton()
    {
        while (deactiveSlots.Count > 0)
        {
            var kept = deactiveSlots.Dequeue();
            if (kept != null) return kept;
        }
        var parent = loadSlotContainer != null ? loadSlotContainer!.transform : transform;
        if (loadButton == null)
        {
            if (!missingTemplateLogged) EngineLog.LogError("The load menu has no slot button template; the slots are not listed", this);
            missingTemplateLogged = true;
            return null;
        }
        return Instantiate(loadButton!, parent);
    }

    protected override void Update()
    {
        // Slots still read in the background come in one by one; the open list shows each as it arrives.
        var saves = SaveController.Instance;
        if (saves != null && saves.SlotsReadCount != shownSlotsRead) Rebuild();
    }

    /// <summary>The slot up close, in place of the list.</summary>
    public void OpenDescription(int slot)
    {
        if (saveDescriptionMenu == null) return;
        saveDescriptionMenu.loadMenu ??= this;
        saveDescriptionMenu.SetSlot(slot);
        saveDescriptionMenu.Show();
        Hide();
    }

    protected override void Start()
    {
        if (saveDescriptionMenu != null) saveDescriptionMenu.OnClose.AddListener(OnClose.Invoke);
        CreatePresetButtons();
    }

    /// <summary>One button per preset the menu offers, in their sort order, each a copy of the preset template.</summary>
    public void CreatePresetButtons()
    {
        if (presetButtons.Count > 0 || loadSceneCastButton == null || loadSceneCastButtonContainer == null) return;
        var cast = SaveController.Instance?.SceneCast;
        if (cast == null) return;
        cast.LoadPictures();
        var shown = cast.SceneCopyData.Where(static p => p != null && !p.hideFromMenu).OrderBy(static p => p.sortOrder).ToList();
        foreach (var preset in shown)
        {
            var button = Instantiate(loadSceneCastButton!, loadSceneCastButtonContainer!.transform);
            button.gameObject.name = "SceneCastButton" + preset.sortOrder;
            button.gameObject.SetActive(true);
            if (loadSceneCastMenu != null) button.popup = loadSceneCastMenu;
            button.loadMenu = this;
            button.Init(preset);
            presetButtons.Add(button);
        }
    }
}
