/*
 * Checks translation lookup, language choice, language files and right-to-left handling.
 * LocalizationPackage and Application.systemLanguage are static state, so a test sets the system
 * language first, then keeps the built-in tables or replaces them after a Clear, and then queries.
 * That order matters because the starting language is chosen from the system language and the
 * tables known by then. Dispose puts the system language back for the next test.
 */
using Engine.Localization;

namespace Engine.Tests.Localization;

public class LocalizationPackageTests : EngineFixture
{
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the value from before the
    /// fixture starts the engine.
    /// </summary>
    readonly string savedSystemLanguage = Application.systemLanguage;

    public override void Dispose()
    {
        Application.systemLanguage = savedSystemLanguage;
        base.Dispose();
    }

    /// <summary>
    /// Replaces the built-in content with two small tables. The term only/english has no Russian
    /// text on purpose, to show what a gap in the current language returns.
    /// </summary>
    static void UseTables()
    {
        LocalizationPackage.Clear();
        LocalizationPackage.AddLanguage("English", "en", 0);
        LocalizationPackage.AddLanguage("Russian", "ru", 1);
        LocalizationPackage.AddTerm("English", "ui/ok", "OK");
        // These are Cyrillic letters that look like the Latin OK, so the two texts differ and a
        // lookup in the wrong language fails its assertion.
        LocalizationPackage.AddTerm("Russian", "ui/ok", "ОК");
        LocalizationPackage.AddTerm("English", "only/english", "Only here");
    }

    [Fact]
    public void Built_in_tables_load_from_content_in_order()
    {
        Application.systemLanguage = "English";
        Assert.Equal(new[] { "English", "Russian" }, LocalizationPackage.GetAllLanguages());
        Assert.Equal(new[] { "en", "ru" }, LocalizationPackage.GetAllLanguagesCode());
        Assert.Equal("OK", LocalizationPackage.GetTranslation("ui/ok"));
        // The override applies to this one lookup; the current language is still English.
        Assert.Equal("ОК", LocalizationPackage.GetTranslation("ui/ok", overrideLanguage: "Russian"));
    }

    [Fact]
    public void Missing_terms_answer_null_and_leave_the_fallback_to_the_caller()
    {
        Application.systemLanguage = "English";
        UseTables();
        Assert.Null(LocalizationPackage.GetTranslation("no/such/term"));
        Assert.False(LocalizationPackage.TryGetTranslation("no/such/term", out var none));
        Assert.Null(none);

        Assert.Equal("Only here", LocalizationPackage.GetTranslation("only/english"));
        LocalizationPackage.CurrentLanguage = "Russian";
        // There is no silent fall back to English: a term missing in the current language gives
        // null even though another table has it.
        Assert.Null(LocalizationPackage.GetTranslation("only/english"));
        Assert.True(LocalizationPackage.TryGetTranslation("ui/ok", out var ok));
        Assert.Equal("ОК", ok);

        LocalizationPackage.AddTerm("Russian", "empty", "");
        Assert.Null(LocalizationPackage.GetTranslation("empty"));
    }

    [Fact]
    public void Changing_the_language_re_localises_once_and_unknown_languages_change_nothing()
    {
        Application.systemLanguage = "English";
        UseTables();
        int raised = 0;
        string seen = "";
        // Reading the translation inside the handler shows that the new language is already in
        // force when the event is raised.
        LocalizationPackage.OnLocalizeEvent += () => { raised++; seen = LocalizationPackage.GetTranslation("ui/ok")!; };

        LocalizationPackage.CurrentLanguage = "Russian";
        Assert.Equal(1, raised);
        Assert.Equal("ОК", seen);
        Assert.Equal("ru", LocalizationPackage.CurrentLanguageCode);

        // Setting the language that is already current raises nothing; the forced call below
        // raises again for the same language.
        LocalizationPackage.CurrentLanguage = "Russian";
        Assert.Equal(1, raised);

        Assert.True(LocalizationPackage.SetLanguageAndCode("Russian", "ru", force: true));
        Assert.Equal(2, raised);

        // An unknown language is refused with false, without a raise and with Russian still
        // current.
        Assert.False(LocalizationPackage.SetLanguageAndCode("Klingon", "tlh"));
        Assert.Equal(2, raised);
        Assert.Equal("Russian", LocalizationPackage.CurrentLanguage);
    }

