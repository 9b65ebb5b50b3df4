/*
 * Runs a fixed series of checks on a name and stops at the first that fails, so one key is
 * reported even when several rules are broken.
 */
using System.Text.RegularExpressions;

namespace _Game.Scripts.Utility;

/// <summary>Checks user-given save names; a refusal answers a localisation key under "ui/".</summary>
public static class NameValidator
{
    public const string EmptyNameLocKey = "empty_name_lockey";
    public const string NameIsTooLongLocKey = "longname_lockey";
    public const string NameIsTooShortLocKey = "shortname_lockey";
    public const string ForbiddenSymbolsLocKey = "forbidden_symbols_lockey";
    public const string IsNameAreUsing = "name_are_using_lockey";

    const int MinLength = 2;
    const int MaxLength = 20;

    static readonly Regex ZeroWidth = new("[\u200B-\u200D\uFEFF]");
    /// <summary>
    /// The letters ё and Ё lie outside the а-я and А-Я ranges, so they are listed separately;
    /// spaces and punctuation are refused.
    /// </summary>
    static readonly Regex Allowed = new("^[a-zA-Zа-яА-ЯёЁ0-9]+$");

    public static bool IsValidName(string? name, IEnumerable<string>? otherNames, out string errorMessage)
    {
        errorMessage = "ui/";
        if (string.IsNullOrWhiteSpace(name))
        {
            errorMessage += EmptyNameLocKey;
            return false;
        }
        // Works on a cleaned copy; the caller's text stays as it was.
        var cleaned = ZeroWidth.Replace(name, "");
        // Lengths are measured after cleaning: a name made only of zero-width characters passes
        // the blank test, becomes empty and is refused here as too short.
        if (cleaned.Length < MinLength)
        {
            errorMessage += NameIsTooShortLocKey;
            return false;
        }
        if (cleaned.Length > MaxLength)
        {
            errorMessage += NameIsTooLongLocKey;
            return false;
        }
        if (!Allowed.IsMatch(cleaned))
        {
            errorMessage += ForbiddenSymbolsLocKey;
            return false;
        }
        // Case matters, so "Anna" and "anna" are different names; a null list skips the check.
        if (otherNames is not null && otherNames.Contains(cleaned, StringComparer.Ordinal))
        {
            errorMessage += IsNameAreUsing;
            return false;
        }
        return true;
    }
}
