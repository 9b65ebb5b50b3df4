using System.Text;

namespace Engine.Localization;

/// <summary>
/// The term tables of every language, the current language and the re-localisation notification.
/// Tables load on first use from content/Localization/*.json (see <see cref="LanguageData"/>);
/// code can add languages and terms as well. Main thread only.
/// </summary>
public static class LocalizationPackage
{
    public const string FolderName = "Localization";

    static readonly List<LanguageData> languages = new();
    static readonly Dictionary<string, string> parameters = new(StringComparer.Ordinal);
    static bool loaded;
    static LanguageData? current;

    static LocalizationPackage() => Runtime.RegisterReset(Reset);

    /// <summary>Raised after every re-localisation: a change of the current language, or a forced one.</summary>
    public static event Action? OnLocalizeEvent;

    /// <summary>
    /// Right-to-left text fixing; called by lookups in a right-to-left language when fixing is asked for,
    /// with the text, the maximum line length (0: no wrapping) and whether digits keep their order.
    /// The default leaves text as it is: the renderer shapes no right-to-left scripts.
    /// </summary>
    public static Func<string, int, bool, string>? RightToLeftFixer;

    static void Reset()
    {
        languages.Clear();
        parameters.Clear();
        loaded = false;
        current = null;
        OnLocalizeEvent = null;
        RightToLeftFixer = null;
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        LoadFiles(Path.Combine(AppPaths.ContentPath, FolderName));
    }

    /// <summary>Drops every language, including the built-in tables; nothing is loaded from content afterwards.</summary>
    public static void Clear()
    {
        languages.Clear();
        current = null;
        loaded = true;
    }

    /// <summary>Adds (or replaces by name) every language file of a folder. A missing folder adds nothing.</summary>
    public static void LoadFolder(string folder)
    {
        EnsureLoaded();
        LoadFiles(folder);
    }

