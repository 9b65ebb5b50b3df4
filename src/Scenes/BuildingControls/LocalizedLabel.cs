using Engine;
using Engine.UI;

namespace Quabo.Scenes.BuildingControls;

/// <summary>A fixed control label shown in the current language, and again whenever the language changes.</summary>
public sealed class LocalizedLabel : Behaviour
{
    public string key = "";
    public string fallback = "";
    bool listening;

    protected override void OnEnable()
    {
        Apply();
        if (listening) return;
        LocalizationManager.OnLanguageChanged += Apply;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) LocalizationManager.OnLanguageChanged -= Apply;
    }

    void Apply()
    {
        if (GetComponent<Text>() is { } text) text.text = LocalizationManager.GetTranslation(key, fallback);
    }
}
