/*
 * Builds the parts catalogue and keeps it in step with the chosen category, the unlocked parts and
 * the free scene capacity. FillMenu makes a button for each part template, kept in allButtons,
 * plus a pool of filler cells; SelectCategory then filters, sorts and frames them, so it must run
 * after FillMenu. A tap arrives in ButtonClicked, which shows the hint and refreshes the states
 * through CheckSceneCapacity. OpenNewPart swaps a locked button for an unlocked one and repeats
 * the category pass. New-part badges follow prefs entries kept per part identifier and stay
 * untouched until the tutorial is done.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

public sealed partial class BuildingMenu
{
    public const string TutorialDoneKey = "IsTutorialDone";
    static readonly Vector3 hintShift = new(0, 50, 0);

    public IReadOnlyList<Category> Categories => categories;

    public int DefaultCategory
    {
        get => defaultCategory;
        set => defaultCategory = value;
    }

    /// <summary>
    /// A missing entry reads as 0, so a fresh profile counts as still in the tutorial, and
    /// HandleNotifications and UpdateButtonsNotify then do nothing.
    /// </summary>
    static bool TutorialDone => Prefs.GetInt(TutorialDoneKey, 0) == 1;

    void PrepareCategories()
    {
        foreach (var category in categories)
        {
            category.rectTransform = category.button != null ? category.button!.GetComponent<RectTransform>() : null;
            if (category.image != null) category.image!.sprite = category.icon;
            if (category.name != null) category.name!.text = LocalizationManager.GetTranslation(category.categoryName, "");
            else EngineLog.LogError("??? " + category.categoryName, this);
        }
    }

    /// <summary>Templates by scene weight, then by name in ordinal order.</summary>
    internal static int CompareTemplates(BuildingPart? a, BuildingPart? b)
    {
        // Missing data compares as equal, which leaves the order to the index tie-break in
        // FillMenu.
        if (a == null || b == null) return 0;
        var x = a!.m_GeneralSettings;
        var y = b!.m_GeneralSettings;
        if (x is null || y is null) return 0;
        // Weights 2 "B", 1 "Z" and 2 "A" come out as Z, A, B. Ordinal comparison keeps the order
        // independent of the player's language.
        int byWeight = x.m_SceneWeight.CompareTo(y.m_SceneWeight);
        return byWeight != 0 ? byWeight : string.CompareOrdinal(x.m_Name, y.m_Name);
    }

    /// <summary>
    /// Appends to allButtons and emptyButtons without clearing them, so it counts on Init's guard
    /// to run once per menu.
    /// </summary>
    public void FillMenu()
    {
        var manager = BuildingManager.Instance;
        var templates = new List<BuildingPart>();
        if (manager != null)
            foreach (var t in manager!.BuildingPartReferences)
                if (t != null) templates.Add(t!);
        // A stable sort: templates that compare equal keep the catalogue's order.
        var ordered = templates.Select((t, i) => (t, i)).ToList();
        ordered.Sort((p, q) => { int c = CompareTemplates(p.t, q.t); return c != 0 ? c : p.i.CompareTo(q.i); });
        // With no entry stored the flag reads 1. On that first run each template is marked as
        // already seen, so the starting catalogue carries no badges and only parts added to it
        // later are announced as new.
        bool firstLaunch = Prefs.GetInt(FIRST_LAUNCH_KEY, 1) == 1;
        foreach (var (template, _) in ordered)
        {
            var button = CreateButton(template);
            if (button != null) allButtons.Add(button!);
            if (firstLaunch) Prefs.SetInt(BUILD_BUTTON_NOTIFY_SHOWED_KEY + template.m_GeneralSettings.m_Identifier, 1);
        }
        Prefs.SetInt(FIRST_LAUNCH_KEY, 0);
        // The pool is fixed here at capacity cells; UpdateButtonVisibility only switches them on
        // and off. A missing template yields null and leaves the pool empty.
        for (int i = 0; i < capacity; i++)
        {
            var cell = GetEmptyButton();
            if (cell == null) break;
            emptyButtons.Add(cell!);
            cell.SetActive(false);
        }
        CheckSceneCapacity();
        HandleNotifications();
        OnButtonsNotifyUpdated?.Invoke();
    }

    BuildMenuButton? CreateButton(BuildingPart template)
    {
        var settings = template.m_GeneralSettings;
        // The template is chosen once, by the unlock state at this moment. A later unlock
        // therefore needs a new button, which OpenNewPart makes.
        var source = IsBuildingPartAvailable(template) ? buttonTemplate : closedTemplate;
        if (source == null) return null;
        var parent = openedPanel != null ? openedPanel : source!.transform.parent;
        var go = EngineObject.Instantiate(source!.gameObject, parent);
        go.name = "PartButton_" + settings.m_Identifier;
        go.SetActive(true);
        var button = go.GetComponent<BuildMenuButton>()!;
        // Set before Init, while the button has no part, so CheckSelectedPart answers false and a
        // copy starts without an outline.
        button.State = BuildingPartButtonState.Default;
        Sprite? sprite = null;
        if (settings.m_Thumbnail is { } tex && EngineObject.IsAlive(tex))
            sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        button.Init(settings.m_Name, sprite, settings.m_Name, settings.m_Type, template, ButtonClicked, settings.m_SceneWeight, maskForButtonPassEvents, settings.m_OpenType);
        return button;
    }

    public Button? CreateCategoryButton()
    {
        if (categoryButtonTemplate == null) return null;
        var go = EngineObject.Instantiate(categoryButtonTemplate!.gameObject, categoryButtonTemplate.transform.parent);
        go.SetActive(true);
        return go.GetComponent<Button>();
    }

    public GameObject? GetEmptyButton()
    {
        if (emptyTemplate == null) return null;
        var go = EngineObject.Instantiate(emptyTemplate!, openedPanel);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// A button with an empty type is never shown, even with no filter. Otherwise a null or empty
    /// filter list admits it, then a match on its type, then a match on one of the part's tags.
    /// </summary>
    public static bool IsButtonActive(BuildMenuButton? button, IReadOnlyList<string>? filters)
    {
        if (button == null || string.IsNullOrEmpty(button!.type)) return false;
        if (filters is null || filters.Count == 0) return true;
        if (filters.Contains(button.type)) return true;
        var part = button.buildingPart;
        if (part == null) return false;
        foreach (var tag in part!.m_GeneralSettings.m_Tags)
            if (filters.Contains(tag)) return true;
        return false;
    }

    public void SelectCategory(int category)
    {
        if (!Allowed("SelectCategory", category)) return;
        if (category < 0 || category >= categories.Count) return;
        int previous = CurrentCategory;
        // Selecting the current category again still refilters and re-sorts, which OpenNewPart
        // relies on, but sends no analytics and does not raise OnCategoryChanged. During Init with
        // default category 0 the value is unchanged, as CurrentCategory starts at 0.
        bool changed = category != previous;
        if (changed)
        {
            if (hint != null) hint!.Hide(true);
            Analytics.SendEntry("inventory_activities/" + categories[category].analyticsKey);
        }
        CurrentCategory = category;
        // Visibility must be settled before SortItems, which orders only the buttons that are
        // switched on.
        UpdateButtonVisibility(categories[category].filters);
        Localize();
        SortItems();
        ConfigureFrame(categories[category]);
        for (int i = 0; i < categories.Count; i++) categories[i].selectedFrame?.SetActive(i == category);
        HandleNotifications();
        if (changed)
        {
            // Leaving a category counts as having seen it: the badges of the previous one are
            // saved as shown and switched off.
            UpdateButtonsNotify(previous);
            OnCategoryChanged?.Invoke(category);
        }
    }

    void ConfigureFrame(Category category)
    {
        if (categoryButtonFrame == null || category.button == null) return;
        categoryButtonFrame!.transform.SetParent(category.button!.transform, false);
        categoryButtonFrame.transform.SetAsFirstSibling();
        categoryButtonFrame.anchoredPosition = Vector2.Zero;
        categoryButtonFrame.sizeDelta = Vector2.Zero;
        categoryButtonFrame.gameObject.SetActive(true);
    }

    public void UpdateCategoryAfterTutorial() => SelectCategory(defaultCategory);

    public void ApplyFilter(IReadOnlyList<string>? filters) => UpdateButtonVisibility(filters);

    void UpdateButtonVisibility(IReadOnlyList<string>? filters)
    {
        int shown = 0;
        foreach (var button in allButtons)
        {
            bool active = IsButtonActive(button, filters);
            button.gameObject.SetActive(active);
            if (active) shown++;
        }
        // Filler cells pad the grid up to capacity and go behind the part buttons. With capacity
        // 20 and 14 parts shown, cells 0 to 5 are on; with 25 shown, 20 - 25 is negative and none
        // are.
        for (int i = 0; i < emptyButtons.Count; i++)
        {
            emptyButtons[i].transform.SetAsLastSibling();
            emptyButtons[i].SetActive(i < capacity - shown);
        }
    }

    public void Localize()
    {
        if (categoryTitle == null) return;
        if (CurrentCategory >= 0 && CurrentCategory < categories.Count)
            categoryTitle!.text = LocalizationManager.GetTranslation(categories[CurrentCategory].categoryName, "");
        foreach (var category in categories)
        {
            if (category.name != null) category.name!.text = LocalizationManager.GetTranslation(category.categoryName, "");
            else EngineLog.LogError("??? " + category.categoryName, this);
        }
    }

    /// <summary>
    /// Puts the visible buttons in front, unlocked before locked, each group by rising weight:
    /// unlocked 3 and 1 with locked 2 end up as 1, 3, 2. One running index spans both groups so
    /// that they don't interleave.
    /// </summary>
    void SortItems()
    {
        var open = new List<BuildMenuButton>();
        var locked = new List<BuildMenuButton>();
        foreach (var button in allButtons)
        {
            if (!button.gameObject.activeSelf) continue;
            (IsBuildingPartAvailable(button.buildingPart) ? open : locked).Add(button);
        }
        int index = 0;
        foreach (var button in StableByWeight(open)) button.transform.SetSiblingIndex(index++);
        foreach (var button in StableByWeight(locked)) button.transform.SetSiblingIndex(index++);
    }

    static IEnumerable<BuildMenuButton> StableByWeight(List<BuildMenuButton> buttons) => buttons.OrderBy(b => b.weightValue);

    /// <summary>
    /// Moves the locked parts with a material other than Null or Cardboard to the front, by
    /// priority and then material. It includes hidden buttons, and the next SelectCategory puts the
    /// visible ones back into SortItems' order.
    /// </summary>
    public void SortClosedObjects()
    {
        var locked = allButtons.Where(b => b.buildingPart != null && !IsBuildingPartAvailable(b.buildingPart)
                                           && b.buildingPart!.m_GeneralSettings.m_MaterialType is not (BuildingPart.MaterialType.Null or BuildingPart.MaterialType.Cardboard))
            .OrderBy(b => b.buildingPart!.m_GeneralSettings.m_orderPriority)
            .ThenBy(b => b.buildingPart!.m_GeneralSettings.m_MaterialType);
        int index = 0;
        foreach (var button in locked) button.transform.SetSiblingIndex(index++);
    }

    /// <summary>Marks which unlocked parts still fit into the free capacity; locked buttons keep their look.</summary>
    public void CheckSceneCapacity()
    {
        var manager = _Game.Scripts.SceneWeight.SceneWeightManager.Instance;
        // Without a weight manager there is no limit, so each unlocked button counts as fitting.
        // With 5 free, a weight of 5 fits and 6 is blocked.
        int free = manager != null ? manager!.FreeSpace : int.MaxValue;
        foreach (var button in allButtons)
        {
            if (button.buildingPart == null || !IsBuildingPartAvailable(button.buildingPart)) continue;
            button.SetWeightStatus(free >= button.weightValue, SameIdentifier(button.buildingPart, selectedPart));
        }
        OnCheckSceneCapacity?.Invoke();
    }

    /// <summary>The callback of every part button.</summary>
    public void ButtonClicked(BuildMenuButton button)
    {
        // Subscribers run before the states are refreshed, so a selection they make is already in
        // selectedPart when CheckSceneCapacity reads it. This method does not set selectedPart
        // itself.
        OnButtonClicked?.Invoke(button);
        bool open = IsBuildingPartAvailable(button.buildingPart);
        if (open) ShowHint(button);
        CheckSceneCapacity();
        // Comes last because CheckSceneCapacity rewrites the state of each unlocked button and
        // would undo it; the tapped button therefore looks selected even when its part does not
        // fit.
        if (open) button.State = BuildingPartButtonState.Selected;
    }

    public void ShowHint(BuildMenuButton button)
    {
        if (hint == null || button.buildingPart == null) return;
        hint!.Show(button.transform, hintShift, LocalizationManager.GetTranslation(button.buildingPart!.m_GeneralSettings.m_Name, button.itemName));
    }

    /// <summary>Opens the unlock view of a locked part, by how it unlocks.</summary>
    public void OpenNewBuildingPart(BuildingPart part)
    {
        var ui = UIManager.Instance;
        OpenNewPartMenu? view = part.m_GeneralSettings.m_OpenType switch
        {
            BuildingPart.OpenType.Rewarded => ui?.Show<OpenPartByReward>(true),
            BuildingPart.OpenType.Experiment => ui?.Show<OpenPartByExperiment>(true),
            BuildingPart.OpenType.Store => ui?.Show<OpenPartByShop>(true),
            _ => null,
        };
        if (part.m_GeneralSettings.m_OpenType is not (BuildingPart.OpenType.Rewarded or BuildingPart.OpenType.Experiment or BuildingPart.OpenType.Store))
        {
            // No unlock view exists for it: a tap does nothing rather than fail.
            EngineLog.LogWarning(string.Format("Open type in building part {0} is not supported", part), this);
            return;
        }
        // config stays null when there is no status service. After a failed lookup the problem is
        // logged and the view is given the part all the same.
        ShopItemConfig? config = null;
        IItemStatus? status = null;
        if (ServiceLocator.Instance?.TryGet<IItemStatus>(out status) == true && !status!.TryGetItemConfigByBuildingPart(part, out config))
            EngineLog.LogError("No item config for " + part.m_GeneralSettings.m_Name, this);
        view?.SetBuildingPart(part, config, part.m_GeneralSettings.m_AnalyticsBuyKey);
    }

    public void NewPartAdded(BuildingPart part) => OpenNewPart(part);

    /// <summary>Replaces the locked button of a part that was just unlocked.</summary>
    public void OpenNewPart(BuildingPart part)
    {
        // The manager must already report the part as unlocked, since CreateButton picks the
        // template by that. The old button leaves allButtons before it is destroyed so that no
        // later walk over the list meets it.
        var old = GetBuildingPartButton(part);
        if (old != null)
        {
            allButtons.Remove(old!);
            EngineObject.Destroy(old.gameObject);
        }
        var manager = BuildingManager.Instance;
        var template = manager != null ? manager!.GetBuildingPartByIdentifier(part.m_GeneralSettings.m_Identifier) : null;
        BuildMenuButton? created = template != null ? CreateButton(template!) : null;
        if (created != null) allButtons.Add(created!);
        SelectCategory(CurrentCategory);
        // Runs a moment later, so the panel may have been closed in the meantime; the hint is
        // shown only if it is still open.
        Invoke(() =>
        {
            if (created != null && IsPanelOpened) ShowHint(created!);
            CheckSceneCapacity();
        }, 0.1f);
    }

    void Invoke(Action action, float seconds) => StartRoutine(After(action, seconds));

    static System.Collections.IEnumerator After(Action action, float seconds)
    {
        float until = Time.time + seconds;
        while (Time.time < until) yield return null;
        action();
    }

    public void HandleNotifications()
    {
        if (!TutorialDone) return;
        // A badge is on unless the part's entry is 1, so a part with no entry, such as one added
        // after the first launch, is announced.
        foreach (var button in allButtons)
            button.ShowNotify(button.buildingPart != null && Prefs.GetInt(BUILD_BUTTON_NOTIFY_SHOWED_KEY + button.buildingPart!.m_GeneralSettings.m_Identifier, 0) != 1);
    }

    public void UpdateButtonsNotify(int category)
    {
        if (!TutorialDone || category < 0 || category >= categories.Count) return;
        foreach (var button in allButtons)
        {
            // A part shared by several categories is marked as seen in all of them, because the
            // entry is kept per identifier and not per category.
            if (!IsButtonActive(button, categories[category].filters) || button.buildingPart == null) continue;
            Prefs.SetInt(BUILD_BUTTON_NOTIFY_SHOWED_KEY + button.buildingPart!.m_GeneralSettings.m_Identifier, 1);
            button.ShowNotify(false);
        }
        OnButtonsNotifyUpdated?.Invoke();
    }

    public bool IsNeedNotifyToCategory(int category)
    {
        if (category < 0 || category >= categories.Count) return false;
        foreach (var button in allButtons)
            if (IsButtonActive(button, categories[category].filters) && button.IsNotify) return true;
        return false;
    }

    public BuildMenuButton? GetBuildingPartButton(string identifier)
    {
        foreach (var button in allButtons)
            if (button != null && button.buildingPart != null && button.buildingPart!.m_GeneralSettings.m_Identifier == identifier) return button;
        return null;
    }

    public BuildMenuButton? GetBuildingPartButton(BuildingPart? part) => part == null ? null : GetBuildingPartButton(part!.m_GeneralSettings.m_Identifier);

    public BuildMenuButton? GetButton(BuildingPart? part) => GetBuildingPartButton(part);

    public Button? GetCategoryButton(int index) => index >= 0 && index < categories.Count ? categories[index].button : null;

    /// <summary>The last category whose filters admit the part's button; -1 when none does.</summary>
    public int GetPartCategory(BuildingPart? part)
    {
        // Searching from the end lets a later, narrower category win over a catch-all: if only
        // category 0, which has no filters, and category 2 admit the part, the answer is 2. A
        // missing button matches nothing.
        var button = GetButton(part);
        for (int i = categories.Count - 1; i >= 0; i--)
            if (IsButtonActive(button, categories[i].filters)) return i;
        return -1;
    }

    public List<BuildingPart> GetListOfAvailableObjects(int category)
        => category >= 0 && category < categories.Count ? GetListOfAvailableObjects(categories[category].filters) : new List<BuildingPart>();

    /// <summary>
    /// Selects by filter alone and does not ask whether a part is unlocked;
    /// GetListOfUnAvailableObjects does the reverse and ignores filters.
    /// </summary>
    public List<BuildingPart> GetListOfAvailableObjects(IReadOnlyList<string>? filters)
    {
        var list = new List<BuildingPart>();
        foreach (var button in allButtons)
            if (button.buildingPart != null && IsButtonActive(button, filters)) list.Add(button.buildingPart!);
        return list;
    }

    public List<BuildingPart> GetListOfUnAvailableObjects()
    {
        var list = new List<BuildingPart>();
        foreach (var button in allButtons)
            if (button.buildingPart != null && !IsBuildingPartAvailable(button.buildingPart)) list.Add(button.buildingPart!);
        return list;
    }

    public void ScrollToPart(BuildingPart part, Action? onComplete)
    {
        var button = GetButton(part);
        EngineLog.LogError("Scroll to " + button, this);
        // A part without a button passes null on, and Focus then calls onComplete at once.
        Focus(scrollRect, button != null ? button!.GetComponent<RectTransform>() : null, onComplete);
    }

    public void ScrollToCategory(int index, Action? onComplete)
    {
        var button = GetCategoryButton(index);
        EngineLog.LogError("Scroll to " + button, this);
        Focus(categoriesScrollRect, button != null ? button!.GetComponent<RectTransform>() : null, onComplete);
    }

    public const float ScrollSpeed = 1.5f;

    /// <summary>Glides the list to the item; without a list or an item there is nothing to wait for.</summary>
    static void Focus(ScrollRect? view, RectTransform? item, Action? onComplete)
    {
        if (view == null || item == null || view!.content == null)
        {
            onComplete?.Invoke();
            return;
        }
        ScrollViewFocusFunctions.FocusOnItem(view, item!, ScrollSpeed, onComplete);
    }
}
