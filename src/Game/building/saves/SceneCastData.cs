using Engine;
using Engine.UI;

/// <summary>One preset scene: a scene record as text, its picture and title, and how the load menu treats it.</summary>
[Serializable]
public class SceneCastData
{
    /// <summary>JSON of a scene record.</summary>
    public string sceneData = "";
    public Sprite? sceneSprite;
    public string localizationKey = "";
    public int sortOrder;
    public bool isDefaultSceneCast;
    public bool isTutorialSceneCast;
    public bool removeAllItemsInHands;
    public bool hideFromMenu;
    public GameObject[] additionalObjects = Array.Empty<GameObject>();
}
