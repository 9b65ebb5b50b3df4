/*
 * Watches a dropdown's child count to tell when its list is open, and combines that with the item
 * toggles to decide whether a pick was made. Initialize must run first, since it records the child
 * count of the closed dropdown and attaches the handlers. Update then raises OnOpened or OnClosed,
 * which lead to ScrollToSelected and ReportSelection. The selected index comes from OnValueChanged
 * or from counting the toggle calls that arrive before the opening is noticed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// A dropdown that reports its list opening and closing (seen as an extra child of the dropdown) and the pick made
/// in it, once the list has gone; an opened list scrolls to the selected item.
/// </summary>
public class DropdownWidget : Widget
{
    public Dropdown? dropdown;
    [NonSerializedField] public Transform? dropdownTransform;
    [NonSerializedField] public int childCount;
    [NonSerializedField] public int toggleChangedInvokesCount = -1;
    [NonSerializedField] public bool isSelected;
    [NonSerializedField] public int selectedIndex;
    public event Action<int>? OnValueChanged;
    public event Action? OnOpened;
    public event Action<int>? OnSelected;
    public event Action? OnClosed;

    public bool IsListShown { get; private set; }
    public bool IsOpenedOnSelectedItem { get; set; } = true;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (dropdown is null) return;
        dropdownTransform = dropdown.transform;
        childCount = dropdownTransform.childCount;
        dropdown.onValueChanged.AddListener(i => OnValueChanged?.Invoke(i));
        dropdown.onItemToggleChanged = OnToggleValueChanged;
        OnValueChanged += i => selectedIndex = i;
        OnOpened += ScrollToSelected;
        OnClosed += ReportSelection;
    }

    protected override void Update()
    {
        if (dropdownTransform is null) return;
        int now = dropdownTransform.childCount;
        if (!IsListShown && now != childCount)
        {
            IsListShown = true;
            OnOpened?.Invoke();
        }
        else if (IsListShown && now == childCount)
        {
            IsListShown = false;
            OnClosed?.Invoke();
        }
    }

    /// <summary>
    /// Calls that come before Update notices the list are counted from -1, and the count at the
    /// call that is on becomes selectedIndex. With calls false, false, true the counter stands at
    /// -1, 0, 1, so selectedIndex becomes 1. A call while the list is shown marks a pick instead,
    /// even if no value change follows.
    /// </summary>
    public void OnToggleValueChanged(bool value)
    {
        isSelected = IsListShown;
        if (!IsListShown && value) selectedIndex = toggleChangedInvokesCount;
        toggleChangedInvokesCount++;
    }

    void ReportSelection()
    {
        if (isSelected) OnSelected?.Invoke(selectedIndex);
        // Starts the count over for the next opening of the list.
        toggleChangedInvokesCount = -1;
    }

    void ScrollToSelected()
    {
        if (!IsOpenedOnSelectedItem || dropdown is null || dropdownTransform is null) return;
        int value = dropdown.value;
        if (value < 0 || value >= dropdown.options.Count || childCount >= dropdownTransform.childCount) return;
        var list = dropdownTransform.GetChild(childCount);
        var listRect = list.gameObject.GetComponent<RectTransform>();
        var content = list.gameObject.GetComponent<ScrollRect>()?.content;
        if (listRect is null || content is null || value + 1 >= content.childCount) return;
        // Layout has to be current before the rectangles below are read.
        Canvas.ForceUpdateCanvases();
        float h = listRect.rect.height;
        // Child 0 of the content is passed over, so option 3 is child 4.
        var item = content.GetChild(value + 1).gameObject.GetComponent<RectTransform>()!;
        float c = item.GetBoundsIn(content).center.Y;
        // Centres the item within the scroll range: with a list 200 high, content 1000 high and c
        // = -500, y is 400; c = -50 gives 0 and c = -980 gives 800.
        float y = MathF.Min(MathF.Max(-c - h / 2f, 0f), content.rect.height - h);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }

    public void SetOptions(string[] options)
    {
        if (dropdown is null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(new List<string>(options));
    }

    public int SelectedIndex { get => dropdown?.value ?? 0; set { if (dropdown is not null) dropdown.value = value; } }

    public string? SelectedValue
    {
        get
        {
            if (dropdown is null || dropdown.options.Count == 0) return null;
            int v = dropdown.value;
            return v >= 0 && v < dropdown.options.Count ? dropdown.options[v].text : null;
        }
    }

    public void SelectWithoutNotify(int index) => dropdown?.SetValueWithoutNotify(index);

    public static DropdownWidget? Create(DevMenu devMenu, string? label = null, Action<int>? onValueSelectedCallback = null, GroupWidget? group = null, List<string>? options = null)
    {
        var w = devMenu.AddWidget<DropdownWidget>(label);
        if (w is null) return null;
        // The callback follows OnSelected, so it runs when the list closes after a pick, not on
        // each value change.
        if (onValueSelectedCallback is not null) w.OnSelected += onValueSelectedCallback;
        group?.AddNestedWidget(w);
        if (options is not null) w.SetOptions(options.ToArray());
        return w;
    }
}
