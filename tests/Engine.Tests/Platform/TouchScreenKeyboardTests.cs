/*
 * Opens text entries with TouchScreenKeyboard.Open, feeds them characters and keys through
 * InputFeed, and checks the text and status that result. Type and Press run frames after feeding,
 * so the entry has taken the input before the asserts read it.
 */
namespace Engine.Tests.Platform;

public class TouchScreenKeyboardTests : EngineFixture
{
    static void Type(string text) { InputFeed.AddText(text); Runtime.Frame(); }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so that a later press starts from a
    /// released key.
    /// </summary>
    static void Press(Key key)
    {
        InputFeed.SetKey(key, true);
        Runtime.Frame();
        InputFeed.SetKey(key, false);
        Runtime.Frame();
    }

    [Fact]
    public void Typed_characters_append_up_to_the_limit_on_one_line()
    {
        var keyboard = TouchScreenKeyboard.Open("Lab");
        Type("12345678901234567890xyz");
        Assert.Equal(20, keyboard.text.Length);
        // "Lab" uses 3 of the 20 places, so 17 of the typed characters fit and the rest are
        // dropped.
        Assert.Equal("Lab12345678901234567", keyboard.text);
        Assert.True(keyboard.active);
    }

    [Fact]
    public void An_opening_text_longer_than_the_limit_is_cut_and_a_smaller_limit_holds()
    {
        Assert.Equal(20, TouchScreenKeyboard.Open(new string('a', 30)).text.Length);
        var small = TouchScreenKeyboard.Open("", 4);
        Type("abcdef");
        Assert.Equal("abcd", small.text);
        // A limit above the entry's own is held to it.
        Assert.Equal(20, TouchScreenKeyboard.Open("", 100).characterLimit);
    }

    [Fact]
    public void Backspace_removes_enter_finishes_escape_cancels()
    {
        var keyboard = TouchScreenKeyboard.Open("Lab1");
        Press(Key.Backspace);
        Assert.Equal("Lab", keyboard.text);
        Press(Key.Enter);
        Assert.Equal(TouchScreenKeyboard.Status.Done, keyboard.status);
        Assert.False(keyboard.active);
        // A finished entry takes no more text.
        Type("more");
        Assert.Equal("Lab", keyboard.text);

        var other = TouchScreenKeyboard.Open("x");
        Press(Key.Escape);
        Assert.Equal(TouchScreenKeyboard.Status.Canceled, other.status);
    }

    [Fact]
    public void Control_characters_are_dropped_and_a_typed_line_break_finishes()
    {
        var keyboard = TouchScreenKeyboard.Open("");
        // The bell and the tab are dropped without ending the entry. The line break finishes it,
        // so the d after it is lost even though it came in the same frame.
        Type("a\u0007b\tc\nd");
        Assert.Equal("abc", keyboard.text);
        Assert.Equal(TouchScreenKeyboard.Status.Done, keyboard.status);
    }

    [Fact]
    public void Opening_a_second_entry_or_closing_one_stops_it_taking_text()
    {
        var first = TouchScreenKeyboard.Open("");
        var second = TouchScreenKeyboard.Open("");
        Type("ab");
        // Opening the second entry takes the focus from the first, which gets no text and ends as
        // LostFocus, not as Canceled.
        Assert.Equal(("", "ab"), (first.text, second.text));
        Assert.Equal(TouchScreenKeyboard.Status.LostFocus, first.status);
        // Setting active to false closes the entry: it keeps its text, and current becomes null.
        second.active = false;
        Type("cd");
        Assert.Equal("ab", second.text);
        Assert.Null(TouchScreenKeyboard.current);
    }
}
