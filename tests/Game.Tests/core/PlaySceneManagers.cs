/*
 * Builds the set of manager objects that a SceneBootstrap needs and reads back from the log the
 * order in which they were initialised. Build creates the objects and fills the bootstrap's
 * fields, InitialisedInOrder turns captured log entries into names, and BindingOrder is a list of
 * names in the same form to compare with.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>A play scene's manager objects wired into a <see cref="SceneBootstrap"/>, as the scene lays them out.</summary>
public static class PlaySceneManagers
{
    /// <summary>
    /// The order matters here and differs from the order in which Build creates the managers:
    /// SaveController is created second but stands eighth in this list.
    /// </summary>
    public static readonly string[] BindingOrder =
    {
        "L2LocalizationService", "ItemStatus", "ShopManager", "MountablesMatcher", "SceneWeightManager", "ExperimentsMenu",
        "ReactionsSystem", "SaveController", "DailyTasksManager", "ChillZonesManager", "CommandsUI", "BuildingMenu",
    };

    public static SceneBootstrap Build()
    {
        var root = new GameObject("Managers");
        // Names each object after its component type and parents it under "Managers"; the
        // bootstrap itself stays outside that root.
        T Add<T>() where T : Component
        {
            var go = new GameObject(typeof(T).Name);
            go.transform.SetParent(root.transform, false);
            return go.AddComponent<T>();
        }
        var bootstrap = new GameObject("SceneBootstrap").AddComponent<SceneBootstrap>();
        bootstrap.localizationService = Add<L2LocalizationService>();
        bootstrap.saveController = Add<SaveController>();
        bootstrap.dailyTasksManager = Add<DailyTasksManager>();
        bootstrap.chillZonesManager = Add<ChillZonesManager>();
        bootstrap.sceneWeightManager = Add<SceneWeightManager>();
        // The first letter of this field name is a Cyrillic character, so the name typed with a
        // Latin c does not match it.
        bootstrap.сommandsUI = Add<CommandsUI>();
        bootstrap.reactionsSystem = Add<ReactionsSystem>();
        bootstrap.experimentsMenu = Add<ExperimentsMenu>();
        bootstrap.buildingMenu = Add<BuildingMenu>();
        bootstrap.mountablesMatcher = Add<MountablesMatcher>();
        bootstrap.itemStatus = Add<ItemStatus>();
        bootstrap.shopManager = Add<ShopManager>();
        return bootstrap;
    }

    /// <summary>Names of the managers in the order their initialisation reached the log.</summary>
    public static List<string> InitialisedInOrder(IEnumerable<LogEntry> log)
    {
        var names = new List<string>();
        // Entries without the exact, case-sensitive ending are skipped. "ShopManager initialised"
        // yields "ShopManager", and a repeated message would yield its name twice.
        foreach (var e in log)
            if (e.Message.EndsWith(" initialised", StringComparison.Ordinal))
                names.Add(e.Message[..^" initialised".Length]);
        return names;
    }
}
