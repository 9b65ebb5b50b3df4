using _Game.Scripts.SceneWeight;
using Quabo;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Keldra.Core;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes;

/// <summary>The play scene: the laboratory level, the player and its HUD, the shell objects, and the scene managers with their bootstrap.</summary>
public static class PlayScene
{
    // Started from the command line without the first scene, nobody else would hand the scene to its bootstrap.
    public static readonly SceneDefinition Definition = new("Play", Build) { StartedDirectly = _ => DirectStart.HandOver() };

    public static void Build(Scene scene)
    {
        var layout = LaboratoryLevel.Build();
        var player = PlayerRig.Build(layout.PlayerSpawn.position);
        var hud = PlayerHud.Build(player.transform.Find("Wings")?.GetComponent<Animator>());
        var orbitInput = player.GetComponentInChildren<CameraControllerTPInput>(true);
        if (orbitInput != null) orbitInput.lookJoystic = hud.LookStick;
        var avatarInput = player.GetComponentInChildren<CharacterTPInput>(true);
        if (avatarInput != null) avatarInput.joystick = hud.MoveStick;

        var shell = CoreShellSetup.AddTo(scene);
        SettingsViews.Build(shell.viewRoot, hud.Canvas.transform.Find("SafeArea") ?? hud.Canvas.transform);
        var unstuck = Manager<UnstuckController>();
        unstuck.playerStartPosition = LaboratoryLevel.SpawnPosition;
        // Walls and furniture sit on the default layer, the floors on "Ground", which never blocks.
        unstuck.obstacleLayer = 1 << 0;
        unstuck.offset = new System.Numerics.Vector3(0f, 0.3f, 0f);
        // Whatever falls off the level is removed (the player is put back) by the zone below it.
        KillZones.AddBelowLevel();
        new GameObject("AppPauseDetector").AddComponent<AppPauseDetector>();
        new GameObject("Analytics").AddComponent<Analytics>();
        // The building package's registry with the whole catalogue, ready for the building menu.
        var buildingManager = Building.PartTemplateBuilder.CreateManager();
        var levelCar = LaboratoryCar.PlaceLevelCar();
        // Below the zone, whatever still falls (no collider, past the zone's edges, through a wall too fast) is dealt
        // with once: the level's things go back where they were built, the rest as the zone would.
        var net = new GameObject("FallSafetyNet").AddComponent<FallSafetyNet>();
        net.levelRoots.Add(layout.Level.transform);
        if (levelCar != null) net.levelRoots.Add(levelCar.transform);
        // The building menu drives the placer; no input handler here, its shortcut keys would clash with the player's.
        AddBuildingPlacer(player);
        // Parts with wire points placed one after another are wired together as they go.
        Building.WireSetup.Add(BuildingPlacer.Instance, player.transform.Find("Main Camera"));
        // Slot markers light up while the placer holds a mountable part.
        var highlighter = Manager<HighlightMountingSlots>();
        highlighter.buildingPlacer = BuildingPlacer.Instance;
        // And while the hands hold a mountable item, so that the mount ability finds the slots.
        highlighter.carriableController = player.GetComponent<PlayerDeviceInteraction>();
        Manager<ActiveExperimentController>();
        new GameObject("WingsController").AddComponent<WingsController>().flyAbility = player.GetComponent<FlyAbility>();
        AddCrew(layout, player);

        // The teammates' walkable mesh, baked from the level once the scene has loaded; the save system rebuilds it
        // through the baking object.
        var navigation = new GameObject("NavMesh");
        var surface = navigation.AddComponent<NavMeshSurface>();
        surface.buildOnStart = true;
        // Door leaves are opened, not walked around: the mesh runs through them.
        surface.layerMask = ~(1 << LaboratoryDoors.DoorsLayer);
        navigation.AddComponent<BakeNavmesh>().surface = surface;
        Camera.main?.gameObject.AddComponent<NavMeshDebugView>();

        // The building rules: collapses, assemblies, the mesh following the building, and no-build zones around the
        // player's start and over the doorways' mouths, so nobody walls the way in. The middle of the test hall stays free.
        Building.BuildingRules.AddManagers(surface);
        Building.BuildingRules.AddRestrictedZones(
            (new System.Numerics.Vector3(-1.5f, 0f, -11.5f), new System.Numerics.Vector3(1.5f, 0f, -8.5f)),
            (new System.Numerics.Vector3(-2.5f, 0f, -7.5f), new System.Numerics.Vector3(2.5f, 0f, -4.5f)),
            (new System.Numerics.Vector3(-17.5f, 0f, -2.5f), new System.Numerics.Vector3(-14.5f, 0f, 0.5f)),
            (new System.Numerics.Vector3(-17.5f, 0f, 11.5f), new System.Numerics.Vector3(-14.5f, 0f, 14.5f)),
            (new System.Numerics.Vector3(14.5f, 0f, -2.5f), new System.Numerics.Vector3(17.5f, 0f, 0.5f)),
            (new System.Numerics.Vector3(14.5f, 0f, 11.5f), new System.Numerics.Vector3(17.5f, 0f, 14.5f)));

        var bootstrap = new GameObject("SceneBootstrap").AddComponent<SceneBootstrap>();
        bootstrap.localizationService = Manager<L2LocalizationService>();
        bootstrap.saveController = Manager<SaveController>();
        // The navigation surface rests while a load clears the scene, so it does not rebuild for every removed part.
        bootstrap.saveController.navMeshSurface = surface;
        // The package's own saver sits beside the game's; loading its file at start would place every part twice.
        bootstrap.saveController.gameObject.AddComponent<Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver>().m_LoadBuildingAtStart = false;
        bootstrap.dailyTasksManager = Manager<DailyTasksManager>();
        var chill = Manager<ChillZonesManager>();
        chill.areas = layout.ChillAreas;
        chill.playerTransform = player.transform;
        chill.teammateController = Manager<TeammateController>();
        chill.chillPoints = LaboratoryChill.Build(layout.Level);
        bootstrap.chillZonesManager = chill;
        bootstrap.sceneWeightManager = Manager<SceneWeightManager>();
        bootstrap.сommandsUI = Manager<CommandsUI>();
        bootstrap.reactionsSystem = Manager<ReactionsSystem>();
        bootstrap.reactionsSystem.animations.AddRange(ReactionClips.All);
        bootstrap.experimentsMenu = Manager<ExperimentsMenu>();
        bootstrap.buildingMenu = Manager<BuildingMenu>();
        bootstrap.mountablesMatcher = Manager<MountablesMatcher>();
        bootstrap.itemStatus = Manager<ItemStatus>();
        bootstrap.shopManager = Manager<ShopManager>();

        // The team screen on the HUD, the player's command abilities and the crew's voices.
        var safeArea = hud.Canvas.transform.Find("SafeArea") ?? hud.Canvas.transform;
        TeamPanel.Build(bootstrap.сommandsUI, safeArea, bootstrap.buildingMenu);
        TeamCommands.AddTo(player, bootstrap.buildingMenu, bootstrap.сommandsUI);
        TeammateVoices.Build();

        // The action abilities, the level's bin and beacon, and the HUD parts that show what the buttons would do.
        PlayerActions.AddTo(player);
        var driving = LaboratoryCar.AddAbilities(player);
        LaboratoryDevices.Wire(layout.Level);
        PlayerHudActions.Build(hud.Canvas, player);

        // Before the building controls: their mode lists take the experiments button, their catalogue draws over the run's HUD.
        var experiments = ExperimentHud.Build(safeArea, shell.viewRoot, bootstrap.buildingMenu, bootstrap.experimentsMenu);

        // The building controls on the HUD, with the catalogue's pictures taken once from the templates.
        buildingManager.gameObject.AddComponent<BuildingControls.PartIconCapture>().manager = buildingManager;
        var controls = BuildingControls.BuildingControls.Build(bootstrap.buildingMenu, bootstrap.sceneWeightManager,
            hud.Canvas.transform.Find("SafeArea") ?? hud.Canvas.transform, shell.viewRoot, BuildingPlacer.Instance);
        experiments.Run.fastAccessPanel = controls.Bar;
        // The run's cards take the bar's place: drawn right over it.
        experiments.Panel.transform.SetSiblingIndex(controls.Bar.transform.GetSiblingIndex() + 1);
        // After the building controls: their build button is one of the walking buttons the car's set replaces.
        LaboratoryCar.AddManager(player, driving, hud.Canvas, hud.MoveStick, hud.LookStick);

        // The coins and crystals counters, the overlay their reward icons fly on and the shop screen "+" opens.
        var wallets = HudWallets.Build(hud.Canvas, shell.viewRoot);
        ShopIcons.AddTo(buildingManager.gameObject, buildingManager, wallets.CoinSprite, wallets.CrystalSprite);
        WalletDevCommands.Register();
        bootstrap.shopManager.panelSuccessPurchased = Laboratory.SuccessPanel.Template();
        bootstrap.shopManager.weightItemConfig = bootstrap.sceneWeightManager.weightItemConfig;
        ShopDevCommands.Register();
        // The daily tasks: the pool and timer on the manager, the HUD button with its badge and the task screen.
        HudDailyTasks.Build(hud.Canvas, shell.viewRoot, bootstrap.dailyTasksManager, bootstrap.buildingMenu);
    }

