/*
 * Yields the controller's unload routine, which ends at once when the last scene is the one never
 * unloaded.
 */
using System.Collections;

namespace Keldra.Core;

public class UnloadLastSceneState : AbstractState
{
    readonly SceneController m_SceneController;

    public UnloadLastSceneState(SceneController sceneController) => m_SceneController = sceneController;

    public override IEnumerator Execute()
    {
        yield return m_SceneController.UnloadLastScene();
    }
}
