/*
 * Checks NameValidator, which returns a bool and, through its out argument, a message key starting
 * with "ui/". A refusal adds its reason to that prefix, and an accepted name leaves the prefix
 * bare.
 */
using _Game.Scripts.Utility;

namespace Game.Tests.Core.Utils;

public class NameValidatorTests
{
    static readonly string[] Taken = { "Castle", "Lab2" };

    [Theory]
    [InlineData(null, "ui/empty_name_lockey")]
    [InlineData("", "ui/empty_name_lockey")]
    [InlineData("   \t", "ui/empty_name_lockey")]
    [InlineData("\u200B\u200C\u200D", "ui/shortname_lockey")]
    [InlineData("a", "ui/shortname_lockey")]
    [InlineData("a\uFEFF", "ui/shortname_lockey")]
    [InlineData("abcdefghijabcdefghijk", "ui/longname_lockey")]
    [InlineData("Save 1", "ui/forbidden_symbols_lockey")]
    [InlineData("save_1", "ui/forbidden_symbols_lockey")]
    [InlineData("Café", "ui/forbidden_symbols_lockey")]
    [InlineData("Castle", "ui/name_are_using_lockey")]
    [InlineData("Cas\u200Btle", "ui/name_are_using_lockey")]
    public void Refusals_name_their_reason(string? name, string expected)
    {
        Assert.False(NameValidator.IsValidName(name, Taken, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Lengths 2 and 20 are both allowed, and a joiner between twenty letters is not counted. The
    /// duplicate check minds case, so "castle" passes beside "Castle".
    /// </summary>
    [Theory]
    [InlineData("ab")]
    [InlineData("abcdefghijabcdefghij")]
    [InlineData("abcdefghij\u200Dabcdefghij")]
    [InlineData("castle")]
    [InlineData("Замок1")]
    [InlineData("ЁжикЁё")]
    public void Accepted_names_leave_the_bare_prefix(string name)
    {
        var original = name;
        Assert.True(NameValidator.IsValidName(name, Taken, out var error));
        Assert.Equal("ui/", error);
        Assert.Equal(original, name);
    }
}
