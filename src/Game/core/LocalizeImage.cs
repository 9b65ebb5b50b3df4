using Engine;
using Engine.UI;

/// <summary>Swaps the picture of the image on its object to the one set for the current language.</summary>
public sealed class LocalizeImage : Behaviour
{
    [Serializable]
    public sealed class Settings
    {
        public string language = "";
        public Sprite? image;
    }

    public List<Settings> settings = new();

    Image? image;
    Sprite? defaultSprite;
    bool subscribed;

    protected override void Start()
    {
        image = GetComponent<Image>();
        defaultSprite = image?.sprite;
        LocalizationManager.OnLanguageChanged += Localize;
        subscribed = true;
        Localize();
    }

    // The facade outlives scenes; a gone image must never be touched by a later language change.
    protected override void OnDestroy()
    {
        if (subscribed) LocalizationManager.OnLanguageChanged -= Localize;
        subscribed = false;
    }

    public void Localize()
    {
        if (image == null) return;
        image.sprite = defaultSprite;
        var language = LocalizationManager.CurrentLanguage;
        foreach (var entry in settings)
            if (entry.language == language)
            {
                image.sprite = entry.image;
                return;
            }
    }
}
