using _Game.Scripts.SceneWeight;
using Engine;

/// <summary>
/// Initialises the play scene's managers once, in a fixed order: each later manager relies on what the
/// earlier ones registered (the item-state service before the shop and the capacity, the capacity's
/// placing check before the save system restores the scene, the save system before the listeners of its loading).
/// </summary>
public sealed class SceneBootstrap : Behaviour
{
    public L2LocalizationService? localizationService;
    public SaveController? saveController;
    public DailyTasksManager? dailyTasksManager;
    public ChillZonesManager? chillZonesManager;
    public SceneWeightManager? sceneWeightManager;
    public CommandsUI? сommandsUI;
    public ReactionsSystem? reactionsSystem;
    public ExperimentsMenu? experimentsMenu;
    public BuildingMenu? buildingMenu;
    public MountablesMatcher? mountablesMatcher;
    public ItemStatus? itemStatus;
    public ShopManager? shopManager;

    bool isInitialized;

    public bool IsInitialized => isInitialized;

    public void InitSceneComponents()
    {
        if (isInitialized) return;
        EngineLog.Log("Initializing Scene Bootstrap", this);
        Required(localizationService, nameof(localizationService)).Init();
        Required(itemStatus, nameof(itemStatus)).Init();
        Required(shopManager, nameof(shopManager)).Init();
        Required(mountablesMatcher, nameof(mountablesMatcher)).Init();
        Required(sceneWeightManager, nameof(sceneWeightManager)).Init();
        Required(experimentsMenu, nameof(experimentsMenu)).Init();
        Required(reactionsSystem, nameof(reactionsSystem)).Init();
        Required(saveController, nameof(saveController)).Init();
        Required(dailyTasksManager, nameof(dailyTasksManager)).Init();
        Required(chillZonesManager, nameof(chillZonesManager)).Init();
        Required(сommandsUI, nameof(сommandsUI)).Init();
        Required(buildingMenu, nameof(buildingMenu)).Init();
        isInitialized = true;
    }

    T Required<T>(T? manager, string field) where T : Component
        => manager != null ? manager! : throw new InvalidOperationException($"SceneBootstrap on {name}: {field} is not set");
}
