namespace Engine.Localization;

/// <summary>
/// One language of the term tables, as stored in content/Localization/NAME.json:
/// <code>{ "code": "en", "order": 0, "enabled": true, "terms": { "ui/ok": "OK" } }</code>
/// The language name is the file name unless "name" is given.
/// </summary>
public sealed class LanguageData
{
    public string name = "";
    /// <summary>ISO-style code ("en", "ru", "pt-BR").</summary>
    public string code = "";
    /// <summary>Position among the languages; ties keep name order.</summary>
    public int order;
    /// <summary>Disabled languages keep their terms but are not offered or selectable.</summary>
    public bool enabled = true;
    public Dictionary<string, string> terms = new(StringComparer.Ordinal);

    /// <summary>Languages written right to left, by the first part of their code.</summary>
    public bool IsRightToLeft => LocalizationPackage.IsRightToLeftCode(code);

    public override string ToString() => $"{name} ({code})";
}
