/*
 * Wraps an input field as a panel row, with access to its text, placeholder and colours.
 * Initialize forwards the field's end of editing to OnValueChanged, and Create builds the row and
 * applies the optional arguments. Without a field, reads give an empty, null or default value and
 * writes do nothing.
 */
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A one-line text input; it reports the text when editing ends.</summary>
public class InputWidget : Widget
{
    public InputField? inputField;
    public event Action<string>? OnValueChanged;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        inputField?.onEndEdit.AddListener(t => OnValueChanged?.Invoke(t));
    }

    public string Text { get => inputField?.text ?? ""; set { if (inputField is not null) inputField.text = value; } }
    public void SetTextWithoutNotify(string text) => inputField?.SetTextWithoutNotify(text);
    public Color TextColor { get => inputField?.textComponent?.color ?? default; set { if (inputField?.textComponent is { } t) t.color = value; } }

    /// <summary>
    /// Works only when the placeholder graphic is a Text; otherwise it reads null and ignores
    /// writes. A null written to it becomes an empty string.
    /// </summary>
    public string? PlaceholderText
    {
        get => inputField?.placeholder is Text t ? t.text : null;
        set { if (inputField?.placeholder is Text t) t.text = value ?? ""; }
    }

    public Color PlaceholderColor
    {
        get => inputField?.placeholder?.color ?? default;
        set { if (inputField?.placeholder is { } p) p.color = value; }
    }

    public static InputWidget? Create(DevMenu devMenu, string? label = null, string? placeholder = null, string? text = null, Action<string>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<InputWidget>(label);
        if (w is null) return null;
        if (placeholder is not null) w.PlaceholderText = placeholder;
        // The text is set before the callback is attached, so the initial value isn't reported to
        // it.
        if (text is not null) w.Text = text;
        if (onValueChangeCallback is not null) w.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
