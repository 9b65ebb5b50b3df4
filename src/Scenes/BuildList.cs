using Engine;

namespace Quabo.Scenes;

/// <summary>The scenes of the game in build order; index 0 starts the game. Add a scene by adding a line.</summary>
public static class BuildList
{
    public static readonly List<SceneDefinition> Scenes = new()
    {
        BootScene.Definition,
        PlayScene.Definition,
        LabScene.Definition,
        UiDemoScene.Definition,
        PhysicsDemoScene.Definition,
        AnimDemoScene.Definition,
        NavDemoScene.Definition,
        CharacterDemoScene.Definition,
        BuildingDemoScene.Definition,
        EffectsDemoScene.Definition,
    };
}
