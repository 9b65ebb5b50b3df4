/*
 * Presents a float slider as a whole-number control, cutting off fractions before a value reaches
 * the label or the listeners. Initialize hooks the slider's change event, and through that hook a
 * drag or a write to Value updates the label and raises OnValueChanged. SetValueWithoutNotify goes
 * round the event and so writes the label itself.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

public class SliderIntWidget : Widget
{
    public Slider? slider;
    public Text? minValue;
    public Text? maxValue;
    public Text? sliderValue;
    public event Action<int>? OnValueChanged;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        slider?.onValueChanged.AddListener(v =>
        {
            // Truncation goes towards zero: 3.9 gives 3 and -3.9 gives -3.
            int i = (int)MathF.Truncate(v);
            if (sliderValue is not null) sliderValue.text = i.ToString(CultureInfo.InvariantCulture);
            OnValueChanged?.Invoke(i);
        });
        // Set after the listener is attached, so that a change event raised here also fills the
        // label.
        if (slider is not null) slider.value = MathF.Truncate(slider.minValue);
    }

    public int Value { get => slider is null ? 0 : (int)MathF.Truncate(slider.value); set { if (slider is not null) slider.value = value; } }

    public int MinValue
    {
        get => slider is null ? 0 : (int)slider.minValue;
        set
        {
            if (slider is not null) slider.minValue = value;
            if (minValue is not null) minValue.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int MaxValue
    {
        get => slider is null ? 0 : (int)slider.maxValue;
        set
        {
            if (slider is not null) slider.maxValue = value;
            if (maxValue is not null) maxValue.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetValueWithoutNotify(int v)
    {
        if (slider is null) return;
        // Math.Clamp throws if its lower bound exceeds its upper one, so the limits are put in
        // order first: with a minimum of 10 and a maximum of 0, a v of 12 becomes 10.
        float clamped = Math.Clamp(v, MathF.Min(slider.minValue, slider.maxValue), MathF.Max(slider.minValue, slider.maxValue));
        int i = (int)MathF.Truncate(clamped);
        if (sliderValue is not null) sliderValue.text = i.ToString(CultureInfo.InvariantCulture);
        slider.SetValueWithoutNotify(i);
    }

    public static SliderIntWidget? Create(DevMenu devMenu, string? label = null, int min = 0, int max = 100, int value = 100, Action<int>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<SliderIntWidget>(label);
        if (w is null) return null;
        // The limits go in before the value, so that it is set against the new range; the callback
        // is attached afterwards and doesn't hear of this initial assignment.
        w.MinValue = min;
        w.MaxValue = max;
        w.Value = value;
        if (onValueChangeCallback is not null) w.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