    /// <summary>The command registry and the roster: six templates in roster order, the first three available, the near wall's spawn points.</summary>
    static void AddCrew(LaboratoryLayout layout, GameObject player)
    {
        var roster = Manager<TeammateController>();
        roster.commandsManager = Manager<CommandsManager>();
        TeammateDevCommands.Register();
        ReactionDevCommands.Register();
        roster.teammatesSpawnPoints.AddRange(layout.TeammateSpawns);
        foreach (var crewmate in TeammateTemplates.Crew)
        {
            var template = TeammateTemplates.Template(crewmate);
            roster.teammates.Add(template);
            if (TeammateTemplates.AvailableAtStart.Contains(crewmate.Id)) roster.availableAtStart.Add(template);
        }
        roster.player = player.transform;
        roster.playerSpawnPoint = layout.PlayerSpawn.position;
        // A teammate recorded beyond the walls (or far under the floor) comes back at a spawn point instead.
        roster.levelBounds = LevelKit.SolidBounds(layout.Level, 2f, 20f);
    }

    /// <summary>The placer on the player's eye camera, aiming in first person at walls, furniture and floors.</summary>
    static void AddBuildingPlacer(GameObject player)
    {
        var eye = player.transform.Find("Main Camera") ?? Camera.main?.transform;
        if (eye == null) return;
        var placer = eye.gameObject.AddComponent<BuildingPlacer>();
        var aim = placer.m_RaycastSettings;
        aim.m_Camera = eye.GetComponent<Camera>();
        aim.m_ViewType = BuildingPlacer.RaycastType.FIRST_PERSON_VIEW;
        aim.m_LayerMask = (1 << 0) | (1 << LevelKit.GroundLayer);
        placer.m_SnappingSettings.m_Type = BuildingPlacer.DetectionType.OVERLAP;
        placer.m_SnappingSettings.m_LayerMask = LayerMask.GetMask("Socket");
        placer.m_SnappingSettings.m_MaxAngle = 20f;
        var audio = placer.m_AudioSettings;
        audio.m_AudioSource = eye.gameObject.AddComponent<AudioSource>();
        audio.m_PlacingAudioClips = [BuildingSounds.Place];
        audio.m_DestroyAudioClips = [BuildingSounds.Destroy];
        audio.m_EditingAudioClips = [BuildingSounds.Edit];
    }

    // One root object each: a manager that keeps itself across loads takes its whole root with it.
    // A manager some fitting of the level already looked up (and so made) is the one the scene keeps: a second one
    // would be refused as a duplicate.
    static T Manager<T>() where T : Component => EngineObject.FindFirstObjectByType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
}
