using Engine;
using Engine.UI;

/// <summary>One preset scene: a scene record as text, its picture and title, and how the load menu treats it.</summary>
[Serializable]
public class SceneCastData
{
    /// <summary>JSON of a scene record.</summary>
    public string sceneData = "";
    [NonSerializedField] public Sprite? sceneSprite;
    /// <summary>File name of the picture's PNG in the presets' picture folder; read into <see cref="sceneSprite"/>.</summary>
    public string sceneSpriteFile = "";
    public string localizationKey = "";
    public int sortOrder;
    public bool isDefaultSceneCast;
    public bool isTutorialSceneCast;
    public bool removeAllItemsInHands;
    public bool hideFromMenu;
    public GameObject[] additionalObjects = Array.Empty<GameObject>();

    /// <summary>Authoring aid: takes the scene record from the clipboard, where a copied save left it.</summary>
    public void GetFromBuffer() => sceneData = Application.ReadClipboard();
}
