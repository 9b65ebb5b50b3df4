/*
 * Keeps a boolean and shows it by activating one of two indicator objects. A click goes through
 * Toggle to the Value setter, which stores the state, repaints and raises OnValueChanged, in that
 * order; SetValueWithoutNotify does the same without the event.
 */
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>An on/off switch.</summary>
public class TumblerWidget : Widget
{
    public Button? button;
    public Image? background;
    public Image? indicatorOn;
    public Image? indicatorOff;
    [NonSerializedField] public bool isOn;
    public event Action<bool>? OnValueChanged;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        // Painting here makes the indicators agree with isOn before the first click, whatever
        // state the prototype had.
        Paint();
        button?.onClick.AddListener(Toggle);
    }

    void Paint()
    {
        indicatorOn?.gameObject.SetActive(isOn);
        indicatorOff?.gameObject.SetActive(!isOn);
    }

    public bool Value
    {
        get => isOn;
        // There is no check for an equal value: assigning the current state again still raises the
        // event. Listeners run after the repaint and already see the new state.
        set
        {
            isOn = value;
            Paint();
            OnValueChanged?.Invoke(isOn);
        }
    }

    public void SetValueWithoutNotify(bool value)
    {
        isOn = value;
        Paint();
    }

    public void SetEnabled(bool value) => Value = value;
    public void Toggle() => Value = !isOn;

    public Color ColorOn { get => indicatorOn?.color ?? default; set { if (indicatorOn is not null) indicatorOn.color = value; } }
    public Color ColorOff { get => indicatorOff?.color ?? default; set { if (indicatorOff is not null) indicatorOff.color = value; } }
    public Color ColorBackground { get => background?.color ?? default; set { if (background is not null) background.color = value; } }

    public static TumblerWidget? Create(DevMenu devMenu, string? label = null, bool value = false, Action<bool>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<TumblerWidget>(label);
        if (w is null) return null;
        // The starting value is set silently and before the callback is attached, so creating a
        // switch does not report a change.
        w.SetValueWithoutNotify(value);
        if (onValueChangeCallback is not null) w.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(w);
        return w;
    }
}
