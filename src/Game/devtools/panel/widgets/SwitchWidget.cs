/*
 * Holds a list of strings and the index of the chosen one, shown as text between two buttons.
 * Clicks and writes to SelectedValue go through the SelectedIndex setter, which stores the index,
 * updates the text and raises the three events. SetOptions and SelectWithoutNotify change the
 * selection without raising them. An index outside the list, such as the -1 used for no selection,
 * gives a null option and blank text.
 */
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>An option switch: left and right buttons step through the options, wrapping at both ends.</summary>
public class SwitchWidget : Widget
{
    public Button? leftButton;
    public Button? rightButton;
    public Text? selectedText;
    public string[] options = Array.Empty<string>();
    [Engine.NonSerializedField] public int current = -1;
    public event Action<int, string?>? OnChanged;
    public event Action<int>? OnIndexChanged;
    public event Action<string?>? OnValueChanged;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        leftButton?.onClick.AddListener(() =>
        {
            // With three options, both index 0 and -1 step back to 2. The Math.Min below pulls an
            // index from beyond the end back to the last option.
            int i = current - 1;
            if (i < 0) i = options.Length - 1;
            SelectedIndex = Math.Min(i, options.Length - 1);
        });
        rightButton?.onClick.AddListener(() =>
        {
            int i = current + 1;
            if (i >= options.Length) i = 0;
            SelectedIndex = i;
        });
    }

    public string[] Options { get => options; set => SetOptions(value); }

    public void SetOptions(string[] values)
    {
        options = values ?? Array.Empty<string>();
        // An old index could point at a different string in the new list, so the selection is
        // dropped, without an event.
        current = -1;
        if (selectedText is not null) selectedText.text = "";
    }

    string? OptionAt(int i) => i >= 0 && i < options.Length ? options[i] : null;

    public int SelectedIndex
    {
        get => current;
        set
        {
            // Stored before the events so that handlers reading SelectedIndex see the new choice.
            // The index isn't range-checked, and the events are raised even if it hasn't changed.
            current = value;
            var option = OptionAt(current);
            if (selectedText is not null) selectedText.text = option ?? "";
            OnChanged?.Invoke(current, option);
            OnValueChanged?.Invoke(option);
            OnIndexChanged?.Invoke(current);
        }
    }

    public string? SelectedValue
    {
        get => OptionAt(current);
        // A string that isn't in the list also gives -1, and with duplicates the first match is
        // selected.
        set => SelectedIndex = value is null ? -1 : Array.IndexOf(options, value);
    }

    public void SelectWithoutNotify(int index)
    {
        current = index;
        if (selectedText is not null) selectedText.text = OptionAt(current) ?? "";
    }

    public string? GetCurrentOption() => OptionAt(current);

    public static SwitchWidget? Create(DevMenu devMenu, string? label = null, Action<int, string?>? onChangeCallback = null, GroupWidget? group = null, params string[]? options)
    {
        var w = devMenu.AddWidget<SwitchWidget>(label);
        if (w is null) return null;
        if (onChangeCallback is not null) w.OnChanged += onChangeCallback;
        // Null or empty options leave the widget's existing list in place.
        if (options is { Length: > 0 }) w.SetOptions(options);
        group?.AddNestedWidget(w);
        return w;
    }
}
