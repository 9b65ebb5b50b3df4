using Engine;

namespace Tespa.DevPanel;

/// <summary>A scene's dependency-injection context: the container the panel injects its pages from, when asked to.</summary>
public class SceneContext : Behaviour
{
    [NonSerializedField] public InjectionContainer Container = new();

    /// <summary>The context of the loaded scenes, or none.</summary>
    public static SceneContext? Find() => FindFirstObjectByType<SceneContext>();
}
