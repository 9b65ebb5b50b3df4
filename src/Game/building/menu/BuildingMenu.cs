/*
 * Drives the game's build mode: requests from buttons, keys and events become a change of
 * CurrentMode together with a matching build mode on the BuildingPlacer. A typical select method
 * asks the permission gate, tells the placer, then calls SetMode, which cleans up the mode being
 * left, refreshes the visible elements and raises the mode events. SelectBuildingPart keeps the
 * selected part, its catalogue button and the placer together, and Validate and Cancel act
 * according to CurrentMode. Init must run to fill the catalogue and subscribe; OnDestroy undoes
 * the subscriptions. Update polls the keys and notices when a placement preview appears or goes.
 */
using Engine.Audio;
using _Game.Scripts.SceneWeight;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// The scene-wide switch between playing and building: the menu mode, the placer mode that belongs to it, the
/// heads-up elements of each mode, and the confirm, cancel and toggle actions. Nearly every change asks the
/// permission gate first, so the tutorial can hold it back. The catalogue side lives in the other part files.
/// </summary>
public sealed partial class BuildingMenu : AbstractSingleton<BuildingMenu>
{
    /// <summary>
    /// EditSelect, EditPlace and Place form one family, between which a switch counts as staying in
    /// building; Assistants and Inventory are the modes in which the panel counts as open.
    /// </summary>
    public enum Mode
    {
        Playmode = 0,
        EditSelect = 1,
        EditPlace = 2,
        Place = 3,
        Destroy = 4,
        Assistants = 5,
        Inventory = 6,
        FastBuild = 7,
    }

    /// <summary>The heads-up elements shown in one mode.</summary>
    [Serializable]
    public sealed class ModeSettings
    {
        public Mode mode;
        public List<GameObject?> uiElements = new();
    }

    /// <summary>
    /// Prefix of a prefs key; the part's identifier is appended, and the value 1 means its new-part
    /// badge has been seen. Changing the prefix or an identifier can make the badge come back.
    /// </summary>
    public const string BUILD_BUTTON_NOTIFY_SHOWED_KEY = "BUILD_BUTTON_NOTIFY_SHOWED";
    public const string FIRST_LAUNCH_KEY = "IsFirstLaunch";

    public BuildMenuButton? buttonTemplate;
    public BuildMenuButton? closedTemplate;
    public GameObject? emptyTemplate;
    public Button? categoryButtonTemplate;
    public GameObject? maskForButtonPassEvents;
    public ScrollRect? scrollRect;
    public ScrollRect? categoriesScrollRect;
    public Text? categoryTitle;
    public int defaultCategory;
    public RectTransform? categoryButtonFrame;
    public RectTransform? partFrame;
    public Transform? openedPanel;
    public RotationsLayout? rotationsLayout;
    public AudioClip? placeObjectSound;
    public List<Category> categories = new();
    public List<ModeSettings> modes = new();
    public List<GameObject?> allElements = new();
    public List<GameObject?> toHideNoPreview = new();
    public BuildMenuButtonHint? hint;
    public MissingObjectPopup? missinPartPopup;
    public List<BuildMenuButton> allButtons = new();
    /// <summary>
    /// The elements of the current mode, including null entries and those the gate held back, so
    /// that HasPreviewChanged can ask again when a preview appears.
    /// </summary>
    public List<GameObject?> currentElements = new();
    public List<GameObject> emptyButtons = new();
    bool hasPreviewState;

    public BuildingPart? selectedPart { get; private set; }

    public int CurrentCategory { get; private set; }

    /// <summary>Raised with the new mode when the mode really changes.</summary>
    public EngineEvent<Mode> onModeChanged = new();

    /// <summary>Raised right after <see cref="onModeChanged"/>.</summary>
    public event Action? OnModeChanged;

    public Mode CurrentMode { get; private set; } = Mode.Playmode;

    public event Action<int>? OnCategoryChanged;
    public event Action? OnNewPartSelected;
    public event Action? OnButtonsNotifyUpdated;
    public event Action<BuildMenuButton>? OnButtonClicked;
    public event Action? OnCheckSceneCapacity;
    public event Action<BuildingPart, BuildingPart>? OnFastBuild;

