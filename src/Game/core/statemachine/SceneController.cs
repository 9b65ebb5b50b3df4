using System.Collections;
using Engine;

namespace Keldra.Core;

/// <summary>Keeps one additively loaded scene beside a scene that is never unloaded.</summary>
public class SceneController
{
    Scene m_LastScene;
    readonly Scene m_NeverUnloadScene;

    public SceneController(Scene neverUnloadScene)
    {
        m_LastScene = neverUnloadScene;
        m_NeverUnloadScene = neverUnloadScene;
    }

    public Scene LastScene => m_LastScene;

    /// <summary>Unloads the last scene, then loads the scene at <paramref name="scene"/> additively and makes it active.</summary>
    public IEnumerator LoadScene(string scene)
    {
        if (string.IsNullOrEmpty(scene)) throw new ArgumentException("scene is invalid!");
        yield return UnloadLastScene();
        yield return LoadSceneAdditive(scene);
    }

    /// <summary>Unloads the last scene, then creates an empty scene by that name and makes it active.</summary>
    public IEnumerator LoadNewScene(string scene)
    {
        if (string.IsNullOrEmpty(scene)) throw new ArgumentException("scene is invalid!");
        yield return UnloadLastScene();
        var created = SceneManager.CreateScene(scene);
        SceneManager.SetActiveScene(created);
        m_LastScene = created;
    }

    public IEnumerator UnloadLastScene()
    {
        if (!ReferenceEquals(m_LastScene, m_NeverUnloadScene)) yield return UnloadScene(m_LastScene);
    }

    IEnumerator LoadSceneAdditive(string scenePath)
    {
        var op = SceneManager.LoadSceneAsync(scenePath, LoadSceneMode.Additive);
        while (!op.isDone) yield return null;
        // Given a name rather than a path, the look-up by path misses; the load itself knows its scene.
        var loaded = SceneManager.GetSceneByPath(scenePath) ?? op.scene;
        if (loaded is null) yield break;
        m_LastScene = loaded;
        SceneManager.SetActiveScene(loaded);
    }

    // The handle of an unloaded scene stays in m_LastScene, so a second unload ends at once.
    static IEnumerator UnloadScene(Scene scene)
    {
        if (!scene.IsValid()) yield break;
        var op = SceneManager.UnloadSceneAsync(scene);
        while (!op.isDone) yield return null;
    }
}
