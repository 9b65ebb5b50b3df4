/*
 * Keeps row objects only for the log entries near the viewport. Callers and scrolling just set
 * flags; LateUpdate then runs Refresh, which works out the range of rows in view, returns the
 * others to the manager's pool and places the missing ones. At most one row is expanded, and its
 * extra height shifts the rows below it and lengthens the content. Initialize must supply the
 * manager and both lists before anything is laid out.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// The log list: rows exist only for the entries in view and are handed back to the log view's pool as they leave
/// it. Changes are gathered and shown once a frame. A click expands a row (its stack trace shows) or folds it.
/// </summary>
public class DebugLogRecycledListView : Behaviour
{
    public RectTransform? transformComponent;
    public RectTransform? viewportTransform;
    public ScrollRect? scrollRect;
    public Color logItemNormalColor1 = new(0.25f, 0.25f, 0.25f, 1f);
    public Color logItemNormalColor2 = new(0.2f, 0.2f, 0.2f, 1f);
    public Color logItemSelectedColor = new(0.4f, 0.4f, 0.6f, 1f);

    [NonSerializedField] public LogsWidget? manager;
    [NonSerializedField] public List<DebugLogEntry>? collapsedLogEntries;
    /// <summary>
    /// Positions in collapsedLogEntries, in display order. Row indices in this class, the selected
    /// one included, are positions in this list, not in the entries.
    /// </summary>
    [NonSerializedField] public List<int>? indicesOfEntriesToShow;
    [NonSerializedField] public float logItemHeight = 100f;
    [NonSerializedField] public int indexOfSelectedLogEntry = -1;
    /// <summary>
    /// The height an expanded row has beyond logItemHeight, or 0 while none is expanded.
    /// </summary>
    [NonSerializedField] public float heightOfSelectedLogEntry;
    readonly Dictionary<int, DebugLogItem> visibleLogItems = new();
    readonly List<int> leaving = new();
    int currentTopIndex = -1, currentBottomIndex = -1;
    /// <summary>
    /// dirty asks for a layout pass; rebuild makes that pass also refill the rows already in view;
    /// countsChanged rewrites only the repeat counts.
    /// </summary>
    bool dirty = true, rebuild = true, countsChanged;

    public bool IsCollapsed { get; private set; }

    public void Initialize(LogsWidget logManager, List<DebugLogEntry> entries, List<int> indices, float itemHeight)
    {
        manager = logManager;
        // The lists are shared with the caller, not copied, so after changing them it has to call
        // OnLogEntriesUpdated for the rows to follow.
        collapsedLogEntries = entries;
        indicesOfEntriesToShow = indices;
        logItemHeight = itemHeight;
        scrollRect?.onValueChanged.AddListener(_ => dirty = true);
    }

    public void SetCollapseMode(bool collapse)
    {
        IsCollapsed = collapse;
        foreach (var row in visibleLogItems.Values) row.ShowCount();
    }

    public void OnLogEntriesUpdated(bool updateAllVisibleItemContents)
    {
        dirty = true;
        // Without this, a row in view whose index stays in range keeps its old entry, which is
        // enough when lines are only appended.
        if (updateAllVisibleItemContents) rebuild = true;
    }

    // A repeat only marks the counts: a row in view writes its number once a frame, not once a repeat.
    public void OnCollapsedLogEntryAtIndexUpdated(int index)
    {
        // A row out of view needs no mark, as it reads the count from its entry when it is next
        // placed.
        if (visibleLogItems.ContainsKey(index)) countsChanged = true;
    }

    public void OnViewportWidthChanged() => dirty = true;
    public void OnViewportHeightChanged() => dirty = true;

    public void DeselectSelectedLogItem()
    {
        indexOfSelectedLogEntry = -1;
        rebuild = dirty = true;
    }

    /// <summary>Selects the row at <paramref name="index"/> (of the shown rows) and scrolls it into view.</summary>
    public void SelectAndFocusOnLogItemAtIndex(int index)
    {
        if (indicesOfEntriesToShow is null || index < 0 || index >= indicesOfEntriesToShow.Count) return;
        indexOfSelectedLogEntry = index;
        rebuild = dirty = true;
        // Laid out at once, because the scroll position below depends on the content height with
        // the expanded row included.
        Refresh();
        if (scrollRect is not null && viewportTransform is not null)
        {
            float total = ContentHeight(), view = viewportTransform.rect.height;
            // Position 1 is the top and 0 the bottom. With 20 rows of 100, one expanded by 300,
            // and a view of 500, row 9 gives 1 - 900 / 1800 = 0.5; row 19 would fall below 0 and
            // is clamped to the bottom.
            if (total > view) scrollRect.verticalNormalizedPosition = MathUtil.Clamp01(1f - (index * logItemHeight) / (total - view));
        }
    }

    public void OnLogItemClicked(DebugLogItem item)
    {
        indexOfSelectedLogEntry = indexOfSelectedLogEntry == item.Index ? -1 : item.Index;
        rebuild = dirty = true;
        manager?.ValidateScrollPosition();
    }

    float ContentHeight() => (indicesOfEntriesToShow?.Count ?? 0) * logItemHeight + (indexOfSelectedLogEntry >= 0 ? heightOfSelectedLogEntry : 0f);

    protected override void LateUpdate()
    {
        if (dirty) Refresh();
        if (countsChanged)
        {
            countsChanged = false;
            foreach (var row in visibleLogItems.Values) row.ShowCount();
        }
    }

    /// <summary>Lays the rows in view out now.</summary>
    public void Refresh()
    {
        dirty = false;
        if (indicesOfEntriesToShow is null || collapsedLogEntries is null || manager is null || transformComponent is null || viewportTransform is null) return;
        heightOfSelectedLogEntry = indexOfSelectedLogEntry >= 0 ? logItemHeight * 3f : 0f;
        float height = ContentHeight();
        if (transformComponent.sizeDelta.Y != height) transformComponent.sizeDelta = new Vector2(transformComponent.sizeDelta.X, height);

        float top = transformComponent.anchoredPosition.Y, view = viewportTransform.rect.height;
        int count = indicesOfEntriesToShow.Count;
        // One spare row is kept on each side. With rows of 100, a top of 250 and a view of 500,
        // first is 2 - 1 = 1 and last is 8 + 1 = 9. An empty list gives 0 and -1, so every row
        // leaves and none is placed.
        int first = Math.Clamp((int)MathF.Floor(top / logItemHeight) - 1, 0, Math.Max(0, count - 1));
        int last = count == 0 ? -1 : Math.Clamp((int)MathF.Ceiling((top + view) / logItemHeight) + 1, 0, count - 1);

        leaving.Clear();
        foreach (var (i, row) in visibleLogItems)
            if (i < first || i > last || rebuild) leaving.Add(i);
        // Rows go back to the pool before the loop below asks for new ones, so the same objects
        // can serve again in this pass.
        foreach (var i in leaving)
        {
            manager.PoolUnusedLogItem(visibleLogItems[i]);
            visibleLogItems.Remove(i);
        }
        for (int i = first; i <= last; i++)
        {
            if (visibleLogItems.ContainsKey(i)) continue;
            var row = manager.PopLogItemFromThePool();
            var entry = collapsedLogEntries[indicesOfEntriesToShow[i]];
            bool selected = i == indexOfSelectedLogEntry;
            row.SetContent(entry, i, selected);
            // Rows hang downwards from the top, so y is negative. With rows of 100 and row 3
            // expanded by 300, row 5 sits at -500 - 300 = -800, while rows 0 to 3 keep their plain
            // positions.
            float y = -i * logItemHeight - (indexOfSelectedLogEntry >= 0 && i > indexOfSelectedLogEntry ? heightOfSelectedLogEntry : 0f);
            var rt = row.transformComponent!;
            rt.anchoredPosition = new Vector2(0f, y);
            rt.sizeDelta = new Vector2(0f, selected ? logItemHeight + heightOfSelectedLogEntry : logItemHeight);
            if (row.imageComponent is not null) row.imageComponent.color = selected ? logItemSelectedColor : i % 2 == 0 ? logItemNormalColor1 : logItemNormalColor2;
            visibleLogItems[i] = row;
        }
        currentTopIndex = first;
        currentBottomIndex = last;
        // Cleared only after a full pass: a Refresh that returned early for a missing reference
        // leaves the request standing.
        rebuild = false;
    }

    /// <summary>How many rows exist now (only those in view).</summary>
    public int VisibleRowCount => visibleLogItems.Count;
    public IEnumerable<DebugLogItem> VisibleRows => visibleLogItems.Values;
}
