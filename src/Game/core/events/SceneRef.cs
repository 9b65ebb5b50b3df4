namespace Keldra.Core;

/// <summary>Level data naming a scene by its path.</summary>
public class SceneRef : AbstractLevelData
{
    public string m_ScenePath = "";
}