    public int capacity = 20;

    public bool initialized { get; private set; }

    /// <summary>Raised once, when the menu has been initialised.</summary>
    public event Action? OnInitialized;

    public event Action<bool>? OnBuildingPanelChanged;

    /// <summary>
    /// The instances subscribed to in Init, kept so that OnDestroy unsubscribes from those same
    /// objects even if the singleton or the scene has changed since.
    /// </summary>
    SaveController? listenedSaves;
    BuildingPartsManager? listenedParts;
    bool localizeSubscribed;

    public bool IsInitialized => initialized;

    public bool IsPanelOpened => CurrentMode is Mode.Assistants or Mode.Inventory;

    public BuildingPartsManager? PartsManager => BuildingPartsManager.Instance;

    static BuildingPlacer? Placer => BuildingPlacer.Instance;

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (initialized) return;
        PrepareCategories();
        FillMenu();
        // Selects after filling, because the filter and sort work on the buttons FillMenu made.
        // The SetMode below normally meets CurrentMode already at Playmode and so only refreshes
        // the elements, raising no event.
        SelectCategory(defaultCategory);
        SetMode(Mode.Playmode, true, true);
        listenedParts = PartsManager;
        if (listenedParts != null) listenedParts!.PartAdded += NewPartAdded;
        listenedSaves = FindFirstObjectByType<SaveController>();
        if (listenedSaves != null) listenedSaves!.OnEndingLoadingEvent.AddListener(SelectNoneMode);
        HandleNotifications();
        OnButtonsNotifyUpdated?.Invoke();
        // A purchase from the popup repeats the confirm, so the fast build it interrupted is tried
        // again.
        if (missinPartPopup != null) missinPartPopup!.OnBuy += Validate;
        initialized = true;
        EngineLog.Log("BuildingMenu initialised", this);
        OnInitialized?.Invoke();
    }

    protected override void Start()
    {
        if (rotationsLayout != null) rotationsLayout!.Init();
        // Guards against a second subscription, which would run Localize twice and leave one
        // handler behind after OnDestroy.
        if (localizeSubscribed) return;
        LocalizationManager.OnLanguageChanged += Localize;
        localizeSubscribed = true;
    }

    protected override void OnDestroy()
    {
        // The language event is static, so a subscription left on it would keep the destroyed menu
        // referenced and called.
        if (localizeSubscribed) LocalizationManager.OnLanguageChanged -= Localize;
        if (listenedParts != null) listenedParts!.PartAdded -= NewPartAdded;
        if (listenedSaves != null) listenedSaves!.OnEndingLoadingEvent.RemoveListener(SelectNoneMode);
        if (missinPartPopup != null) missinPartPopup!.OnBuy -= Validate;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.I)) OpenMenu();
        if (Input.GetKeyDown(Key.Y)) RotatePreviewY();
        if (Input.GetKeyDown(Key.L)) SelectDestroyMode();
        var placer = Placer;
        bool hasPreview = placer != null && placer!.HasPreview();
        if (hasPreview != hasPreviewState)
        {
            hasPreviewState = hasPreview;
            HasPreviewChanged();
        }
    }

    /// <summary>
    /// Without a permission manager everything is allowed, so scenes that have none work
    /// unrestricted.
    /// </summary>
    static bool Allowed(string action, object? data) => PermisionsManager.Instance?.IsActionAllowed(action, data) ?? true;

    static bool Allowed(string action) => PermisionsManager.Instance?.IsActionAllowed(action) ?? true;

    /// <summary>
    /// Both placement modes map to PLACE; Playmode, Assistants and Inventory fall to NONE.
    /// ReapplyCurrentMode uses this map, while the select methods name the placer mode themselves,
    /// so the two must agree.
    /// </summary>
    public static BuildingPlacer.BuildMode GetPlacerMode(Mode mode) => mode switch
    {
        Mode.EditSelect => BuildingPlacer.BuildMode.EDIT,
        Mode.EditPlace => BuildingPlacer.BuildMode.PLACE,
        Mode.Place => BuildingPlacer.BuildMode.PLACE,
        Mode.Destroy => BuildingPlacer.BuildMode.DESTROY,
        Mode.FastBuild => BuildingPlacer.BuildMode.FAST,
        _ => BuildingPlacer.BuildMode.NONE,
    };

    static bool IsEditFamily(Mode mode) => mode is Mode.EditSelect or Mode.EditPlace or Mode.Place;

    static string ExitPlacement(Mode mode) => mode switch
    {
        Mode.FastBuild => "ExitFastBuildMode",
        Mode.Inventory => "ExitInventoryMode",
        Mode.Assistants => "ExitAssistantsMode",
        _ => "ExitBuildingMode",
    };

    /// <summary>Kept for callers that only switch the mode: clears nothing, asks for the exit advert.</summary>
    public void SetMode(Mode mode) => SetMode(mode, false, true);

    /// <summary>The only writer of <see cref="CurrentMode"/>.</summary>
    public void SetMode(Mode mode, bool clearSelection, bool triggerExitAd)
    {
        // Must run while CurrentMode still holds the old value: leaving EditPlace, on confirm as
        // well as on cancel, calls CancelEditing.
        if (mode != Mode.EditPlace && CurrentMode == Mode.EditPlace) Placer?.CancelEditing();
        // Done before the same-mode exit, so a request for the current mode can still clear the
        // selection.
        if (clearSelection)
        {
            if (selectedPart != null) SetButtonState(selectedPart, BuildingPartButtonState.Default);
            selectedPart = null;
        }
        if (mode == CurrentMode)
        {
            RefreshElements(mode);
            return;
        }
        // Place to EditSelect stays inside the edit family and passes quietly. Place to Playmode
        // can ask for the advert with "ExitBuildingMode" and hides the hint, as does Destroy to
        // EditSelect. Entering a mode from Playmode does neither.
        if (CurrentMode != Mode.Playmode && !(IsEditFamily(CurrentMode) && IsEditFamily(mode)))
        {
            if (triggerExitAd) InterstitialAdsController.TriggerInterstitialAd(ExitPlacement(CurrentMode));
            if (hint != null) hint!.Hide(true);
        }
        // The mode and the elements are settled before the events go out, so a subscriber that
        // reads CurrentMode gets the new one.
        CurrentMode = mode;
        RefreshElements(mode);
        onModeChanged.Invoke(mode);
        OnModeChanged?.Invoke();
    }

    void RefreshElements(Mode mode)
    {
        // Everything listed is switched off first, then the mode's own elements come on; an
        // element missing from allElements is not switched off here and would linger.
        foreach (var element in allElements) element?.SetActive(false);
        currentElements.Clear();
        foreach (var settings in modes)
        {
            if (settings.mode != mode) continue;
            foreach (var element in settings.uiElements)
            {
                if (element != null && Allowed("ShowButton", element)) element!.SetActive(true);
                currentElements.Add(element);
            }
            break;
        }
        // Corrects the result for the preview: with none present, the elements that are also in
        // toHideNoPreview go off again.
        HasPreviewChanged();
    }

    void HasPreviewChanged()
    {
        var placer = Placer;
        if (placer != null && placer!.HasPreview())
        {
            foreach (var element in currentElements)
                if (element != null && Allowed("ShowButton", element)) element!.SetActive(true);
            return;
        }
        foreach (var element in currentElements)
            if (element != null && toHideNoPreview.Contains(element)) element!.SetActive(false);
    }

    /// <summary>
    /// A parameterless form is needed as the listener of the save-loading event and cannot be
    /// replaced by an optional argument.
    /// </summary>
    public void SelectNoneMode() => SelectNoneMode(true);

    public void SelectNoneMode(bool triggerExitAd)
    {
        if (!Allowed("SelectMode", Mode.Playmode)) return;
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        SetMode(Mode.Playmode, true, triggerExitAd);
        if (hint != null) hint!.Hide(true);
    }

    public void SelectEditingMode()
    {
        // From Destroy or an edit mode the request is dropped before the gate is asked.
        if (CurrentMode is not (Mode.Playmode or Mode.Assistants or Mode.Inventory or Mode.FastBuild)) return;
        if (!Allowed("SelectMode", Mode.EditSelect)) return;
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        SetMode(Mode.EditSelect, true, true);
    }

    /// <summary>
    /// Asks no gate and keeps the selection; it is used as a step inside Validate and OpenMenu.
    /// </summary>
    public void SelectEditingModeInternal()
    {
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
        SetMode(Mode.EditSelect, false, true);
        partFrame?.gameObject.SetActive(false);
    }

    public void SelectDestroyMode()
    {
        if (!Allowed("SelectMode", Mode.Destroy)) return;
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.DESTROY, true);
        SetMode(Mode.Destroy, false, true);
    }

    public void SelectAssMode()
    {
        if (CurrentMode == Mode.Assistants)
        {
            Allowed("ClosePanel", "BuildingMenu");
            return;
        }
        if (!Allowed("SelectMode", Mode.Assistants)) return;
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        SetMode(Mode.Assistants, true, true);
    }

    public void SelectFillMode()
    {
        if (!Allowed("SelectMode", Mode.Inventory)) return;
        Analytics.SendEntry("inventory_activities/inventory_open");
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, true);
        SetMode(Mode.Inventory, true, true);
    }

    public void SelectFastBuildMode() => SelectFastBuildMode(true);

    public void SelectFastBuildMode(bool triggerExitAd)
    {
        if (!Allowed("SelectMode", Mode.FastBuild)) return;
        // An open panel is closed through the toggle first, so its category's badges are saved as
        // seen once the tutorial is done. If the gate permits Playmode, the switch below then
        // starts from there and asks for no second advert.
        if (IsPanelOpened) OpenMenu();
        SetMode(Mode.FastBuild, true, triggerExitAd);
        Placer?.ChangeBuildMode(BuildingPlacer.BuildMode.FAST, true);
    }

    /// <summary>The building-panel toggle (also the key I).</summary>
    public void OpenMenu()
    {
        if (!IsPanelOpened)
        {
            OnBuildingPanelChanged?.Invoke(true);
            SelectEditingModeInternal();
            return;
        }
        SelectNoneMode(true);
        if (CurrentMode is not (Mode.Playmode or Mode.Assistants)) OnBuildingPanelChanged?.Invoke(false);
        // Closing the panel counts as having seen the category on show.
        UpdateButtonsNotify(CurrentCategory);
        HandleNotifications();
    }

    public void EditModeButton()
    {
        EngineLog.LogError("Edit " + CurrentMode, this);
        if (IsEditFamily(CurrentMode)) SelectNoneMode(true);
        else SelectEditingMode();
    }

    public void AssModeButton()
    {
        if (CurrentMode == Mode.Assistants) SelectNoneMode(true);
        else SelectAssMode();
    }

    public void FillModeButton()
    {
        if (CurrentMode == Mode.Inventory) SelectNoneMode(true);
        else SelectFillMode();
    }

    public void SelectBuildingPart(BuildingPart? part, bool hideIfSame)
    {
        if (!Allowed("SelectPart", part))
        {
            EngineLog.LogError("Forbid", this);
            return;
        }
        if (part == null) return;
        // A locked part never becomes the selection: the tap is reported and leads to the unlock
        // view instead.
        if (!IsBuildingPartAvailable(part))
        {
            Analytics.SendEntry("objects_interactions/object_locked_tap/" + BuildingPartsManager.AnalyticsName(part!));
            OpenNewBuildingPart(part!);
            return;
        }
        var placer = Placer;
        if (hideIfSame && selectedPart != null && SameIdentifier(selectedPart, part))
        {
            var old = selectedPart!;
            // Cleared before the button is redrawn, because CheckSelectedPart compares with
            // selectedPart and would otherwise keep the outline on.
            selectedPart = null;
            SetButtonState(old, HasFreeSpace(old) ? BuildingPartButtonState.Default : BuildingPartButtonState.Block);
            placer?.SelectBuildingPart(null);
            placer?.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
            SetMode(Mode.EditSelect, false, true);
            OnNewPartSelected?.Invoke();
        }
        else
        {
            if (selectedPart != null) SetButtonState(selectedPart, HasFreeSpace(selectedPart) ? BuildingPartButtonState.Default : BuildingPartButtonState.Block);
            selectedPart = part;
            // A part too heavy for the free space can still be selected; its button shows Block
            // and the refusal comes only when Validate confirms the placement.
            SetButtonState(part, HasFreeSpace(part) ? BuildingPartButtonState.Selected : BuildingPartButtonState.Block);
            // Raised before the placer and the mode change, so subscribers see the new
            // selectedPart with the old CurrentMode; in the branch above the event follows the
            // mode change.
            OnNewPartSelected?.Invoke();
            placer?.SelectBuildingPart(part);
            placer?.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
            SetMode(Mode.Place, false, true);
        }
        // Reapplies the state of the unlocked buttons now that selectedPart is final, which also
        // takes the outline off the part selected before.
        CheckSceneCapacity();
    }

    static bool SameIdentifier(BuildingPart? a, BuildingPart? b)
        => a != null && b != null && a!.m_GeneralSettings.m_Identifier == b!.m_GeneralSettings.m_Identifier;

    void SetButtonState(BuildingPart? part, BuildingPartButtonState state)
    {
        var button = GetButton(part);
        if (button != null) button!.State = state;
    }

    /// <summary>The confirm action of the current mode.</summary>
    public void Validate()
    {
        var placer = Placer;
        if (placer == null) return;
        var preview = placer!.GetCurrentPreview;
        switch (CurrentMode)
        {
            case Mode.EditSelect:
                // The order matters: EditingBuildingPart acts on the placer and is reached only
                // after the gate, the preview and the condition have passed, and the mode changes
                // only if it succeeds.
                if (Allowed("EditBuildingPart", preview) && placer.HasPreview() && placer.CheckEditingCondition() && placer.EditingBuildingPart())
                    SetMode(Mode.EditPlace, false, true);
                break;
            case Mode.EditPlace:
                if (Allowed("PlaceBuildingPart", preview) && placer.CheckPlacingCondition(true, out _))
                {
                    placer.ApplyEditing();
                    SelectEditingModeInternal();
                }
                break;
            case Mode.Place:
                // Room is checked before the gate, so a full scene leads to the upgrade offer even
                // when the gate would refuse.
                if (!HasRoom(preview))
                {
                    CapacityRefusal();
                    return;
                }
                if (!Allowed("PlaceBuildingPart", preview)) return;
                SFXPlayer.Instance?.Play(placeObjectSound, 1f);
                placer.m_LastBuildMode = BuildingPlacer.BuildMode.NONE;
                placer.PlacingBuildingPart();
                break;
            case Mode.Destroy:
                if (Allowed("DestroyBuildingPart", preview) && placer.HasPreview() && placer.CheckDestroyCondition())
                    placer.DestroyBuildingPart();
                break;
            case Mode.FastBuild:
                FastBuild(placer, preview);
                break;
        }
    }

    static bool HasRoom(BuildingPart? part)
    {
        var capacity = SceneWeightManager.Instance;
        return capacity == null || capacity!.HasFreeSpace(part);
    }

    /// <summary>
    /// Builds a fresh part from the template with the same identifier, at the preview's position,
    /// rotation and scale; the preview is then removed.
    /// </summary>
    void FastBuild(BuildingPlacer placer, BuildingPart? preview)
    {
        if (preview == null) return;
        var manager = BuildingManager.Instance;
        var template = manager != null ? manager!.GetBuildingPartByIdentifier(preview!.m_GeneralSettings.m_Identifier) : null;
        if (template == null) return;
        if (!IsBuildingPartAvailable(template))
        {
            missinPartPopup?.Show(template!);
            return;
        }
        // Here the gate decides first, and capacity is looked at only after a refusal, to choose
        // between the upgrade offer and silence.
        if (!Allowed("PlaceBuildingPart", preview))
        {
            if (!HasRoom(preview)) CapacityRefusal();
            return;
        }
        var t = preview!.transform;
        var placed = manager!.PlaceBuildingPart(template!, t.position, t.eulerAngles, t.localScale, true, preview.raycastedCollider, false);
        // Raised while the preview still exists, so subscribers can read both objects.
        if (placed != null) OnFastBuild?.Invoke(preview, placed!);
        Destroy(preview.gameObject);
    }

    /// <summary>Offers the capacity upgrade while one exists; at the last level the confirm is silently ignored.</summary>
    void CapacityRefusal()
    {
        var capacity = SceneWeightManager.Instance;
        if (capacity == null || !capacity!.SceneWeightController.HasNextLevelUpgrade()) return;
        UIManager.Instance?.Show<NotEnoughRoom>(false, NotEnoughRoom.ViewId);
    }

    /// <summary>The cancel button.</summary>
    public void Cancel()
    {
        if (!Allowed("CancelBuilding")) return;
        var placer = Placer;
        if (CurrentMode == Mode.EditPlace)
        {
            // SetMode goes first here so that the edit is cancelled before the placer is put into
            // EDIT.
            SetMode(Mode.EditSelect, false, true);
            placer?.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
            partFrame?.gameObject.SetActive(false);
        }
        else if (CurrentMode == Mode.Place)
        {
            placer?.ChangeBuildMode(BuildingPlacer.BuildMode.EDIT, true);
            SetMode(Mode.EditSelect, false, true);
            partFrame?.gameObject.SetActive(false);
            if (selectedPart != null) SetButtonState(selectedPart, BuildingPartButtonState.Default);
            selectedPart = null;
        }
    }

    /// <summary>The destroy button; it asks the same gate as the confirm, so tutorial forbidders hold here too.</summary>
    public void Destroy()
    {
        var placer = Placer;
        if (placer == null) return;
        // The button itself asks no gate: only Validate in destroy mode goes through the permissions.
        var preview = placer!.GetCurrentPreview;
        // Read before the destruction, while the preview can still supply its name for analytics.
        if (preview != null && IsExperimentPart(preview!))
            Analytics.SendEntry("experiment_objects/delete/" + BuildingPartsManager.AnalyticsName(preview));
        placer.DestroyBuildingPart();
    }

    static bool IsExperimentPart(BuildingPart part)
    {
        // Starts at the part itself and climbs to the root, so a part nested at any depth under an
        // ExperimentPart counts.
        for (var t = part.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<ExperimentPart>() != null) return true;
        return false;
    }

    public void RotatePreviewX() => Placer?.RotatePreviewX(false);
    public void RotatePreviewY() => Placer?.RotatePreviewY(false);
    public void RotatePreviewZ() => Placer?.RotatePreviewZ(false);
    public void RotatePreviewX_90() => Placer?.RotatePreviewX_90(false);
    public void RotatePreviewX_180() => Placer?.RotatePreviewX_180(false);
    public void RotatePreviewY_90() => Placer?.RotatePreviewY_90(false);
    public void RotatePreviewY_180() => Placer?.RotatePreviewY_180(false);
    public void RotatePreviewZ_90() => Placer?.RotatePreviewZ_90(false);
    public void RotatePreviewZ_180() => Placer?.RotatePreviewZ_180(false);

    /// <summary>Puts the placer back into the mode of the current menu mode (after leaving a car).</summary>
    public void ReapplyCurrentMode()
    {
        var placer = Placer;
        // Leaves CurrentMode, the elements and the events alone, and skips the call when the
        // placer already agrees.
        var mode = GetPlacerMode(CurrentMode);
        if (placer != null && placer!.m_BuildMode != mode) placer.ChangeBuildMode(mode, false);
    }

    /// <summary>Whether the scene's free space still holds the part.</summary>
    public bool HasFreeSpace(BuildingPart? part)
    {
        // No part means no room, whereas a missing weight manager means no limit. The comparison
        // includes equality: 5 free holds a part of weight 5.
        if (part == null) return false;
        var capacity = SceneWeightManager.Instance;
        return capacity == null || capacity!.FreeSpace >= part!.m_GeneralSettings.m_SceneWeight;
    }

    /// <summary>
    /// Without a parts manager each part counts as locked, so CreateButton takes the closed
    /// template.
    /// </summary>
    public bool IsBuildingPartAvailable(BuildingPart? part) => PartsManager?.IsBuildingPartAvailable(part) ?? false;
}
