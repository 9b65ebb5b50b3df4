using Engine;

/// <summary>
/// A start straight into the play scene, without the first scene: once the scene has run its first frame, its
/// bootstrap initialises the managers as the start-up chain would, with no loading screen, so the save system loads
/// and the crew spawns as on a start from the first scene.
/// </summary>
public static class DirectStart
{
    public static async void HandOver()
    {
        try
        {
            int first = Time.frameCount + 1;
            await EngineTask.WaitUntil(() => Time.frameCount > first);
            var sceneBootstrap = await WaitGameObject.FindComponentAsync<SceneBootstrap>();
            sceneBootstrap.InitSceneComponents();
        }
        // A run that ends before the hand-over leaves nothing to hand over.
        catch (OperationCanceledException) { }
        catch (Exception e) { EngineLog.LogException(e); }
    }
}
