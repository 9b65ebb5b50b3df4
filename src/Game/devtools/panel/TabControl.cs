/*
 * Builds the tab strip and shows one section's scroll view at a time. Sections go in first through
 * AddSection; Initialize then makes a button for each and selects the starting tab, and a button's
 * click comes back to Select. The sections, buttons and scroll views are matched by index alone,
 * so their order must stay the same.
 */
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>The tab strip and the sections' scroll views; the header names the selected section.</summary>
public class TabControl : Behaviour
{
    public Text? headerText;
    public RectTransform? tabsButtonsContent;
    public RectTransform? tabsContent;
    public TabButton? tabButtonPrototype;
    public ScrollRect? tabRectPrototype;
    [NonSerializedField] public List<Section> sections = new();
    [NonSerializedField] public TabButton[] tabsButtons = Array.Empty<TabButton>();
    [NonSerializedField] public ScrollRect?[] tabs = Array.Empty<ScrollRect?>();

    public void Initialize(int defaultSelectedIndex)
    {
        InitializeTabs();
        Select(defaultSelectedIndex);
    }

    /// <summary>
    /// The new view is only handed out: InitializeTabs later reads it from the section's Container,
    /// which this method does not set.
    /// </summary>
    public void AddSection(Section section, out ScrollRect container)
    {
        sections.Add(section);
        var copy = Instantiate(tabRectPrototype!.gameObject);
        copy.name = "DevSection_" + section.Name.Replace(" ", "");
        copy.GetComponent<RectTransform>()!.SetParent(tabsContent!.transform, false);
        container = copy.GetComponent<ScrollRect>()!;
    }

    public void InitializeTabs()
    {
        tabs = new ScrollRect?[sections.Count];
        var buttons = new List<TabButton>(sections.Count);
        for (int i = 0; i < sections.Count; i++)
        {
            var copy = Instantiate(tabButtonPrototype!.gameObject);
            copy.name = "DevTab_" + sections[i].Name.Replace(" ", "");
            copy.GetComponent<RectTransform>()!.SetParent(tabsButtonsContent!.transform, false);
            var button = copy.GetComponent<TabButton>();
            if (button is null)
            {
                EngineLog.LogError("Button prototype does not contains Button component!");
                break;
            }
            button.transition = Selectable.Transition.None;
            if (button.image is { } image) image.sprite = sections[i].Icon;
            // The loop variable is shared by the click handlers; without this copy each click
            // would pass the final value, sections.Count, which Select ignores.
            int index = i;
            button.onClick.AddListener(() => Select(index));
            buttons.Add(button);
            tabs[i] = sections[i].Container;
        }
        tabsButtons = buttons.ToArray();
    }

    public void Select(int index)
    {
        // An index without a button, such as any index when there are no sections, leaves the
        // current selection as it is.
        if (index >= tabsButtons.Length || index < 0) return;
        foreach (var b in tabsButtons)
        {
            b.interactable = true;
            b.SetButtonSelection(false);
        }
        // The selected tab's button takes no clicks until another tab is selected.
        tabsButtons[index].interactable = false;
        tabsButtons[index].SetButtonSelection(true);
        if (headerText is not null) headerText.text = sections[index].Name;
        foreach (var t in tabs) t?.gameObject.SetActive(false);
        tabs[index]?.gameObject.SetActive(true);
    }
}