    /// <summary>
    /// The code "ru" is resolved to the name Russian. "german" matches neither a name nor a code,
    /// so it is returned as it is, and the start language becomes English, the one with the lowest
    /// order.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Russian", "Russian")]
    [InlineData("ru", "Russian", "Russian")]
    [InlineData("german", "german", "English")]
    public void Device_language_is_matched_by_name_or_code(string system, string device, string startLanguage)
    {
        Application.systemLanguage = system;
        UseTables();
        Assert.Equal(device, LocalizationPackage.GetCurrentDeviceLanguage());
        Assert.Equal(startLanguage, LocalizationPackage.CurrentLanguage);
    }

    [Fact]
    public void Language_files_give_order_codes_and_disabled_languages()
    {
        // English is not among the files below, so the current language has to come from their
        // order: B with 1 goes before A with 2.
        Application.systemLanguage = "English";
        var dir = Path.Combine(DataDir, "loc");
        Directory.CreateDirectory(dir);
        // The language takes its name from the file name, A here, while code, order and terms come
        // from the content.
        File.WriteAllText(Path.Combine(dir, "A.json"), """{ "code": "aa", "order": 2, "terms": { "t": "a" } }""");
        File.WriteAllText(Path.Combine(dir, "B.json"), """{ "code": "bb", "order": 1, "terms": { "t": "b" } }""");
        File.WriteAllText(Path.Combine(dir, "Off.json"), """{ "code": "off", "enabled": false, "terms": { "t": "off" } }""");
        // Cut off in the middle of the JSON: it must be logged as an error that names the file,
        // and the other files must still load.
        File.WriteAllText(Path.Combine(dir, "Broken.json"), """{ "code": "x", "terms": { """);
        var log = CaptureLog();
        LocalizationPackage.Clear();
        LocalizationPackage.LoadFolder(dir);

        Assert.Equal(new[] { "B", "A" }, LocalizationPackage.GetAllLanguages());
        Assert.Equal(new[] { "bb", "aa" }, LocalizationPackage.GetAllLanguagesCode());
        Assert.Equal("B", LocalizationPackage.CurrentLanguage);
        // A disabled language is not merely hidden from the lists; it cannot be selected either.
        Assert.False(LocalizationPackage.SetLanguageAndCode("Off", "off"));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("Broken.json"));
    }

    [Fact]
    public void Right_to_left_fixing_and_parameters_apply_only_when_asked()
    {
        Application.systemLanguage = "Arabic";
        LocalizationPackage.Clear();
        LocalizationPackage.AddLanguage("Arabic", "ar");
        LocalizationPackage.AddLanguage("English", "en");
        LocalizationPackage.AddTerm("Arabic", "hi", "abc {[NAME]}");
        LocalizationPackage.AddTerm("English", "hi", "hi {[NAME]}");
        LocalizationPackage.SetParameter("NAME", "Bo");
        LocalizationPackage.RightToLeftFixer = (text, maxLine, ignoreNumbers) => $"<{text}|{maxLine}|{ignoreNumbers}>";

        Assert.True(LocalizationPackage.IsRight2Left);
        Assert.Equal("<abc {[NAME]}|0|True>", LocalizationPackage.GetTranslation("hi"));
        Assert.Equal("abc {[NAME]}", LocalizationPackage.GetTranslation("hi", fixForRTL: false));
        // With everything asked for, {[NAME]} becomes Bo and the fixer receives 12 and False,
        // which gives "<abc Bo|12|False>".
        Assert.Equal("<abc Bo|12|False>", LocalizationPackage.GetTranslation("hi", true, 12, false, applyParameters: true));

        LocalizationPackage.CurrentLanguage = "English";
        Assert.False(LocalizationPackage.IsRight2Left);
        // The fixer is still set, but the text comes back without its brackets because English is
        // not right to left.
        Assert.Equal("hi Bo", LocalizationPackage.GetTranslation("hi", applyParameters: true));
    }

    [Fact]
    public void Engine_restart_drops_listeners_and_code_terms()
    {
        Application.systemLanguage = "English";
        LocalizationPackage.AddTerm("English", "code/term", "x");
        int raised = 0;
        LocalizationPackage.OnLocalizeEvent += () => raised++;
        Restart();
        Assert.Null(LocalizationPackage.GetTranslation("code/term"));
        // A real change of language, which would raise the event once if the listener had survived
        // the restart.
        LocalizationPackage.CurrentLanguage = "Russian";
        Assert.Equal(0, raised);
        // The built-in tables are available again after the restart, although the term added in
        // code is gone.
        Assert.Equal("ОК", LocalizationPackage.GetTranslation("ui/ok"));
    }
}
