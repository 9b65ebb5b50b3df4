/*
 * Offers one preset scene and loads it once the player agrees. Init binds the button to its
 * preset, and a click runs OpenPanel, which hands a promise to LoadSceneCastMenu and waits. The
 * menu's two buttons resolve that promise, and on a yes OpenPanel passes the preset to
 * SaveController.
 */
using Engine;
using Engine.UI;
using Utility;

/// <summary>A preset scene in the load menu: its picture and title; a click asks, then loads it.</summary>
public class LoadSceneCastButton : Behaviour
{
    public const string MissingTranslationKey = "ui/no_translation_yet";

    public Image? mainImage;
    public Text? text;
    public Button? loadButton;
    public LoadSceneCastMenu? popup;
    public LoadMenu? loadMenu;

    public int SortingOrder { get; private set; }
    public SceneCastData? Data { get; private set; }

    bool subscribed;

    public void Init(SceneCastData preset)
    {
        Data = preset;
        SortingOrder = preset.sortOrder;
        // A preset without a picture leaves the template's image as it is.
        if (mainImage != null && preset.sceneSprite != null)
        {
            mainImage.sprite = preset.sceneSprite;
            mainImage.color = Color.white;
        }
        loadButton?.onClick.AddListener(OpenPanel);
        if (!subscribed)
        {
            // The event is static and would keep a destroyed button reachable, so OnDestroy must
            // unsubscribe; the flag keeps it to one subscription.
            LocalizationManager.OnLanguageChanged += Relocalize;
            subscribed = true;
        }
        Relocalize();
    }

    protected override void OnDestroy()
    {
        if (subscribed) LocalizationManager.OnLanguageChanged -= Relocalize;
        subscribed = false;
    }

    public void Relocalize()
    {
        if (text == null || Data == null) return;
        // A missing or empty translation shows the text of MissingTranslationKey instead.
        text.text = LocalizationManager.TryGetTranslation(Data.localizationKey, out var title) && !string.IsNullOrEmpty(title) ? title : LocalizationManager.GetTranslation(MissingTranslationKey, "");
    }

    public async void OpenPanel()
    {
        // Held in a local, so the preset asked about is the one loaded even if Data changes during
        // the wait.
        var preset = Data;
        if (preset == null || popup == null) return;
        var promise = new Promise<bool>();
        popup.ShowPopUpMenu(promise, preset);
        bool yes;
        try { yes = await promise.Task; }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            yes = false;
        }
        // Only a refusal hides the popup here; on a yes the popup's load button has hidden it
        // itself.
        if (!yes)
        {
            popup.Hide();
            return;
        }
        // The player stays where they are; the preset brings its own teammates.
        SaveController.Instance?.LoadSceneCast(preset.sceneData, true, true, false, preset.additionalObjects, preset.removeAllItemsInHands);
        loadMenu?.Hide();
    }
}

/// <summary>Asks before a preset scene replaces the one on screen.</summary>
public class LoadSceneCastMenu : PopUpMenu
{
    public Image? mainImage;
    public Button? loadButton;
    [NonSerializedField] public SceneCastData? saveData;

    protected override void Start()
    {
        // Only answers; the waiting OpenPanel does the hiding.
        closeButton?.onClick.AddListener(() => Resolve(false));
        loadButton?.onClick.AddListener(() =>
        {
            Resolve(true);
            Hide();
        });
    }

    public override void ShowPopUpMenu(Promise<bool> promise, SceneCastData data)
    {
        base.ShowPopUpMenu(promise, data);
        saveData = data;
        // LoadMenu gives its preset buttons the same popup, so a preset without a picture must
        // clear the previous one.
        if (mainImage != null)
        {
            mainImage.sprite = data.sceneSprite;
            mainImage.color = data.sceneSprite != null ? Color.white : new Color(0f, 0f, 0f, 0.4f);
        }
    }
}
