using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>An input script line that cannot be read; the run must not start. The line is shown escaped, never raw.</summary>
public sealed class InputScriptException(string source, int line, string reason, string text)
    : Exception($"{source} line {line}: {Escape(reason)}: \"{Escape(text)}\"")
{
    public int Line { get; } = line;

    /// <summary>Control and invisible formatting characters as escapes, so a bad line can't drive the terminal it is shown on.</summary>
    public static string Escape(string s)
    {
        StringBuilder? b = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            var cat = char.GetUnicodeCategory(c);
            bool plain = c != '\\' && cat is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);
            // A well-formed surrogate pair is a printable character beyond the basic plane.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                b?.Append(c).Append(s[i + 1]);
                i++;
                continue;
            }
            if (plain) { b?.Append(c); continue; }
            b ??= new StringBuilder(s.Length + 8).Append(s, 0, i);
            b.Append(c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\r' => "\\r",
                '\n' => "\\n",
                '\0' => "\\0",
                _ => c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}",
            });
        }
        return b?.ToString() ?? s;
    }
}
