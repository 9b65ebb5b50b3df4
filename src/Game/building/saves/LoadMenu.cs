using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// The load menu in its least form: one button per slot, the highest number first, with the slot's picture, name
/// and date; a damaged slot shows as damaged and does not load, an empty one is disabled. A click loads the slot.
/// </summary>
public class LoadMenu : View
{
    public const string DamagedKey = "ui/save_damaged";

    public RectTransform? loadSlotContainer;
    public SaveDescriptionMenu? saveDescriptionMenu;
    public RectTransform? loadSceneCastButtonContainer;
    public LoadSceneCastMenu? loadSceneCastMenu;
    public Vector2 presetSize = new(140, 110);

    [NonSerializedField] public List<LoadSceneCastButton> presetButtons = new();
    public Vector2 slotSize = new(520, 64);

    [NonSerializedField] public List<Button> activeSlots = new();
    public EngineEvent OnClose = new();

    int shownSlotsRead = -1;

    public override void Show()
    {
        Analytics.SendEntry("settings_menu_activity/load_scene_open");
        base.Show();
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

    /// <summary>The slot buttons again, from the files present now.</summary>
    public void Rebuild()
    {
        foreach (var b in activeSlots) if (b != null) Destroy(b.gameObject);
        activeSlots.Clear();
        var saves = SaveController.Instance;
        var parent = loadSlotContainer != null ? loadSlotContainer : GetComponent<RectTransform>();
        if (saves == null || parent == null) return;
        shownSlotsRead = saves.SlotsReadCount;
        var slots = saves.GetExistingSaveIndices();
        for (int i = slots.Count - 1, row = 0; i >= 0; i--, row++)
        {
            int slot = slots[i];
            var button = SlotButton(parent, slot, row, saves);
            activeSlots.Add(button);
        }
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

    /// <summary>One button per preset the menu offers, in their sort order.</summary>
    public void CreatePresetButtons()
    {
        if (presetButtons.Count > 0 || loadSceneCastButtonContainer == null) return;
        var cast = SaveController.Instance?.SceneCast;
        if (cast == null) return;
        cast.LoadPictures();
        var shown = cast.SceneCopyData.Where(static p => p != null && !p.hideFromMenu).OrderBy(static p => p.sortOrder).ToList();
        float left = -(shown.Count - 1) * (presetSize.X + 10) / 2f;
        for (int i = 0; i < shown.Count; i++)
            presetButtons.Add(PresetButton(loadSceneCastButtonContainer, shown[i], new Vector2(left + i * (presetSize.X + 10), 0)));
    }

    LoadSceneCastButton PresetButton(RectTransform parent, SceneCastData preset, Vector2 at)
    {
        var rt = UiRect.Create("SceneCastButton" + preset.sortOrder, parent, presetSize, at);
        rt.gameObject.AddComponent<Image>().color = new Color(0.22f, 0.26f, 0.32f, 1f);
        var button = rt.gameObject.AddComponent<Button>();
        var picture = UiRect.Create("Picture", rt, new Vector2(presetSize.X - 12, presetSize.Y - 40), new Vector2(0, 14));
        var image = picture.gameObject.AddComponent<Image>();
        image.sprite = preset.sceneSprite;
        image.color = preset.sceneSprite != null ? Color.white : new Color(0f, 0f, 0f, 0.4f);
        image.raycastTarget = false;
        var label = UiRect.Create("Title", rt, new Vector2(presetSize.X - 8, 30), new Vector2(0, -(presetSize.Y / 2f) + 17));
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 17;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        var component = rt.gameObject.AddComponent<LoadSceneCastButton>();
        component.mainImage = image;
        component.text = text;
        component.loadButton = button;
        component.popup = loadSceneCastMenu;
        component.loadMenu = this;
        component.Init(preset);
        return component;
    }

    Button SlotButton(RectTransform parent, int slot, int row, SaveController saves)
    {
        var rt = UiRect.Create("SlotButton" + slot, parent, slotSize, new Vector2(0, -row * (slotSize.Y + 8)));
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.gameObject.AddComponent<Image>().color = new Color(0.22f, 0.26f, 0.32f, 1f);
        var button = rt.gameObject.AddComponent<Button>();

        bool damaged = saves.IsSaveDamaged(slot);
        var picture = UiRect.Create("Picture", rt, new Vector2(slotSize.Y * 316f / 181f, slotSize.Y), Vector2.Zero);
        picture.anchorMin = picture.anchorMax = picture.pivot = new Vector2(0f, 0.5f);
        var image = picture.gameObject.AddComponent<Image>();
        var sprite = damaged ? null : saves.GetSpriteFromTextureByIndex(slot);
        image.sprite = sprite;
        image.color = sprite != null ? Color.white : new Color(0f, 0f, 0f, 0.4f);

        var label = UiRect.Create("Label", rt, new Vector2(slotSize.X - picture.sizeDelta.X - 16, slotSize.Y), new Vector2(picture.sizeDelta.X + 8, 0));
        label.anchorMin = label.anchorMax = label.pivot = new Vector2(0f, 0.5f);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        text.raycastTarget = false;
        text.supportRichText = false;
        var name = damaged ? SavePanel.Translate(DamagedKey) : saves.GetSaveFileNameById(slot);
        text.text = name + "   " + saves.GetFileLastModifiedDate(slot);

        // A damaged slot still opens, so it can be deleted.
        button.interactable = saves.IsSaveFileNotEmpty(slot);
        button.onClick.AddListener(() => OpenDescription(slot));
        return button;
    }
}
