namespace Engine;

/// <summary>One entry of the build list: a name and the code that fills the scene.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, string? Path = null)
{
    public string ScenePath => Path ?? $"Scenes/{Name}";

    /// <summary>
    /// Called once the scene is built when the command line starts straight into it (--scene) instead of through the
    /// build list's first scene: for a scene that something in the first scene would otherwise hand over to.
    /// </summary>
    public Action<Scene>? StartedDirectly { get; init; }
}
