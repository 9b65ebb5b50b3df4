/*
 * Wraps an input field as a panel control whose layout height follows its text. Initialize hooks
 * the end of editing to OnValueChanged and selects the proportional font. LateUpdate then measures
 * the text component and writes the preferred height, remembering the last text and width so that
 * an unchanged field costs little. The properties pass through to the input field and its parts;
 * where one of those is missing, getters return a default and setters do nothing.
 */
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A text field for longer text (information blocks, statistics), proportional or monospaced.</summary>
public class TextFieldWidget : Widget
{
    const float Padding = 30f;

    public InputField? inputField;
    public UiFont? fontMono;
    public UiFont? fontProportioanl;
    [NonSerializedField] public FontStyle fontStyle;
    public event Action<string>? OnValueChanged;

    /// <summary>
    /// No real width is -1, so the first LateUpdate that finds a text and a layout element measures
    /// it.
    /// </summary>
    float fittedFor = -1f;
    string? fittedText;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        // Listeners hear about the text when editing ends, not on each keystroke.
        inputField?.onEndEdit.AddListener(t => OnValueChanged?.Invoke(t));
        fontStyle = FontStyle.Proportional;
        if (inputField?.textComponent is { } t) t.font = fontProportioanl;
    }

    // The field grows with its text, so a block of lines is read whole in the list.
    protected override void LateUpdate()
    {
        if (inputField?.textComponent is not { } t || GetComponent<LayoutElement>() is not { } layout) return;
        float width = t.rectTransform.rect.width;
        // The text is compared by reference, which costs the same for a long block as for a short
        // one; an equal text in a new string is simply measured again.
        if (ReferenceEquals(fittedText, t.text) && fittedFor == width) return;
        fittedText = t.text;
        fittedFor = width;
        float labelHeight = label is null || string.IsNullOrEmpty(label.text) ? 0f : label.rectTransform.rect.height;
        // The text area is at least one and a half font sizes high, so an empty field stays
        // usable. With a label of 40, font size 20 and a text height of 100 the result is 40 + 100
        // + 30 = 170; with a text height of 10 it is 40 + 30 + 30 = 100.
        layout.preferredHeight = labelHeight + MathF.Max(t.fontSize * 1.5f, t.preferredHeight) + Padding;
    }

    public string Text { get => inputField?.text ?? ""; set { if (inputField is not null) inputField.text = value; } }
    public void SetTextWithoutNotify(string text) => inputField?.SetTextWithoutNotify(text);
    public Color TextColor { get => inputField?.textComponent?.color ?? default; set { if (inputField?.textComponent is { } t) t.color = value; } }

    public string? PlaceholderText
    {
        // A placeholder can be a graphic other than Text; it then reads as null, and setting the
        // text is ignored.
        get => inputField?.placeholder is Text t ? t.text : null;
        set { if (inputField?.placeholder is Text t) t.text = value ?? ""; }
    }

    public Color PlaceholderColor
    {
        get => inputField?.placeholder?.color ?? default;
        set { if (inputField?.placeholder is { } p) p.color = value; }
    }

    public UiFont? Font { get => inputField?.textComponent?.font; set { if (inputField?.textComponent is { } t) t.font = value; } }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set
        {
            // The style is remembered even when there is no input field to take the font; a value
            // other than the two below leaves the current font in place.
            fontStyle = value;
            if (value == FontStyle.Monospaced) Font = fontMono;
            else if (value == FontStyle.Proportional) Font = fontProportioanl;
        }
    }

    public int TextSize
    {
        get => inputField?.textComponent?.fontSize ?? 0;
        set
        {
            if (inputField?.textComponent is not { } t) return;
            t.fontSize = value;
            // Best fit picks a size no larger than this maximum, so it moves together with the
            // font size.
            t.resizeTextMaxSize = value;
        }
    }

    public bool TextBestFit
    {
        get => inputField?.textComponent?.resizeTextForBestFit ?? false;
        set { if (inputField?.textComponent is { } t) t.resizeTextForBestFit = value; }
    }

    public bool RichText
    {
        get => inputField?.textComponent?.supportRichText ?? false;
        set { if (inputField?.textComponent is { } t) t.supportRichText = value; }
    }

    /// <summary>
    /// Null arguments leave the new widget as it came, while an empty string is applied. The result
    /// is null when the menu supplies no widget.
    /// </summary>
    public static TextFieldWidget? Create(DevMenu devMenu, string? label = null, string? placeholder = null, string? text = null, Action<string>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<TextFieldWidget>(label);
        if (w is null) return null;
        if (placeholder is not null) w.PlaceholderText = placeholder;
        if (text is not null) w.Text = text;
        if (onValueChangeCallback is not null) w.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
