/*
 * Joins a colour picker and an alpha slider into one panel row and passes the picker's changes on
 * through OnColorChanged. Initialize does the wiring: slider moves write the picker's alpha
 * channel, and picker changes reach the subscribers. Create builds the row in a menu and attaches
 * the caller's callback.
 */
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A colour picker with its alpha slider.</summary>
public class ColorWidget : Widget
{
    public ColorPicker? colorPicker;
    public SliderWidget? alphaSlider;
    public event Action<Color>? OnColorChanged;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (alphaSlider is not null)
        {
            alphaSlider.Initialize(section);
            alphaSlider.Label = "Alpha";
            alphaSlider.MinValue = 0f;
            alphaSlider.MaxValue = 1f;
            // The slider is set to 1 before its handler is attached, so this assignment doesn't
            // reach the picker.
            alphaSlider.Value = 1f;
            alphaSlider.OnValueChanged += a => colorPicker?.AssignColor(ColorPicker.Channel.A, a);
        }
        colorPicker?.onColorChanged.AddListener(c => OnColorChanged?.Invoke(c));
        if (colorPicker is not null) colorPicker.CurrentColor = new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>
    /// Without a picker this reads as the default colour, and writes do nothing.
    /// </summary>
    public Color CurrentColor
    {
        get => colorPicker?.CurrentColor ?? default;
        set { if (colorPicker is not null) colorPicker.CurrentColor = value; }
    }

    public static ColorWidget? Create(DevMenu devMenu, string? label = null, Action<Color>? onColorChangeCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<ColorWidget>(label);
        if (w is null) return null;
        if (onColorChangeCallback is not null) w.OnColorChanged += onColorChangeCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
