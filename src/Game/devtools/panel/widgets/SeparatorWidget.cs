/*
 * Adds a spacing row to the panel, with an optional label and two line images that are shown or
 * hidden together.
 */
using Engine.UI;

namespace Tespa.DevPanel;

public class SeparatorWidget : Widget
{
    public RectTransform? ownRect;
    public Image? lineL;
    public Image? lineR;
    public bool isLinesVisible = true;

    public float Space
    {
        get => ownRect?.rect.height ?? 0f;
        // The height goes both to the LayoutElement, if there is one, for a parent layout that
        // reads it, and to the rectangle itself, which is what the getter reads back.
        set
        {
            if (GetComponent<LayoutElement>() is { } layout)
            {
                layout.minHeight = value;
                layout.preferredHeight = value;
            }
            ownRect?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, value);
        }
    }

    public bool IsLinesVisible
    {
        get => isLinesVisible;
        set
        {
            isLinesVisible = value;
            lineL?.gameObject.SetActive(value);
            lineR?.gameObject.SetActive(value);
        }
    }

    public static SeparatorWidget? Create(DevMenu devMenu, string? label = null, float? space = null, bool isLinesVisible = true, GroupWidget? group = null)
    {
        var w = devMenu.AddWidget<SeparatorWidget>(label);
        if (w is null) return null;
        // A null space keeps the height the widget came with, whereas 0 is applied as a real
        // height.
        if (space is { } s) w.Space = s;
        group?.AddNestedWidget(w);
        w.IsLinesVisible = isLinesVisible;
        return w;
    }
}
