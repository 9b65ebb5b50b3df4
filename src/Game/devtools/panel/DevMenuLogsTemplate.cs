/*
 * Lays out the log console in code as one prototype that panel sections copy. Build creates the
 * root row with its LogsWidget, then the window with top bar, list, command line and resize
 * handle, and beside the window the suggestion template, the row template and the popup. Each
 * finished part is stored in a field of LogsWidget, so a part left unassigned is unknown to the
 * widget. The helpers before Build each make one kind of piece: a rectangle, a button, a coloured
 * sprite or an input field.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>The log console's prototype: its window, list, counters, filters, search bar, command line and popup.</summary>
internal static class DevMenuLogsTemplate
{
    const int TextSize = DevMenuTemplate.TextSize;
    /// <summary>
    /// Bar sizes both the top bar and the command strip, so changing it also moves the list, the
    /// lower search slot and the suggestions.
    /// </summary>
    const float Bar = 120f, RowHeight = 100f;
    static readonly Color Back = new(0.12f, 0.12f, 0.13f, 0.96f);
    static readonly Color Field = new(0.08f, 0.08f, 0.09f, 1f);
    static readonly Color Face = new(0.3f, 0.3f, 0.3f, 1f);

    static Text AddText(RectTransform rt, string text, int size, TextAnchor a) => DevMenuTemplate.AddText(rt, text, size, a);

    /// <summary>
    /// The pivot is set last, which makes pos the position of that pivot: a top pivot with a zero
    /// position hangs the rectangle from its anchor's top edge.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 min, Vector2 max, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var rt = UiRect.Create(name, parent, min, max, size, pos);
        if (pivot is { } p) rt.pivot = p;
        return rt;
    }

    /// <summary>
    /// Anchored to the parent's left edge with a left pivot, so x is the button's left side. The
    /// callers leave gaps of 8: 8 + 140 + 8 gives 156 for the second button, and 156 + 160 + 8
    /// gives 324 for the third.
    /// </summary>
    static Image ButtonImage(string name, Transform parent, float x, float width, string caption, out Button button)
    {
        var rt = Rect(name, parent, new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, -16), new Vector2(x, 0), new Vector2(0, 0.5f));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Face;
        button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Stops the button from tinting the image by itself, so the image keeps the colour that
        // code gives it.
        button.transition = Selectable.Transition.None;
        // An empty caption adds no text object; the filter buttons use this because they bring
        // their own icon and count.
        if (caption.Length > 0) AddText(UiRect.Stretch("Caption", rt.transform), caption, 48, TextAnchor.MiddleCenter);
        return image;
    }

    /// <summary>
    /// Fills a 16 by 16 texture with one colour, so the icon is a plain square. Apply has to follow
    /// Fill for the pixels to reach the drawn texture.
    /// </summary>
    static Sprite Dot(Color c)
    {
        var t = new Texture2D(16, 16) { name = "LogKind" };
        t.Fill(c);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The typed text and the placeholder share one rectangle, 15 units in from the sides and 5
    /// from top and bottom, so the hint stands where typing begins.
    /// </summary>
    static InputField Input(string name, Transform parent, Vector2 min, Vector2 max, Vector2 size, Vector2 pos, string placeholder)
    {
        var rt = Rect(name, parent, min, max, size, pos);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = Field;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = back;
        field.caretColor = Color.white;
        var text = AddText(Rect("Text", rt.transform, Vector2.Zero, Vector2.One, new Vector2(-30, -10), Vector2.Zero), "", 52, TextAnchor.MiddleLeft);
        text.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        // Typed angle brackets stay visible instead of being read as markup.
        text.supportRichText = false;
        var ph = AddText(Rect("Placeholder", rt.transform, Vector2.Zero, Vector2.One, new Vector2(-30, -10), Vector2.Zero), placeholder, 52, TextAnchor.MiddleLeft);
        ph.color = new Color(1, 1, 1, 0.35f);
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }

    public static void Build(RectTransform holder)
    {
        var rt = UiRect.Create(nameof(LogsWidget), holder.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1000), Vector2.Zero);
        // The section's layout group takes heights from layout values and not from the rectangle,
        // so the 1000 units have to be stated here as well.
        var layout = rt.gameObject.AddComponent<LayoutElement>();
        layout.minHeight = layout.preferredHeight = 1000;
        // Sits on the root itself because DevMenu looks for a Widget on the holder's direct
        // children.
        var w = rt.gameObject.AddComponent<LogsWidget>();
        w.toggleWithKey = true;
        w.toggleKey = Key.Grave;

        var window = UiRect.Stretch("LogWindow", rt.transform);
        window.gameObject.AddComponent<Image>().color = Back;
        w.logWindowCanvasGroup = window.gameObject.AddComponent<CanvasGroup>();
        w.logWindowTR = window;

        // Top bar: hide, clear, collapse, the three kind filters with their counts, the search bar's top slot.
        var bar = Rect("TopBar", window.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, Bar), Vector2.Zero, new Vector2(0.5f, 1));
        ButtonImage("HideButton", bar.transform, 8, 140, "Hide", out var hide);
        ButtonImage("ClearButton", bar.transform, 156, 160, "Clear", out var clear);
        // The widget keeps the image here and not the button; both components are on the same
        // object.
        var collapse = ButtonImage("CollapseButton", bar.transform, 324, 220, "Collapse", out _);
        w.hideButton = hide;
        w.clearButton = clear;
        w.collapseButton = collapse;
        // The three sprites must be made before the Filter calls below, which read them back from
        // the widget.
        w.infoLog = Dot(new Color(0.85f, 0.85f, 0.85f));
        w.warningLog = Dot(new Color(1f, 0.8f, 0.1f));
        w.errorLog = Dot(new Color(0.95f, 0.2f, 0.2f));
        // In a button 190 wide the icon covers 16 to 56 and the count 65 to 185, so the two do not
        // overlap. The icon ignores the pointer to leave clicks to the button.
        Image Filter(string name, float x, Sprite icon, string countName, out Text count)
        {
            var image = ButtonImage(name, bar.transform, x, 190, "", out _);
            var iconRt = Rect("Icon", image.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(36, 0));
            var iconImage = iconRt.gameObject.AddComponent<Image>();
            iconImage.sprite = icon;
            iconImage.raycastTarget = false;
            count = AddText(Rect(countName, image.transform, Vector2.Zero, Vector2.One, new Vector2(-70, 0), new Vector2(30, 0)), "0", 48, TextAnchor.MiddleCenter);
            return image;
        }
        w.filterInfoButton = Filter("FilterInfoButton", 552, w.infoLog, "InfoCount", out var infoCount);
        w.filterWarningButton = Filter("FilterWarningButton", 750, w.warningLog, "WarningCount", out var warningCount);
        w.filterErrorButton = Filter("FilterErrorButton", 948, w.errorLog, "ErrorCount", out var errorCount);
        w.infoEntryCountText = infoCount;
        w.warningEntryCountText = warningCount;
        w.errorEntryCountText = errorCount;
        // The last filter ends at 948 + 190 = 1138. This size and offset let the slot begin at
        // 1151 and stop 5 short of the bar's right end, so it takes whatever width remains.
        var slotTop = Rect("SearchbarSlotTop", bar.transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(-1156, -16), new Vector2(1146 / 2f, 0));
        w.searchbarSlotTop = slotTop;
        // Stretched over its parent with no margins, so the search bar takes the size of whichever
        // slot holds it.
        var search = Rect("Searchbar", slotTop.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Input("SearchInput", search.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "Search");
        w.searchbar = search;

        // The list, between the top bar and the command line.
        const float bottom = Bar + 40f;
        // Takes 280 off the window's height and shifts the centre up by 20, so the list runs from
        // 160 above the bottom to 120 below the top. In the 1000 unit window it is 720 high.
        var list = Rect("LogItems", window.transform, Vector2.Zero, Vector2.One, new Vector2(0, -(Bar + bottom)), new Vector2(0, (bottom - Bar) / 2f));
        list.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.2f);
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 120f;
        var viewport = UiRect.Stretch("Viewport", list.transform);
        viewport.gameObject.AddComponent<RectMask>();
        // Starts with no height and has no layout group or fitter, so code must set the height;
        // the top pivot makes it grow downwards.
        var content = Rect("Content", viewport.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(0.5f, 1));
        scroll.viewport = viewport;
        scroll.content = content;
        var recycled = list.gameObject.AddComponent<DebugLogRecycledListView>();
        recycled.transformComponent = content;
        recycled.viewportTransform = viewport;
        recycled.scrollRect = scroll;
        var listener = list.gameObject.AddComponent<DebugLogScrollListener>();
        listener.scrollRect = scroll;
        w.logItemsScrollRect = scroll;
        w.logItemsContainer = content;
        w.recycledListView = recycled;
        w.scrollListener = listener;
        // Centred 70 from the list's right and bottom edges, which leaves a margin of 15 around
        // the 110 unit square. It starts hidden.
        var snap = Rect("SnapToBottomButton", list.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(110, 110), new Vector2(-70, 70));
        snap.gameObject.AddComponent<Image>().color = Face;
        snap.gameObject.AddComponent<Button>();
        AddText(UiRect.Stretch("Arrow", snap.transform), "\u25BC", 56, TextAnchor.MiddleCenter);
        snap.gameObject.SetActive(false);
        w.snapToBottomButton = snap.gameObject;

        // The bottom slot of the search bar, the command line with its suggestions, the resize handle.
        var slotBottom = Rect("SearchbarSlotBottom", window.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Bar), new Vector2(0, bottom + Bar / 2f));
        slotBottom.gameObject.SetActive(false);
        w.searchbarSlotBottom = slotBottom;
        // Spans 48 to 152 above the bottom, 8 units inside the command strip at either edge.
        var command = Input("CommandInput", window.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-16, Bar - 16), new Vector2(0, 40 + Bar / 2f), "Enter a command (help lists them)");
        // Enter puts a line break into the text in this mode instead of ending the edit.
        command.lineType = InputField.LineType.MultiLineNewline;
        w.commandInputField = command;
        // The bottom pivot sits on the command line's upper edge, so as the fitter raises the
        // height to suit the entries, the box grows upwards over the list.
        var suggestions = Rect("CommandSuggestions", window.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, bottom), new Vector2(0.5f, 0));
        suggestions.gameObject.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.06f, 0.95f);
        var suggestionsLayout = suggestions.gameObject.AddComponent<VerticalLayoutGroup>();
        suggestionsLayout.padding = new RectOffset(20, 20, 10, 10);
        suggestionsLayout.childControlHeight = true;
        suggestionsLayout.childControlWidth = true;
        suggestionsLayout.childForceExpandHeight = false;
        suggestions.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        w.commandSuggestionsContainer = suggestions;
        // A child of the root and not of the suggestions box, so that the box's layout does not
        // count the template as an entry.
        var suggestionTemplate = Rect("CommandSuggestion", rt.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 70), Vector2.Zero);
        var suggestionText = AddText(suggestionTemplate, "", 50, TextAnchor.MiddleLeft);
        suggestionTemplate.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        suggestionTemplate.gameObject.SetActive(false);
        w.commandSuggestionTemplate = suggestionText;
        // Fills the lowest 36 units, inside the 40 left free under the command line.
        var handle = Rect("ResizeHandle", window.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 36), new Vector2(0, 18));
        handle.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.2f);
        w.resizeListener = handle.gameObject.AddComponent<DebugLogResizeListener>();

        // The row template: kind icon, message, count.
        var row = Rect("LogItemTemplate", rt.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RowHeight), Vector2.Zero, new Vector2(0.5f, 1));
        var rowImage = row.gameObject.AddComponent<Image>();
        var item = row.gameObject.AddComponent<DebugLogItem>();
        item.transformComponent = row;
        item.imageComponent = rowImage;
        // Icon and count are anchored to the row's top edge, 50 down, so they stay by the first
        // line if a row is made taller than 100.
        var kind = Rect("Kind", row.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, 40), new Vector2(36, -RowHeight / 2f));
        item.logTypeImage = kind.gameObject.AddComponent<Image>();
        item.logTypeImage.raycastTarget = false;
        // The text runs from 70 to 150 short of the row's right end, between the icon, which ends
        // at 56, and the count, which begins 140 from the right.
        var text = AddText(Rect("Text", row.transform, Vector2.Zero, Vector2.One, new Vector2(-220, -10), new Vector2(-40, 0)), "", 44, TextAnchor.UpperLeft);
        // Logged messages show their markup as plain characters.
        text.supportRichText = false;
        item.logText = text;
        var countParent = Rect("Count", row.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(120, 70), new Vector2(-80, -RowHeight / 2f));
        countParent.gameObject.AddComponent<Image>().color = new Color(0.35f, 0.35f, 0.4f, 1f);
        item.logCountParent = countParent.gameObject;
        item.logCountText = AddText(UiRect.Stretch("CountText", countParent.transform), "1", 44, TextAnchor.MiddleCenter);
        row.gameObject.SetActive(false);
        w.logItemTemplate = item;

        // The popup counting new logs while the window is hidden.
        var popup = Rect("LogPopup", rt.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(420, 110), new Vector2(-230, -75));
        popup.gameObject.AddComponent<Image>().color = Back;
        var pm = popup.gameObject.AddComponent<DebugLogPopup>();
        // The three counts share the popup's width in equal thirds.
        pm.newInfoCountText = AddText(Rect("NewInfo", popup.transform, new Vector2(0, 0), new Vector2(1 / 3f, 1), Vector2.Zero, Vector2.Zero), "0", 48, TextAnchor.MiddleCenter);
        pm.newWarningCountText = AddText(Rect("NewWarning", popup.transform, new Vector2(1 / 3f, 0), new Vector2(2 / 3f, 1), Vector2.Zero, Vector2.Zero), "0", 48, TextAnchor.MiddleCenter);
        pm.newErrorCountText = AddText(Rect("NewError", popup.transform, new Vector2(2 / 3f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "0", 48, TextAnchor.MiddleCenter);
        popup.gameObject.SetActive(false);
        w.popupManager = pm;
    }
}
