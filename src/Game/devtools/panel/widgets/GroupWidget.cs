/*
 * Folds a set of widgets under a header button by switching the body object on and off. The
 * header's click and SetActive both end in the IsCollapsed setter, which also changes the arrow
 * and asks for a new layout. The layout is redone in a routine at the end of the frame through the
 * section's size fitter, which Initialize looks up.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A collapsible group: its header (the first child) expands and collapses the body that holds nested widgets.</summary>
public class GroupWidget : Widget
{
    public Transform? container;
    public GameObject? groupObject;
    public Button? headerButton;
    public Text? arrow;
    [NonSerializedField] public ContentSizeFitter? sizeFitter;
    [NonSerializedField] public List<Widget> nestedWidgets = new();
    [NonSerializedField] public bool isCollapsed;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        sizeFitter = section.Container?.content?.gameObject.GetComponent<ContentSizeFitter>();
        nestedWidgets = new List<Widget>();
        // isCollapsed is read at the click, so passing it as the new active state flips the group.
        headerButton?.onClick.AddListener(() => SetActive(isCollapsed));
        IsCollapsed = true;
    }

    public bool IsCollapsed
    {
        get => isCollapsed;
        set
        {
            isCollapsed = value;
            groupObject?.SetActive(!value);
            if (arrow is not null) arrow.text = value ? "\u25B6" : "\u25BC";
            RedrawRootLayout();
        }
    }

    public void SetActive(bool state) => IsCollapsed = !state;

    public void AddNestedWidget(params Widget[] widgets)
    {
        foreach (var w in widgets)
        {
            nestedWidgets.Add(w);
            w.GetComponent<RectTransform>()!.SetParent(container, false);
        }
    }

    public void RedrawRootLayout()
    {
        // A routine can't start on an inactive object, so a hidden group skips the redraw.
        if (gameObject.activeInHierarchy) StartRoutine(Redraw());
    }

    IEnumerator Redraw()
    {
        yield return WaitForEndOfFrame.Instance;
        if (sizeFitter is null) yield break;
        // Assigning PreferredSize alone would change nothing when it is already set; passing
        // through Unconstrained makes it a change.
        sizeFitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        sizeFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    public static GroupWidget? Create(DevMenu devMenu, string? label = null, bool isCollapsed = true, GroupWidget? group = null, params Widget[] nestedWidgets)
    {
        var w = devMenu.AddWidget<GroupWidget>(label);
        if (w is null) return null;
        w.IsCollapsed = isCollapsed;
        group?.AddNestedWidget(w);
        w.AddNestedWidget(nestedWidgets);
        return w;
    }
}
