using Engine;
using Engine.Audio;
using Engine.UI;
using Grevil;

using Keldra.Core;

namespace Quabo;

/// <summary>
/// Lays out the play scene's shell objects as the scene holds them: the screen manager with its view root,
/// the sound-effect player on the shared mixer, and the game-state manager with the game-state graph.
/// </summary>
public static class CoreShellSetup
{
    public const string GraphPath = "GameStates/GameStatesGraph";
    public const string MixerPath = "Audio/MainMixer";
    public const string SoundGroup = "Sound";
    public const string EnterMenuCondition = "EnterMenuCondition";
    public const string ExitMenuCondition = "ExitMenuCondition";

    /// <summary>Adds the three shell objects to <paramref name="scene"/>; call it from the scene's build or on a loaded scene.</summary>
    public static CoreShell AddTo(Scene scene)
    {
        // Each object is wired while inactive so that its set-up sees its references.
        var managerObject = new GameObject(nameof(GameStateManager));
        managerObject.SetActive(false);
        var context = new GraphLoadContext(managerObject.transform);
        var graph = context.LoadGraph<GameStatesGraph>(GraphPath);
        var gameStates = managerObject.AddComponent<GameStateManager>();
        gameStates.graph = graph;

        var canvasObject = new GameObject("UI Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var viewRoot = new GameObject("Views");
        viewRoot.AddComponent<RectTransform>();
        viewRoot.transform.SetParent(canvasObject.transform, false);

        var uiObject = new GameObject(nameof(UIManager));
        uiObject.SetActive(false);
        var ui = uiObject.AddComponent<UIManager>();
        ui.root = viewRoot.transform;
        ui.enterMenuCondition = context.Conditions.GetValueOrDefault(EnterMenuCondition);
        ui.exitMenuCondition = context.Conditions.GetValueOrDefault(ExitMenuCondition);

        var sfxObject = new GameObject(nameof(SFXPlayer));
        sfxObject.SetActive(false);
        var sfx = sfxObject.AddComponent<SFXPlayer>();
        sfx.audioMixer = MainMixer.Load();
        sfx.group = sfx.audioMixer.FindGroup(SoundGroup);

        foreach (var root in new[] { managerObject, canvasObject, uiObject, sfxObject })
            if (!ReferenceEquals(root.scene, scene)) SceneManager.MoveGameObjectToScene(root, scene);

        managerObject.SetActive(true);
        uiObject.SetActive(true);
        sfxObject.SetActive(true);
        return new CoreShell { uiManager = ui, viewRoot = viewRoot.transform, sfxPlayer = sfx, gameStateManager = gameStates };
    }
}
