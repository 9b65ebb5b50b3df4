/*
 * Wraps the scene controller's load routine as a state, yielding it as a nested routine and
 * reporting completion once it has ended.
 */
using System.Collections;

namespace Keldra.Core;

/// <summary>Loads a scene additively through the scene controller, replacing the last one.</summary>
public class LoadSceneState : AbstractState
{
    readonly string m_Scene;
    readonly SceneController m_SceneController;
    readonly Action? m_OnLoadCompleted;

    public LoadSceneState(SceneController sceneController, string scene, Action? onLoadCompleted = null)
    {
        m_SceneController = sceneController;
        m_Scene = scene;
        m_OnLoadCompleted = onLoadCompleted;
    }

    public override string Name => "LoadSceneState: " + m_Scene;

    public override IEnumerator Execute()
    {
        // An empty scene name throws when the nested routine takes its first step, before the last
        // scene is unloaded.
        yield return m_SceneController.LoadScene(m_Scene);
        m_OnLoadCompleted?.Invoke();
    }
}
