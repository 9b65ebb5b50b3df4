namespace Engine;

/// <summary>Physics access from a <see cref="Scene"/>.</summary>
public static class ScenePhysicsExtensions
{
    /// <summary>The world the scene's objects live in: its own (see <see cref="PhysicsScene.Create"/>) or the default one.</summary>
    public static PhysicsScene GetPhysicsScene(this Scene scene) => PhysicsScene.Of(scene);
}
