/*
 * Covers how the language is chosen, stored, applied and announced, and how missing translations
 * are answered. Three places hold state: the preference under LANGUAGE_KEY, the service that reads
 * and writes it, and LocalizationPackage, whose current language decides the texts. Most tests set
 * the device language, fill the package through Tables, start the service and then compare these
 * places. The order matters, because the service makes its choice as soon as it is created.
 */
using Engine;
using Engine.Localization;

namespace Game.Tests.Core;

public class LocalizationTests : GameFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this captures the device language
    /// before the fixture or a test can change it. The setting is static and would otherwise leak
    /// into other tests.
    /// </summary>
    readonly string systemLanguage = Application.systemLanguage;

    public override void Dispose()
    {
        Application.systemLanguage = systemLanguage;
        base.Dispose();
    }

    /// <summary>
    /// Replaces the package's languages; the position in the argument list becomes the language
    /// index. The code is just the first two letters in lower case, so Spanish gets "sp", and a
    /// name shorter than two letters would throw.
    /// </summary>
    static void Tables(params string[] names)
    {
        LocalizationPackage.Clear();
        for (int i = 0; i < names.Length; i++)
            LocalizationPackage.AddLanguage(new LanguageData { name = names[i], code = names[i][..2].ToLowerInvariant(), order = i });
    }

    static L2LocalizationService StartService()
    {
        var service = new GameObject("L2LocalizationService").AddComponent<L2LocalizationService>();
        // Creating the component already makes a choice, so Init has to cope with a preference
        // that is already stored.
        service.Init();
        return service;
    }

    /// <summary>
    /// Russian is in the tables and is taken as it is. German is missing, so English is used; in
    /// the last case English is missing too, and the package's own language, Spanish at index 0,
    /// remains.
    /// </summary>
    [Theory]
    [InlineData("Russian", new[] { "English", "Russian" }, "Russian")]
    [InlineData("German", new[] { "English", "Russian" }, "English")]
    [InlineData("German", new[] { "Spanish", "Russian" }, "Spanish")]
    public void First_run_chooses_the_device_language_else_English_else_the_package_language(string device, string[] tables, string expected)
    {
        Application.systemLanguage = device;
        Tables(tables);

        var service = StartService();

        Assert.Equal(expected, Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
        Assert.Equal(expected, service.CurrentLanguage);
        Assert.Equal(expected, LocalizationPackage.CurrentLanguage);
        Assert.Equal(Array.IndexOf(tables, expected), service.LanguageIndex);
    }

    [Fact]
    public void Stored_choice_wins_over_the_device_language()
    {
        Application.systemLanguage = "Russian";
        Tables("English", "Russian");
        // The device language is in the tables as well, so only the stored value can lead to
        // English.
        Prefs.SetString(L2LocalizationService.LANGUAGE_KEY, "English");

        StartService();

        Assert.Equal("English", LocalizationPackage.CurrentLanguage);
        Assert.Equal("English", Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
    }

    [Fact]
    public void Stored_language_the_tables_no_longer_have_is_chosen_again_as_on_a_first_run()
    {
        Application.systemLanguage = "Russian";
        Tables("English", "Russian");
        // French is not in the tables, so the stored value is dropped and replaced by the device
        // language, which the tables do have.
        Prefs.SetString(L2LocalizationService.LANGUAGE_KEY, "French");

        StartService();

        Assert.Equal("Russian", Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
        Assert.Equal("Russian", LocalizationPackage.CurrentLanguage);
    }

    [Fact]
    public void Choice_is_made_when_the_service_is_created_and_announced_as_a_re_localisation()
    {
        Application.systemLanguage = "Russian";
        Tables("English", "Russian");
        int changes = 0;
        // Subscribed before the component exists, because the announcement comes during its
        // creation.
        LocalizationManager.OnLanguageChanged += () => changes++;

        new GameObject("L2LocalizationService").AddComponent<L2LocalizationService>();

        Assert.Equal("Russian", Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
        // At least one, not exactly one: the test leaves open how many times creation
        // re-localises.
        Assert.True(changes >= 1);
    }

    [Fact]
    public void Next_language_wraps_and_an_index_past_the_end_selects_the_first()
    {
        Application.systemLanguage = "German";
        Tables("English", "Russian", "Spanish");
        // Spanish is the last of three, at index 2, so the next step has to wrap to 0 instead of
        // reaching 3.
        Prefs.SetString(L2LocalizationService.LANGUAGE_KEY, "Spanish");
        var service = StartService();

        service.SetNextLanguage();
        Assert.Equal("English", service.CurrentLanguage);
        Assert.Equal("English", LocalizationPackage.CurrentLanguage);
        service.SetNextLanguage();
        Assert.Equal("Russian", LocalizationPackage.CurrentLanguage);

        // Index 3 equals the number of languages, the first value past the end, and gives English
        // at index 0.
        service.SetLanguageByLanguageIndex(3);
        Assert.Equal("English", Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
        service.SetLanguageByLanguageIndex(2);
        Assert.Equal("Spanish", LocalizationPackage.CurrentLanguage);
    }

    /// <summary>
    /// Besides the plain case of -1, int.MinValue is tried because it has no positive counterpart,
    /// so index code that negated or wrapped it would go wrong.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_negative_language_index_is_ignored_with_a_warning(int index)
    {
        Application.systemLanguage = "German";
        Tables("English", "Russian", "Spanish");
        Prefs.SetString(L2LocalizationService.LANGUAGE_KEY, "Russian");
        var service = StartService();
        // Captured after the start, so the warning must come from the call under test.
        var log = CaptureLog();

        service.SetLanguageByLanguageIndex(index);

        Assert.Equal("Russian", Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
        Assert.Equal("Russian", LocalizationPackage.CurrentLanguage);
        Assert.Equal(1, service.LanguageIndex);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains(index.ToString()));
    }

    [Fact]
    public void Setting_a_known_language_by_name_stores_and_applies_it_and_an_unknown_one_is_logged()
    {
        Application.systemLanguage = "English";
        Tables("English", "Russian");
        var service = StartService();
        var log = CaptureLog();

        Assert.True(service.TrySetLanguageByLanguageKey("Russian"));
        Assert.Equal("Russian", LocalizationPackage.CurrentLanguage);
        Assert.Equal(1, service.LanguageIndex);

        Assert.False(service.TrySetLanguageByLanguageKey("Klingon"));
        // A refused name must leave the earlier choice in place, both stored and applied.
        Assert.Equal("Russian", Prefs.GetString(L2LocalizationService.LANGUAGE_KEY));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Country Klingon not found. Return.");
        Assert.True(service.IsContainsLanguage("English"));
        Assert.False(service.IsContainsLanguage("Klingon"));
    }

    [Fact]
    public void Current_language_setter_only_stores()
    {
        Application.systemLanguage = "English";
        Tables("English", "Russian");
        var service = StartService();

        // The getter reads the stored value, so after this the service says Russian while the
        // package still shows English. Code that wants the texts to change has to use one of the
        // methods that also apply the language.
        service.CurrentLanguage = "Russian";

        Assert.Equal("Russian", service.CurrentLanguage);
        Assert.Equal("English", LocalizationPackage.CurrentLanguage);
    }

    /// <summary>
    /// An empty fallback counts as none, so a missing term then shows its own key. A known term
    /// wins over any fallback.
    /// </summary>
    [Theory]
    [InlineData("ui/known", "", "Known")]
    [InlineData("ui/known", "fallback", "Known")]
    [InlineData("ui/missing", "", "ui/missing")]
    [InlineData("ui/missing", "fallback", "fallback")]
    public void Translation_falls_back_to_the_default_then_to_the_key(string key, string fallback, string expected)
    {
        Tables("English");
        LocalizationPackage.AddTerm("English", "ui/known", "Known");
        Assert.Equal(expected, LocalizationManager.GetTranslation(key, fallback));
    }

    [Fact]
    public void TryGetTranslation_answers_the_key_when_the_term_is_missing()
    {
        Tables("English");
        LocalizationPackage.AddTerm("English", "ui/known", "Known");

        Assert.True(LocalizationManager.TryGetTranslation("ui/known", out var found));
        Assert.Equal("Known", found);
        Assert.False(LocalizationManager.TryGetTranslation("ui/missing", out var missing));
        // The out value is usable even when the answer is false: it holds the key, not null.
        Assert.Equal("ui/missing", missing);
    }

    [Fact]
    public void Language_change_is_announced_once_per_re_localisation_also_after_an_engine_restart()
    {
        Tables("English", "Russian");
        // Set before subscribing, so that only the switch to Russian is counted.
        LocalizationPackage.CurrentLanguage = "English";
        int first = 0;
        LocalizationManager.OnLanguageChanged += () => first++;
        LocalizationPackage.CurrentLanguage = "Russian";
        Assert.Equal(1, first);

        // A handler added before the restart must not be called afterwards: first stays at 1 while
        // second reaches 1. The languages are filled in again for the new run.
        Restart();
        Tables("English", "Russian");
        LocalizationPackage.CurrentLanguage = "English";
        int second = 0;
        LocalizationManager.OnLanguageChanged += () => second++;
        LocalizationPackage.CurrentLanguage = "Russian";

        Assert.Equal(1, second);
        Assert.Equal(1, first);
        Assert.Equal("Russian", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void Registry_lists_each_localisable_once()
    {
        // The namespace is spelled out because Engine.Localization has a class of the same name,
        // which the other tests use.
        var registry = Keldra.Localization.LocalizationManager.Instance!;
        var item = new Item();
        registry.Register(item);
        registry.Register(item);
        Assert.Single(registry.Localizables);
        registry.Unregister(item);
        // Removing an item that is no longer listed has to pass without an exception.
        registry.Unregister(item);
        Assert.Empty(registry.Localizables);
    }

    sealed class Item : Keldra.Localization.ILocalizable
    {
        public void Localize() { }
    }

    [Fact]
    public void Every_loading_tip_that_can_be_drawn_has_an_English_and_a_Russian_text()
    {
        // Tables is not called here, so the texts are those the fixture provides. The override
        // asks for each language without switching the current one, and the message names the
        // language and the tip, 0 to 49, that is blank.
        foreach (var language in new[] { "English", "Russian" })
            for (int i = 0; i < 50; i++)
                Assert.False(string.IsNullOrWhiteSpace(
                    LocalizationPackage.GetTranslation("loading/loading_text_" + i, overrideLanguage: language)), $"{language} tip {i}");
    }
}
