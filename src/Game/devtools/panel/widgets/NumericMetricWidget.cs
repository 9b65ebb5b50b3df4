/*
 * Shows one value as text, either pushed in through SetValue or pulled from a stored delegate when
 * RedrawUsingDataSource is called. Both paths format through PrepareValue, which uses the
 * invariant culture for numbers.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>One value in a read-only text field.</summary>
public class NumericMetricWidget : Widget
{
    public InputField? inputField;
    [NonSerializedField] public Func<string>? dataSource;

    public string Text { get => inputField?.text ?? ""; set { if (inputField is not null) inputField.text = value; } }

    public static NumericMetricWidget? Create(DevMenu devMenu, string? label, GroupWidget? group)
    {
        var w = devMenu.AddWidget<NumericMetricWidget>(label);
        if (w is null) return null;
        group?.AddNestedWidget(w);
        return w;
    }

    public static NumericMetricWidget? Create<T>(DevMenu devMenu, string? label, GroupWidget? group, Func<T>? source)
    {
        var w = Create(devMenu, label, group);
        if (w is not null && source is not null) w.SetDataSource(source);
        return w;
    }

    /// <summary>
    /// Only stores a closure: the source runs at each redraw, not here, so the text stays as it was
    /// until RedrawUsingDataSource is called.
    /// </summary>
    public void SetDataSource<T>(Func<T> source) => dataSource = () => PrepareValue(source());

    public void SetValue<T>(T value) => Text = PrepareValue(value);

    /// <summary>
    /// The float case must stay above IFormattable, which float also implements: 1.256f gives
    /// "1.26" and 2f gives "2", while a double takes the second case and isn't rounded to two
    /// decimals.
    /// </summary>
    public string PrepareValue<T>(T value) => value switch
    {
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        null => "",
        _ => value.ToString() ?? "",
    };

    public void RedrawUsingDataSource()
    {
        if (dataSource is null)
        {
            EngineLog.LogWarning(ChartWidget.NoDataSourceWarning, this);
            return;
        }
        Text = dataSource();
    }
}
