/*
 * Wraps a float slider with labels for its limits and its current value. Initialize subscribes to
 * the slider's change event, and that handler refreshes the value label and passes the number on
 * through OnValueChanged. Writes to Value rely on this handler, while SetValueWithoutNotify
 * updates the label directly and leaves listeners out.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

public class SliderWidget : Widget
{
    public Slider? slider;
    public Text? minValue;
    public Text? maxValue;
    public Text? sliderValue;
    public event Action<float>? OnValueChanged;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        slider?.onValueChanged.AddListener(v =>
        {
            // Rounding affects the label only: 0.126 is shown as "0.13", but listeners receive the
            // unrounded v.
            if (sliderValue is not null) sliderValue.text = v.ToString("0.00", CultureInfo.InvariantCulture);
            OnValueChanged?.Invoke(v);
        });
        if (slider is not null) slider.value = slider.minValue;
    }

    public float Value { get => slider?.value ?? 0f; set { if (slider is not null) slider.value = value; } }

    public float MinValue
    {
        get => slider?.minValue ?? 0f;
        set
        {
            if (slider is not null) slider.minValue = value;
            // The limit labels use the general number format, not the fixed two decimals of the
            // value label, so 1 reads "1" and not "1.00".
            if (minValue is not null) minValue.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public float MaxValue
    {
        get => slider?.maxValue ?? 0f;
        set
        {
            if (slider is not null) slider.maxValue = value;
            if (maxValue is not null) maxValue.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        if (slider is null) return;
        // Ordering the limits first keeps Math.Clamp from throwing on a reversed range: with a
        // minimum of 1 and a maximum of 0, a v of 1.5 becomes 1.
        v = Math.Clamp(v, MathF.Min(slider.minValue, slider.maxValue), MathF.Max(slider.minValue, slider.maxValue));
        if (sliderValue is not null) sliderValue.text = v.ToString("0.00", CultureInfo.InvariantCulture);
        slider.SetValueWithoutNotify(v);
    }

    public static SliderWidget? Create(DevMenu devMenu, string? label = null, float min = 0f, float max = 1f, float value = 1f, Action<float>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<SliderWidget>(label);
        if (w is null) return null;
        // Range first, then value, then callback: the value is set against the final limits, and
        // the caller isn't notified of its own starting value.
        w.MinValue = min;
        w.MaxValue = max;
        w.Value = value;
        if (onValueChangeCallback is not null) w.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
