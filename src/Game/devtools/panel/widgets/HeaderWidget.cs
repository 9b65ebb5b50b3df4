namespace Tespa.DevPanel;

/// <summary>A line of heading text: the label only.</summary>
public class HeaderWidget : Widget
{
    public static HeaderWidget? Create(DevMenu devMenu, string? label = null, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<HeaderWidget>(label);
        if (w is null) return null;
        group?.AddNestedWidget(w);
        return w;
    }
}
