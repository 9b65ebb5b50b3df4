namespace Engine;

/// <summary>One entry of the build list: a name and the code that fills the scene.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, string? Path = null)
{
    public string ScenePath => Path ?? $"Scenes/{Name}";
}
