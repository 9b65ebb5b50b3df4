/*
 * Shows one log entry in a row object that is reused for different entries as the list scrolls.
 * The list view calls SetContent whenever it places the row, and ShowCount alone when only the
 * repeat count or the collapse mode changes. A click goes back to the list view, which decides
 * what is expanded.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>One row of the log list: kind icon, message (with its stack trace while expanded) and the count while collapsing.</summary>
public class DebugLogItem : Behaviour, IPointerClickHandler
{
    public RectTransform? transformComponent;
    public Image? imageComponent;
    public Text? logText;
    public Image? logTypeImage;
    public GameObject? logCountParent;
    public Text? logCountText;
    [NonSerializedField] public DebugLogRecycledListView? listView;
    [NonSerializedField] public DebugLogEntry? Entry;
    [NonSerializedField] public int Index = -1;
    [NonSerializedField] public bool IsExpanded;
    int shownCount = -1;

    public void Initialize(DebugLogRecycledListView view)
    {
        listView = view;
        transformComponent ??= GetComponent<RectTransform>();
    }

    public void SetContent(DebugLogEntry entry, int index, bool expanded)
    {
        // Setting the text is skipped when a reused row gets the same entry object in the same
        // state.
        bool changed = !ReferenceEquals(Entry, entry) || expanded != IsExpanded;
        Entry = entry;
        Index = index;
        IsExpanded = expanded;
        if (changed && logText is not null)
            logText.text = expanded && !string.IsNullOrEmpty(entry.stackTrace) ? entry.logString + "\n" + entry.stackTrace : entry.logString;
        if (logTypeImage is not null) logTypeImage.sprite = entry.logTypeSpriteRepresentation;
        ShowCount();
    }

    public void ShowCount()
    {
        if (Entry is null) return;
        bool collapsed = listView?.IsCollapsed ?? false;
        logCountParent?.SetActive(collapsed);
        // The number is turned into text only when it differs from the last one written; -1 at the
        // start makes the first count show.
        if (collapsed && shownCount != Entry.count && logCountText is not null)
        {
            shownCount = Entry.count;
            logCountText.text = Entry.count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => listView?.OnLogItemClicked(this);
}
