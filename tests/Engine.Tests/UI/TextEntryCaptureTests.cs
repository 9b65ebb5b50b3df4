/*
 * Checks who receives keys and text while an input field has focus. Each test feeds raw input
 * through InputFeed, runs a frame to deliver it, then reads the Input state or the field's text.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextEntryCaptureTests : UiFixture
{
    InputField Field(InputField.LineType lineType = InputField.LineType.SingleLine)
    {
        var f = Widget<InputField>("Field", Canvas.transform, new Vector2(300, 40));
        f.textComponent = Widget<Text>("Text", f.transform, new Vector2(300, 40));
        f.lineType = lineType;
        return f;
    }

    [Fact]
    public void Keys_reach_no_one_but_the_field_while_it_types_and_modifiers_still_do()
    {
        var field = Field();
        Runtime.Frame();
        field.ActivateInputField();
        // The held key and the typed character are separate feeds: the first is hidden from Input,
        // the second still lands in the field.
        InputFeed.SetKey(Key.W, true);
        InputFeed.SetKey(Key.LeftAlt, true);
        InputFeed.AddText("w");
        Runtime.Frame();

        Assert.True(Input.isTextEntryActive);
        Assert.False(Input.GetKey(Key.W));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.True(Input.GetKey(Key.LeftAlt));
        Assert.Equal("w", field.text);

        field.DeactivateInputField();
        Runtime.Frame();
        // W was never released, so it reads as held again once the field lets go.
        Assert.True(Input.GetKey(Key.W));
    }

    [Fact]
    public void Enter_and_Tab_go_through_a_multi_line_fields_validation_which_may_refuse_them()
    {
        var field = Field(InputField.LineType.MultiLineNewline);
        var offered = new List<char>();
        // Returning '\0' drops the offered character, so the newline is refused and the tab kept,
        // giving "ab\t".
        field.onValidateInput = (_, _, c) => { offered.Add(c); return c == '\n' ? '\0' : c; };
        Runtime.Frame();
        field.ActivateInputField();
        InputFeed.AddText("ab");
        Runtime.Frame();
        InputFeed.SetKey(Key.Enter, true);
        Runtime.Frame();
        InputFeed.SetKey(Key.Enter, false);
        InputFeed.SetKey(Key.Tab, true);
        Runtime.Frame();

        Assert.Equal(['a', 'b', '\n', '\t'], offered);
        Assert.Equal("ab\t", field.text);
        Assert.True(field.isFocused);
    }
}
