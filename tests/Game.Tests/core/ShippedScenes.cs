using _Game.Scripts.SceneWeight;
using Engine;
using Engine.UI;
using Quabo.Scenes;

namespace Game.Tests.Core;

/// <summary>The shipped boot and play scenes, taken apart where a test needs one piece of them.</summary>
public static class ShippedScenes
{
    /// <summary>The play scene's managers in the order <see cref="SceneBootstrap"/> must initialise them.</summary>
    public static readonly string[] BindingOrder =
    {
        "L2LocalizationService", "ItemStatus", "ShopManager", "MountablesMatcher", "SceneWeightManager", "ExperimentsMenu",
        "ReactionsSystem", "SaveController", "DailyTasksManager", "ChillZonesManager", "CommandsUI", "BuildingMenu",
    };

    /// <summary>Names of the managers in the order their initialisation reached the log.</summary>
    public static List<string> InitialisedInOrder(IEnumerable<LogEntry> log)
    {
        var names = new List<string>();
        foreach (var e in log)
            if (e.Message.EndsWith(" initialised", StringComparison.Ordinal))
                names.Add(e.Message[..^" initialised".Length]);
            // The shop starts its own routine, which says so in its own words.
            else if (e.Message == "Initialize Shop Manager") names.Add("ShopManager");
        return names;
    }

    /// <summary>Builds the play scene into <paramref name="scene"/> and returns its bootstrap.</summary>
    public static SceneBootstrap Play(Scene scene)
    {
        PlayScene.Build(scene);
        return EngineObject.FindFirstObjectByType<SceneBootstrap>()!;
    }

    /// <summary>The play scene built into whatever scene is active now.</summary>
    public static SceneBootstrap Play() => Play(SceneManager.GetActiveScene());

    /// <summary>Builds the boot scene and returns its loading screen.</summary>
    public static SceneTransitionManager Boot(Scene scene)
    {
        BootScene.Build(scene);
        return EngineObject.FindFirstObjectByType<SceneTransitionManager>()!;
    }

    /// <summary>The boot scene without its start-up script, for tests that drive the loading screen themselves.</summary>
    public static SceneTransitionManager LoadingScreenOnly(Scene scene)
    {
        var manager = Boot(scene);
        EngineObject.DestroyImmediate(EngineObject.FindFirstObjectByType<Bootstrap>()!.gameObject);
        return manager;
    }
}

/// <summary>Text that remembers every value it was given.</summary>
public sealed class RecordingText : Text
{
    public readonly List<string> values = new();

    public override string text
    {
        get => base.text;
        set { values.Add(value); base.text = value; }
    }

    /// <summary>Puts a recording text in place of <paramref name="original"/>, with its looks.</summary>
    public static RecordingText Replace(Text original)
    {
        var go = original.gameObject;
        var (font, size, colour, alignment, overflow, raycast) =
            (original.font, original.fontSize, original.color, original.alignment, original.horizontalOverflow, original.raycastTarget);
        EngineObject.DestroyImmediate(original);
        var copy = go.AddComponent<RecordingText>();
        copy.font = font;
        copy.fontSize = size;
        copy.color = colour;
        copy.alignment = alignment;
        copy.horizontalOverflow = overflow;
        copy.raycastTarget = raycast;
        return copy;
    }
}