    static void LoadFiles(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            LanguageData? data;
            try { data = JsonUtil.FromJson<LanguageData>(File.ReadAllText(file)); }
            catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException)
            {
                EngineLog.LogError($"Localization: can't read {Path.GetFileName(file)}: {e.Message}");
                continue;
            }
            if (data is null) continue;
            if (string.IsNullOrEmpty(data.name)) data.name = Path.GetFileNameWithoutExtension(file);
            data.terms = data.terms is null ? new(StringComparer.Ordinal) : new Dictionary<string, string>(data.terms, StringComparer.Ordinal);
            Insert(data);
        }
    }

    /// <summary>Adds a language, or replaces the one of the same name.</summary>
    public static LanguageData AddLanguage(LanguageData data)
    {
        ArgumentException.ThrowIfNullOrEmpty(data.name);
        EnsureLoaded();
        return Insert(data);
    }

    static LanguageData Insert(LanguageData data)
    {
        int i = languages.FindIndex(l => l.name == data.name);
        if (i >= 0)
        {
            if (ReferenceEquals(current, languages[i])) current = data;
            languages[i] = data;
        }
        else languages.Add(data);
        // Stable sort: order first, then the order languages were added.
        var sorted = languages.Select((l, n) => (l, n)).OrderBy(p => p.l.order).ThenBy(p => p.n).Select(p => p.l).ToList();
        languages.Clear();
        languages.AddRange(sorted);
        return data;
    }

    public static LanguageData AddLanguage(string name, string code, int order = 0)
    {
        EnsureLoaded();
        var existing = FindLanguage(name);
        if (existing is not null) { existing.code = code; return existing; }
        return AddLanguage(new LanguageData { name = name, code = code, order = order });
    }

    /// <summary>Adds or replaces one term of a language (the language is made when missing, code empty).</summary>
    public static void AddTerm(string language, string term, string text)
    {
        EnsureLoaded();
        var l = FindLanguage(language) ?? AddLanguage(new LanguageData { name = language, order = int.MaxValue });
        l.terms[term] = text;
    }

    /// <summary>Every language, enabled or not, in order.</summary>
    public static IReadOnlyList<LanguageData> Languages { get { EnsureLoaded(); return languages; } }

    public static LanguageData? FindLanguage(string? name)
    {
        EnsureLoaded();
        if (name is null) return null;
        foreach (var l in languages) if (l.name == name) return l;
        return null;
    }

    /// <summary>Names of the enabled languages, in order.</summary>
    public static List<string> GetAllLanguages()
    {
        EnsureLoaded();
        var list = new List<string>();
        foreach (var l in languages) if (l.enabled) list.Add(l.name);
        return list;
    }

    /// <summary>Codes of the enabled languages, in the order of <see cref="GetAllLanguages"/>.</summary>
    public static List<string> GetAllLanguagesCode()
    {
        EnsureLoaded();
        var list = new List<string>();
        foreach (var l in languages) if (l.enabled) list.Add(l.code);
        return list;
    }

    public static bool HasLanguage(string? name) => FindLanguage(name) is { enabled: true };

    /// <summary>Code of a language by name; empty when unknown.</summary>
    public static string GetLanguageCode(string name) => FindLanguage(name)?.code ?? "";

    /// <summary>
    /// The device language as this package names it: the enabled language whose name or code matches
    /// <see cref="Application.systemLanguage"/>; when none does, the system's own name, which callers
    /// can test with <see cref="HasLanguage"/>.
    /// </summary>
    public static string GetCurrentDeviceLanguage()
    {
        EnsureLoaded();
        string device = Application.systemLanguage ?? "";
        foreach (var l in languages)
            if (l.enabled && (string.Equals(l.name, device, StringComparison.OrdinalIgnoreCase) || (l.code.Length > 0 && string.Equals(l.code, device, StringComparison.OrdinalIgnoreCase))))
                return l.name;
        return device;
    }

    /// <summary>
    /// The current language; until one is set, the device language when enabled, else the first enabled one.
    /// Setting an enabled language that differs from the current one re-localises; unknown names are ignored.
    /// </summary>
    public static string CurrentLanguage
    {
        get => Current()?.name ?? "";
        set => SetLanguageAndCode(value, GetLanguageCode(value), force: false);
    }

    public static string CurrentLanguageCode => Current()?.code ?? "";

    /// <summary>True when the current language is written right to left.</summary>
    public static bool IsRight2Left => Current()?.IsRightToLeft ?? false;

    static LanguageData? Current()
    {
        EnsureLoaded();
        if (current is { enabled: true } && languages.Contains(current)) return current;
        var device = FindLanguage(GetCurrentDeviceLanguage());
        current = device is { enabled: true } ? device : languages.FirstOrDefault(l => l.enabled);
        return current;
    }

    /// <summary>
    /// Makes <paramref name="language"/> current. A code differing from the table's replaces it.
    /// Re-localises when the language changed or <paramref name="force"/> is set. Answers false, changing
    /// nothing, for a language the package doesn't have enabled.
    /// </summary>
    public static bool SetLanguageAndCode(string language, string code, bool force = true)
    {
        var l = FindLanguage(language);
        if (l is not { enabled: true })
        {
            EngineLog.LogWarning($"Localization: language '{language}' is not available");
            return false;
        }
        if (!string.IsNullOrEmpty(code) && l.code != code) l.code = code;
        bool changed = !ReferenceEquals(Current(), l);
        current = l;
        if (changed || force) LocalizeAll();
        return true;
    }

    /// <summary>Tells every listener to re-read its texts.</summary>
    public static void LocalizeAll() => OnLocalizeEvent?.Invoke();

    /// <summary>Value of a "{[NAME]}" parameter used when a lookup applies parameters.</summary>
    public static void SetParameter(string name, string? value)
    {
        if (value is null) parameters.Remove(name); else parameters[name] = value;
    }

    /// <summary>
    /// The text of <paramref name="term"/> in the current language (or <paramref name="overrideLanguage"/>);
    /// null when that language lacks the term or its text is empty: callers choose the fallback.
    /// </summary>
    public static string? GetTranslation(string term, bool fixForRTL = true, int maxLineLengthForRTL = 0, bool ignoreRTLnumbers = true,
        bool applyParameters = false, string? overrideLanguage = null)
        => TryGetTranslation(term, out var text, fixForRTL, maxLineLengthForRTL, ignoreRTLnumbers, applyParameters, overrideLanguage) ? text : null;

    public static bool TryGetTranslation(string term, out string? translation, bool fixForRTL = true, int maxLineLengthForRTL = 0,
        bool ignoreRTLnumbers = true, bool applyParameters = false, string? overrideLanguage = null)
    {
        translation = null;
        if (string.IsNullOrEmpty(term)) return false;
        var l = overrideLanguage is null ? Current() : FindLanguage(overrideLanguage);
        if (l is null || !l.terms.TryGetValue(term, out var text) || string.IsNullOrEmpty(text)) return false;
        if (applyParameters) text = ApplyParameters(text);
        if (fixForRTL && l.IsRightToLeft && RightToLeftFixer is { } fix) text = fix(text, maxLineLengthForRTL, ignoreRTLnumbers);
        translation = text;
        return true;
    }

    static string ApplyParameters(string text)
    {
        if (parameters.Count == 0 || !text.Contains("{[", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text);
        foreach (var (k, v) in parameters) sb.Replace("{[" + k + "]}", v);
        return sb.ToString();
    }

    internal static bool IsRightToLeftCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return false;
        // Asked on every translation, so it compares in place rather than building a lower-cased copy.
        var span = code.AsSpan();
        int dash = span.IndexOfAny('-', '_');
        var lang = dash > 0 ? span[..dash] : span;
        foreach (var rtl in RightToLeftCodes)
            if (lang.Equals(rtl, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] RightToLeftCodes = { "ar", "he", "fa", "ur", "yi", "ps", "sd", "ug", "dv" };
}
