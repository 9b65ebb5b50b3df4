using Engine;
using Engine.Localization;

/// <summary>The game's way to its texts: translation with a fallback, the current language and its changes.</summary>
public static class LocalizationManager
{
    static bool inited;
    static event Action? onLanguageChanged;

    static LocalizationManager() => Runtime.RegisterReset(static () =>
    {
        inited = false;
        onLanguageChanged = null;
    });

    /// <summary>The translation in the current language; else <paramref name="defaultValue"/> when not empty, else the key.</summary>
    public static string GetTranslation(string key, string defaultValue = "")
    {
        var text = LocalizationPackage.GetTranslation(key, fixForRTL: true, applyParameters: false);
        if (text is not null) return text;
        return string.IsNullOrEmpty(defaultValue) ? key : defaultValue;
    }

    public static bool TryGetTranslation(string key, out string trans)
    {
        if (LocalizationPackage.TryGetTranslation(key, out var text, fixForRTL: true, applyParameters: false) && text is not null)
        {
            trans = text;
            return true;
        }
        trans = key;
        return false;
    }

    public static string CurrentLanguage => LocalizationPackage.CurrentLanguage;

    /// <summary>Raised after the package has re-localised the game.</summary>
    public static event Action OnLanguageChanged
    {
        add
        {
            if (!inited)
            {
                inited = true;
                LocalizationPackage.OnLocalizeEvent += Raise;
            }
            onLanguageChanged += value;
        }
        remove => onLanguageChanged -= value;
    }

    static void Raise() => onLanguageChanged?.Invoke();
}
