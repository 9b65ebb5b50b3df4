using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Game.Tests.building.saves;

/// <summary>A play scene cut down to what scene saves touch: the manager with two templates, the player's hands and camera, the presets.</summary>
public sealed class SaveWorld
{
    public const string TutorialPresetParts = "tutorial", DefaultPresetParts = "default";

    public required BuildingManager Manager { get; init; }
    public required BuildingPlacer Placer { get; init; }
    public required SaveController Saves { get; init; }
    public required PlayerDeviceInteraction Hands { get; init; }
    public required Camera Camera { get; init; }

    static GameObject Template(string id, bool carriable) => Template(id, go => { if (carriable) go.AddComponent<Carriable>(); });

    /// <summary>A saveable part template registered as "Test/" + id; <paramref name="fit"/> adds what the test needs.</summary>
    public static GameObject Template(string id, Action<GameObject> fit)
    {
        Resources.RegisterTemplate("Test/" + id, () =>
        {
            var go = new GameObject(id);
            var part = go.AddComponent<BuildingPart>();
            part.m_GeneralSettings.m_Identifier = id;
            part.m_GeneralSettings.m_Name = id.ToUpperInvariant();
            go.AddComponent<BuildingBasicsCondition>();
            fit(go);
            return go;
        });
        return Resources.LoadTemplate("Test/" + id)!;
    }

    /// <summary>A record of <paramref name="count"/> walls in a row, as a preset's text.</summary>
    public static string Scene(int count, string id = "wall")
    {
        var d = new SaveData { PlayerPosition = new CustomVector(0, 1, -10) };
        for (int i = 0; i < count; i++)
            d.Data.Add(new BuildingPart.SaveSettings { m_Identifier = id, m_Name = id, m_Position = new Vector3(i * 1.5f, 0, 4), m_Scale = Vector3.One });
        return SaveRecordJson.Write(d, pretty: true);
    }

    public static SaveWorld Build(ISaveFileSystem? files = null, bool init = true, bool skipAutosave = false)
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var placer = new GameObject("BuildingPlacer").AddComponent<BuildingPlacer>();
        manager.m_BuildingPartReferences.Add(Template("wall", false).GetComponent<BuildingPart>());
        manager.m_BuildingPartReferences.Add(Template("crate", true).GetComponent<BuildingPart>());

        var player = new GameObject("Player");
        player.AddComponent<PlayerComponentHandler>();
        var hands = player.AddComponent<PlayerDeviceInteraction>();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        player.AddComponent<CameraScreenshot>().cam = camera;

        var saves = new GameObject("SaveController").AddComponent<SaveController>();
        saves.sceneCast = new SceneCast
        {
            sceneCopyData =
            [
                new SceneCastData { sceneData = Scene(3), isTutorialSceneCast = true, hideFromMenu = true, localizationKey = TutorialPresetParts },
                new SceneCastData { sceneData = Scene(5), isDefaultSceneCast = true, localizationKey = DefaultPresetParts },
            ],
        };
        saves.skipAutosave = skipAutosave;
        if (files != null) saves.FileSystem = files;
        if (init) saves.Init();
        return new SaveWorld { Manager = manager, Placer = placer, Saves = saves, Hands = hands, Camera = camera };
    }

    /// <summary>
    /// A screen manager whose views are the loading panel (with its bar and number) and the views given, all hidden,
    /// as the play scene lays them out.
    /// </summary>
    public static LoadingSaveFilePanel LoadingPanel(params Keldra.Core.View[] others)
    {
        var views = new GameObject("Views");
        var panelGo = new GameObject("LoadingSaveFilePanel");
        panelGo.AddComponent<Engine.UI.RectTransform>();
        panelGo.transform.SetParent(views.transform, false);
        var panel = panelGo.AddComponent<LoadingSaveFilePanel>();
        panel.loadingText = panelGo.AddComponent<Engine.UI.Text>();
        panel.progressFill = new GameObject("ProgressFill").AddComponent<Engine.UI.Image>();
        panel.progressText = new GameObject("ProgressText").AddComponent<Engine.UI.Text>();
        panelGo.SetActive(false);
        foreach (var view in others) view.transform.SetParent(views.transform, false);
        var ui = Keldra.Core.UIManager.Instance ?? new GameObject("UIManager").AddComponent<Keldra.Core.UIManager>();
        ui.root = views.transform;
        typeof(Keldra.Core.UIManager).GetMethod("Initialize", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(ui, null);
        return panel;
    }

    public List<BuildingPart> LiveParts() => Manager.RegisteredBuildingParts.Where(p => EngineObject.IsAlive(p)).Select(p => p!).ToList();

    /// <summary>A part placed as the player's placing does it: through the manager, announced by the placer.</summary>
    public BuildingPart Place(string id, Vector3 at)
    {
        var part = Manager.PlaceBuildingPart(Manager.GetBuildingPartByIdentifier(id), at, Vector3.Zero, Vector3.One)!;
        Placer.OnBuildingPartPlacedEvent.Invoke(part);
        return part;
    }

    public static void RunUntil(Task task) => RunUntil(() => task.IsCompleted);

    /// <summary>
    /// Frames until the condition holds. Slot files are read and written on workers, so this waits in wall time
    /// too (a loaded machine may take a while), never by a frame count alone.
    /// </summary>
    public static void RunUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Runtime.Frame();
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), "did not finish within 20 s");
    }
}
