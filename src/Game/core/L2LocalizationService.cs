using Engine;
using Engine.Localization;
using Keldra.Core;

/// <summary>
/// Chooses the language on the first run (the device language when the tables have it), keeps the
/// player's choice under "language_key" and applies it to the localisation package.
/// </summary>
public sealed class L2LocalizationService : AbstractSingleton<L2LocalizationService>
{
    public const string LANGUAGE_KEY = "language_key";

    public string defaultLanguage = "English";

    List<string>? languages;
    int languageIndex;
    bool inited;
    bool initCalled;

    /// <summary>The stored language (default <see cref="defaultLanguage"/>); setting it only stores it.</summary>
    public string CurrentLanguage
    {
        get
        {
            Initialize();
            return Prefs.GetString(LANGUAGE_KEY, defaultLanguage);
        }
        set => Prefs.SetString(LANGUAGE_KEY, value);
    }

    /// <summary>The package's enabled languages in its order, read once.</summary>
    public List<string> Languages
    {
        get
        {
            if (languages is null) FillLanguages();
            return languages!;
        }
    }

    public int LanguageIndex => languageIndex;

    /// <summary>Called by the scene start-up; the choice itself is made once, at the latest here.</summary>
    public void Init()
    {
        if (initCalled) return;
        initCalled = true;
        Initialize();
        EngineLog.Log("L2LocalizationService initialised", this);
    }

    protected override void Initialize()
    {
        if (inited) return;
        if (!Prefs.HasKey(LANGUAGE_KEY) || !LocalizationPackage.HasLanguage(Prefs.GetString(LANGUAGE_KEY)))
            Prefs.SetString(LANGUAGE_KEY, FirstRunLanguage());

        var stored = Prefs.GetString(LANGUAGE_KEY, defaultLanguage);
        LocalizationPackage.SetLanguageAndCode(stored, LocalizationPackage.GetLanguageCode(stored), force: true);
        inited = true;
        FillLanguages();
    }

    string FirstRunLanguage()
    {
        var device = LocalizationPackage.GetCurrentDeviceLanguage();
        if (LocalizationPackage.HasLanguage(device)) return device;
        if (LocalizationPackage.HasLanguage(defaultLanguage)) return defaultLanguage;
        return LocalizationPackage.CurrentLanguage;
    }

    void FillLanguages()
    {
        languages = LocalizationPackage.GetAllLanguages();
        var stored = Prefs.GetString(LANGUAGE_KEY, defaultLanguage);
        int index = languages.IndexOf(stored);
        if (index >= 0) languageIndex = index;
        LocalizationPackage.CurrentLanguage = stored;
    }

    public bool IsContainsLanguage(string languageKey) => Languages.Contains(languageKey);

    public bool TrySetLanguageByLanguageKey(string languageKey)
    {
        if (!IsContainsLanguage(languageKey))
        {
            EngineLog.LogError("Country " + languageKey + " not found. Return.", this);
            return false;
        }
        Apply(Languages.IndexOf(languageKey));
        return true;
    }

    /// <summary>The next language of the list, wrapping to the first after the last.</summary>
    public void SetNextLanguage()
    {
        if (Languages.Count == 0) return;
        Apply((languageIndex + 1) % Languages.Count);
    }

    /// <summary>An index at or beyond the end of the list selects the first language; a negative one is ignored.</summary>
    public void SetLanguageByLanguageIndex(int languageIndex)
    {
        if (languageIndex < 0)
        {
            // Menus call this straight from their widgets; a bad index must not break the menu.
            EngineLog.LogWarning("Language index " + languageIndex + " is negative; keeping " + Prefs.GetString(LANGUAGE_KEY, defaultLanguage), this);
            return;
        }
        if (Languages.Count == 0) return;
        Apply(languageIndex >= Languages.Count ? 0 : languageIndex);
    }

    void Apply(int index)
    {
        languageIndex = index;
        var language = Languages[index];
        Prefs.SetString(LANGUAGE_KEY, language);
        LocalizationPackage.CurrentLanguage = language;
    }
}
