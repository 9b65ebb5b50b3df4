using Quabo;
using Engine;
using Engine.Audio;
using Keldra.Core;

namespace Quabo.Scenes;

/// <summary>The play scene: the laboratory room, its own listener and main camera, the shell objects, and the scene managers with their bootstrap.</summary>
public static class PlayScene
{
    public static readonly SceneDefinition Definition = new("Play", Build);

    public static void Build(Scene scene)
    {
        LabScene.Build(scene);
        var camera = EngineObject.FindFirstObjectByType<Camera>();
        if (camera != null)
        {
            camera.gameObject.AddComponent<AudioListener>();
            camera.gameObject.AddComponent<MainCamera>();
        }

        CoreShellSetup.AddTo(scene);
        // Whatever falls off the level is removed (the player is put back) by the zone below it.
        KillZones.AddBelowLevel();
        new GameObject("AppPauseDetector").AddComponent<AppPauseDetector>();

        var bootstrap = new GameObject("SceneBootstrap").AddComponent<SceneBootstrap>();
        bootstrap.localizationService = Manager<L2LocalizationService>();
        bootstrap.saveController = Manager<SaveController>();
        bootstrap.dailyTasksManager = Manager<DailyTasksManager>();
        bootstrap.chillZonesManager = Manager<ChillZonesManager>();
        bootstrap.sceneWeightManager = Manager<SceneWeightManager>();
        bootstrap.сommandsUI = Manager<CommandsUI>();
        bootstrap.reactionsSystem = Manager<ReactionsSystem>();
        bootstrap.experimentsMenu = Manager<ExperimentsMenu>();
        bootstrap.buildingMenu = Manager<BuildingMenu>();
        bootstrap.mountablesMatcher = Manager<MountablesMatcher>();
        bootstrap.itemStatus = Manager<ItemStatus>();
        bootstrap.shopManager = Manager<ShopManager>();
    }

    // One root object each: a manager that keeps itself across loads takes its whole root with it.
    static T Manager<T>() where T : Component => new GameObject(typeof(T).Name).AddComponent<T>();
}
