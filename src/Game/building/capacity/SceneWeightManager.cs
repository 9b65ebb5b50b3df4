using Engine;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

namespace _Game.Scripts.SceneWeight;

/// <summary>
/// The scene's capacity: the weight of the placed parts against the capacity item's current value. It keeps the
/// count from the building manager's events, vetoes placings that do not fit and announces every change.
/// </summary>
public sealed class SceneWeightManager : AbstractSingleton<SceneWeightManager>
{
    public const string SceneCapacityLevelKey = "SceneCapacityLevel";
    public const string LOCK_EXPAND_SCENE_WEIGHT_KEY = "LOCK_EXPAND_SCENE_DAILY_TASK";
    public const string PlaceActionName = "PlaceBuildingPart";

    public BuildingMenu? buildingMenu;
    public SceneWeightView? sceneWeightView;
    public ShopItemConfig? weightItemConfig;
    int occupiedSpace;
    public List<BuildingPart> placedParts = new();
    // The same parts by reference: placing or loading a thousand parts asks for each without a search.
    readonly HashSet<BuildingPart> placedSet = new(ReferenceEqualityComparer.Instance);
    IItemStatus? itemStatus;
    BuildingManager? listenedManager;
    SaveController? listenedSaves;

    public SceneWeightController SceneWeightController { get; private set; } = new(null, null);

    public bool inited { get; private set; }

    /// <summary>Developer mode: new parts are not counted.</summary>
    public bool DevState { get; private set; }

    public int OccupiedSpace
    {
        get => occupiedSpace;
        private set
        {
            int old = occupiedSpace;
            occupiedSpace = value;
            if (value > old && value == SceneCapacity) Analytics.SendEntry("scene_capacity/scene_capacity_full");
            EventBus.Dispatch(new OnSceneWeightChanged(SceneCapacity, occupiedSpace));
        }
    }

    public int SceneCapacity => SceneWeightController.GetCurrentWeight();

    /// <summary>Capacity minus occupied space; negative when the scene holds more than it may.</summary>
    public int FreeSpace => SceneCapacity - occupiedSpace;

    public int CurrentLevel => Prefs.GetInt(SceneCapacityLevelKey, 1);

    // A capacity that no scene start-up has initialised has no item to read its size from and holds nothing back:
    // scenes without the shop (the building demo) build freely.
    public bool HasFreeSpace(BuildingPart? part) => !inited || part != null && SceneCapacity >= occupiedSpace + part!.m_GeneralSettings.m_SceneWeight;

    public bool HasFreeSpace(int weight) => !inited || SceneCapacity >= occupiedSpace + weight;

