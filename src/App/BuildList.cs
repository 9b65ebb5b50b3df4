using Engine;
using App.Scenes;

namespace App;

/// <summary>The scenes of the game in build order; index 0 starts the game. Add a scene by adding a line.</summary>
public static class BuildList
{
    public static readonly List<SceneDefinition> Scenes = new()
    {
        BootScene.Definition,
        PlayScene.Definition,
        new SceneDefinition("Lab", LabScene.Build),
        UiDemoScene.Definition,
        PhysicsDemoScene.Definition,
        NavDemoScene.Definition,
    };
}