    /// <summary>Called once by the scene start-up, after the item-state service has registered.</summary>
    public void Init()
    {
        if (inited) return;
        PermisionsManager.Instance?.AddForbidder(this, IsPlacingAllowed);
        if (ServiceLocator.Instance?.TryGet<IItemStatus>(out itemStatus) != true) MyDebug.LogError("ItemStatus not found", this);
        SceneWeightController = new SceneWeightController(weightItemConfig, itemStatus);
        // Parts already standing count as placed but take no room: the occupied space starts at 0, and removing one
        // later subtracts its weight (the count stops at 0).
        foreach (var part in FindObjectsByType<BuildingPart>())
            if (part.gameObject.activeInHierarchy && placedSet.Add(part)) placedParts.Add(part);
        occupiedSpace = 0;
        listenedManager = BuildingManager.Instance;
        if (listenedManager != null)
        {
            listenedManager!.OnPlacingBuildingPartEvent.AddListener(OnCreate);
            listenedManager.OnBuildingPartStartEditing.AddListener(OnEdit);
            listenedManager.OnCancelEditingPartEvent.AddListener(OnEditCancel);
            listenedManager.OnUnregisterBuildingPartEvent.AddListener(OnDestroyBuildingPart);
        }
        Prefs.SetInt(LOCK_EXPAND_SCENE_WEIGHT_KEY, SceneWeightController.HasNextLevelUpgrade() ? 0 : 1);
        listenedSaves = SaveController.Instance;
        if (listenedSaves != null)
        {
            listenedSaves!.OnSceneCleared.AddListener(ClearSceneWeight);
            listenedSaves!.OnEndingLoadingEvent.AddListener(ReportOverCapacityLoad);
        }
        if (Prefs.GetInt(LOCK_EXPAND_SCENE_WEIGHT_KEY, 0) == 1) EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_fill_scene_to_max);
        if (sceneWeightView != null) sceneWeightView!.Init();
        inited = true;
        EngineLog.Log("SceneWeightManager initialised", this);
    }

    protected override void OnDestroy()
    {
        PermisionsManager.Instance?.RemoveForbidder(this);
        if (listenedManager != null)
        {
            listenedManager!.OnPlacingBuildingPartEvent.RemoveListener(OnCreate);
            listenedManager.OnBuildingPartStartEditing.RemoveListener(OnEdit);
            listenedManager.OnCancelEditingPartEvent.RemoveListener(OnEditCancel);
            listenedManager.OnUnregisterBuildingPartEvent.RemoveListener(OnDestroyBuildingPart);
        }
        if (listenedSaves != null)
        {
            listenedSaves!.OnSceneCleared.RemoveListener(ClearSceneWeight);
            listenedSaves!.OnEndingLoadingEvent.RemoveListener(ReportOverCapacityLoad);
        }
        base.OnDestroy();
    }

    public void SetDevMode() => DevState = !DevState;

    // Parts kept over capacity by the load under way: the first gets a line, the count goes out when the load ends.
    int overCapacityOnLoad;

    void ReportOverCapacityLoad()
    {
        if (overCapacityOnLoad > 1)
            EngineLog.LogWarning($"The loaded scene is over capacity: {overCapacityOnLoad} parts past the limit were kept, {OccupiedSpace} of {SceneCapacity} taken", this);
        overCapacityOnLoad = 0;
    }

    /// <summary>A part was placed.</summary>
    public void OnCreate(BuildingPart part)
    {
        if (placedSet.Contains(part)) return;
        if (!DevState)
        {
            // The fit is tested with the catalogue weight, a zero-weight part's too; only the count leaves it out.
            int catalogueWeight = part.m_GeneralSettings.m_SceneWeight;
            if (FreeSpace == 0 || occupiedSpace + catalogueWeight == SceneCapacity)
                EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_fill_scene_to_max);
            if (SceneCapacity < occupiedSpace + catalogueWeight)
            {
                // A scene being restored keeps every part: dropping them would make the next autosave lose them for good.
                if (!SaveController.IsLoading)
                {
                    Destroy(part.gameObject);
                    return;
                }
                if (overCapacityOnLoad++ == 0)
                    EngineLog.LogWarning($"The scene is over capacity: {part.name} needs {catalogueWeight}, {FreeSpace} of {SceneCapacity} free; the scene being loaded keeps it", this);
            }
            placedParts.Add(part);
            placedSet.Add(part);
            OccupiedSpace = occupiedSpace + Weight(part);
            CheckMenuCapacity();
        }
        EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_place_object);
    }

    /// <summary>Editing started: the part's weight is free while it is moved.</summary>
    public void OnEdit(BuildingPart part)
    {
        if (DevState || !placedSet.Contains(part)) return;
        OccupiedSpace = occupiedSpace - Weight(part);
    }

    public void OnEditCancel(BuildingPart part)
    {
        if (DevState || !placedSet.Contains(part)) return;
        OccupiedSpace = occupiedSpace + Weight(part);
    }

    public void OnDestroyBuildingPart(BuildingPart part)
    {
        if (placedSet.Remove(part) && placedParts.Remove(part)) OccupiedSpace = occupiedSpace - Weight(part);
        if (occupiedSpace < 0) OccupiedSpace = 0;
        CheckMenuCapacity();
    }

    /// <summary>
    /// A complex part came apart into its pieces: the wrapper's weight leaves with it and each piece counts
    /// from now on, so the scene is not free to fill again.
    /// </summary>
    public void OnComplexPartDissolved(BuildingPart wrapper, IReadOnlyList<BuildingPart> pieces)
    {
        int weight = occupiedSpace;
        if (placedSet.Remove(wrapper) && placedParts.Remove(wrapper)) weight -= Weight(wrapper);
        foreach (var piece in pieces)
        {
            if (piece == null || !placedSet.Add(piece)) continue;
            placedParts.Add(piece);
            weight += Weight(piece);
        }
        OccupiedSpace = Math.Max(0, weight);
        CheckMenuCapacity();
    }

    /// <summary>The permission checker: only "PlaceBuildingPart" can be refused.</summary>
    public bool IsPlacingAllowed(string actionName, object? data)
    {
        if (actionName != PlaceActionName) return true;
        if (data is BuildingPart part && part != null) return SceneCapacity >= occupiedSpace + part.m_GeneralSettings.m_SceneWeight;
        // The placer asks without data every frame; that is no fault worth a log line.
        return FreeSpace > 0;
    }

    public void UpgradeCapacity()
    {
        SceneWeightController.OnUpgrade();
        Prefs.SetInt(SceneCapacityLevelKey, SceneWeightController.CurrentLevel);
        EventBus.Dispatch(new OnSceneWeightChanged(SceneCapacity, occupiedSpace));
        CheckMenuCapacity();
    }

    public void ClearSceneWeight()
    {
        placedParts.Clear();
        placedSet.Clear();
        OccupiedSpace = 0;
    }

    /// <summary>The weight a part takes in the count: none for a zero-weight part.</summary>
    static int Weight(BuildingPart part) => part.IsZeroWeight ? 0 : part.m_GeneralSettings.m_SceneWeight;

    void CheckMenuCapacity()
    {
        var menu = buildingMenu != null ? buildingMenu : FindFirstObjectByType<BuildingMenu>();
        if (menu != null) menu!.CheckSceneCapacity();
    }
}
