/*
 * Builds the panel's object tree in code and registers it as a template. DevMenuStart calls
 * Register, which ties Build to TemplatePath; Build creates the canvas with its DevMenu component
 * and stores the parts in that component's fields, so no part is looked up by name. Prototypes
 * hang under one inactive holder: DevMenu maps those with a Widget by class, while the tab and
 * section prototypes go to TabControl and the memory block to a field of its own. The prototype
 * methods share the helpers for text, buttons, rows and sliders, and two cached assets are dropped
 * on reset.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// The developer panel's template, built in code as the editor would lay it out: the canvas "DevMenu" matched by
/// height to 1920 units, the panel with its top bar, tabs, header, sections and resize handle, the overlay root,
/// and one prototype per widget class under an inactive holder.
/// </summary>
public static class DevMenuTemplate
{
    public const string TemplatePath = "DevPanel/DevMenu";
    public const float ReferenceHeight = 1920f;
    public const float PanelWidth = 1620f;
    public const int TextSize = 60;
    /// <summary>
    /// TopBar, Header and Handle are fixed heights taken from the panel, 340 in all; the sections
    /// get the rest. Row is the height of a plain widget, and the taller prototypes are multiples
    /// of it.
    /// </summary>
    const float Row = 120f, TopBar = 170f, Header = 110f, Handle = 60f;

    static readonly Color Dark = new(0.16f, 0.15f, 0.17f, 1f);
    static readonly Color Field = new(0.1f, 0.1f, 0.11f, 1f);
    static readonly Color ButtonFace = new(0.3f, 0.29f, 0.32f, 1f);
    static readonly Color Accent = new(0.45f, 0.75f, 0.35f, 1f);

    /// <summary>
    /// Both caches fill on first use and are cleared by the reset below, so that objects from an
    /// earlier run are not handed out again.
    /// </summary>
    static UiFont? mono;
    static Sprite? circle;

    static DevMenuTemplate() => Runtime.RegisterReset(static () => { mono = null; circle = null; });

    public static UiFont MonoFont => mono ??= UiFont.Load(Path.Combine(AppPaths.ContentPath, "Fonts", "DejaVuSansMono.ttf"));

    /// <summary>
    /// Repeated calls register the template once. Build is passed as a function and is not run
    /// here.
    /// </summary>
    public static void Register()
    {
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, Build);
    }

    /// <summary>A section's pictogram from the content's "DevPanel" folder; none for a name that leaves it.</summary>
    public static Sprite? LoadIcon(string file)
    {
        // Refuses a name with a slash, a backslash or two dots in a row: "icons/a.png" and
        // "a..png" both give null, "a.png" is looked up.
        if (string.IsNullOrEmpty(file) || file.IndexOfAny(['/', '\\']) >= 0 || file.Contains("..")) return null;
        var path = Path.Combine(AppPaths.ContentPath, "DevPanel", file);
        if (!File.Exists(path)) return null;
        // The 1 by 1 size is only a start, since LoadImage resizes the texture to the picture;
        // that is why width and height are read after it. Data that cannot be read as a picture
        // gives null.
        var texture = new Texture2D(1, 1) { name = file };
        if (!texture.LoadImage(File.ReadAllBytes(path))) return null;
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Draws a white disc once and caches it; being white, it takes on whatever colour the Image
    /// using it has.
    /// </summary>
    static Sprite Circle()
    {
        if (circle is not null) return circle;
        const int size = 64;
        var t = new Texture2D(size, size) { name = "DevCircle" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the 0.5, and fades the edge over one
                // pixel. The alpha is 31.5 - d held between 0 and 1: a distance of 30.5 or less is
                // opaque, 31 gives 0.5, and 31.5 or more is clear.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                t.SetPixel(x, y, new Color(1, 1, 1, MathUtil.Clamp01(size / 2f - 1f - d + 0.5f)));
            }
        t.Apply();
        return circle = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Returns a complete tree that has not been launched; launching is the job of whoever makes a
    /// copy, as DevMenuStart does.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("DevMenu");
        var rootRect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, ReferenceHeight);
        // A match of 1 scales by height alone, so the screen is 1920 units high at any shape and
        // the 1080 has no effect. On a 16:9 screen the width is about 3413 units, and the 1620
        // unit panel covers a little under half.
        scaler.matchWidthOrHeight = 1f;
        root.AddComponent<GraphicRaycaster>();
        var menu = root.AddComponent<DevMenu>();
        menu.selfCanvas = canvas;

        // Inactive, so the prototypes under it are neither drawn nor updated.
        var holder = UiRect.Stretch("Prototypes", root.transform);
        holder.gameObject.SetActive(false);
        menu.widgetPrototypes = holder.gameObject;

        // The panel along the left edge, full height; the handle moves its lower edge.
        var panel = UiRect.Create("DevMenuPanel", root.transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(PanelWidth, 0), Vector2.Zero);
        panel.pivot = new Vector2(0, 0.5f);
        menu.menuVisualRoot = panel.gameObject;
        menu.background = panel.gameObject.AddComponent<Image>();

        var top = UiRect.Create("TopPanel", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, TopBar), Vector2.Zero);
        top.pivot = new Vector2(0.5f, 1f);
        menu.topPanel = top.gameObject.AddComponent<Image>();
        var close = MakeButton("DevMenuCloseButton", top.transform, "X", out _);
        var closeRect = close.rectTransform;
        // Replaces the default size and place from MakeButton with a square of 150, 10 units from
        // the top bar's right end.
        closeRect.anchorMin = closeRect.anchorMax = new Vector2(1, 0.5f);
        closeRect.pivot = new Vector2(1, 0.5f);
        closeRect.sizeDelta = new Vector2(TopBar - 20, TopBar - 20);
        closeRect.anchoredPosition = new Vector2(-10, 0);
        menu.closeButton = close;

        // Narrower than the top bar by 190 and shifted left by 95, so it starts at the bar's left
        // edge and ends 30 short of the close button.
        var tabsStrip = UiRect.Create("DevMenuTabs", top.transform, Vector2.Zero, Vector2.One, new Vector2(-(TopBar + 20), -20), new Vector2(-(TopBar + 20) / 2f, 0));
        var strip = tabsStrip.gameObject.AddComponent<HorizontalLayoutGroup>();
        strip.spacing = 12;
        strip.padding = new RectOffset(12, 12, 0, 0);
        // The strip only places the tab buttons; they keep the size given by their prototype.
        strip.childControlWidth = false;
        strip.childControlHeight = false;
        strip.childForceExpandWidth = false;
        strip.childForceExpandHeight = false;
        strip.childAlignment = TextAnchor.MiddleLeft;

        // Hangs directly under the top bar, with 20 units free at either side.
        var header = UiRect.Create("DevMenuHeader", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, Header), new Vector2(0, -TopBar));
        header.pivot = new Vector2(0.5f, 1f);
        var headerText = AddText(header, "", TextSize, TextAnchor.MiddleCenter);
        headerText.fontStyle = Text.FontStyle.Bold;

        // Leaves out 340 units of height and moves the centre down by 110, so the area runs from
        // 60 above the panel's bottom, where the handle ends, to 280 below its top. At the full
        // 1920 units that is 1580 high.
        var sections = UiRect.Create("DevMenuSections", panel.transform, Vector2.Zero, Vector2.One, new Vector2(0, -(TopBar + Header + Handle)), new Vector2(0, (Handle - TopBar - Header) / 2f));

        var handle = UiRect.Create("DevMenuResizeHandle", panel.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Handle), Vector2.Zero);
        handle.pivot = new Vector2(0.5f, 0f);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = new Color(1, 1, 1, 0.25f);
        var resize = handle.gameObject.AddComponent<AnchorResizeHandle>();
        // The handle resizes the panel that contains it, so it moves along with the edge it drags.
        resize.rectTransform = panel;

        // Placed on the panel itself; the strip, the section area and both prototypes have to be
        // assigned before DevMenu adds its first section at launch.
        var tabs = panel.gameObject.AddComponent<TabControl>();
        tabs.headerText = headerText;
        tabs.tabsButtonsContent = tabsStrip;
        tabs.tabsContent = sections;
        tabs.tabButtonPrototype = TabButtonPrototype(holder);
        tabs.tabRectPrototype = SectionPrototype(holder);
        menu.tabControl = tabs;

        // A sibling of the panel and not a child, so it stays when the panel is hidden; as the
        // later sibling it is drawn over the panel.
        var overlay = UiRect.Stretch("DevMenuOverlay", root.transform);
        menu.overlayVisualRoot = overlay.gameObject;

        WidgetPrototypes(holder);
        // Handed out through its own field, since pages copy it directly and not by widget class.
        menu.memoryBlockTemplate = MemoryBlock(holder);
        return root;
    }

    // ---- pieces ----

    internal static Text AddText(RectTransform rt, string text, int size, TextAnchor alignment)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = Color.white;
        // Texts ignore the pointer, so a click on a caption reaches the button beneath it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Created empty for the widget to fill. The anchors limit the label to a share of the row, yet
    /// a long text runs on past that share instead of wrapping.
    /// </summary>
    static Text LabelText(Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = UiRect.Create("Label", parent, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var t = AddText(rt, "", TextSize, TextAnchor.MiddleLeft);
        t.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        rt.gameObject.AddComponent<Outline>();
        return t;
    }

    /// <summary>
    /// The size of 200 by 110 is only a default; the callers set anchors and size afterwards to fit
    /// the button into their layout.
    /// </summary>
    static Button MakeButton(string name, Transform parent, string caption, out Text captionText)
    {
        var rt = UiRect.Create(name, parent, new Vector2(200, Row - 10));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = ButtonFace;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var crt = UiRect.Stretch("Caption", rt.transform);
        captionText = AddText(crt, caption, TextSize, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>
    /// Stretches across the parent at a fixed height. The height is repeated in the LayoutElement
    /// because the section's layout group controls its children's heights and would not keep the
    /// rectangle's own.
    /// </summary>
    static RectTransform Row0(string name, Transform parent, float height = Row)
    {
        var rt = UiRect.Create(name, parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, height), Vector2.Zero);
        var layout = rt.gameObject.AddComponent<LayoutElement>();
        layout.minHeight = height;
        layout.preferredHeight = height;
        return rt;
    }

    /// <summary>
    /// Takes the share of the width from x0 to x1 and pulls every side in by the inset. In a row
    /// 1000 wide, 0.4 to 1 with the default of 6 gives 406 to 994.
    /// </summary>
    static RectTransform Part(string name, Transform parent, float x0, float x1, float inset = 6f)
    {
        var rt = UiRect.Create(name, parent, new Vector2(x0, 0), new Vector2(x1, 1), new Vector2(-2 * inset, -2 * inset), Vector2.Zero);
        return rt;
    }

    /// <summary>
    /// A square of 140, so it fits the strip's 150 units of height. The icon keeps its proportions
    /// inside the square.
    /// </summary>
    static TabButton TabButtonPrototype(RectTransform holder)
    {
        var rt = UiRect.Create("TabButton", holder.transform, new Vector2(TopBar - 30, TopBar - 30));
        var image = rt.gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        var button = rt.gameObject.AddComponent<TabButton>();
        button.targetGraphic = image;
        // The selection bar lies 7 units below the button and is 10 thick; it starts hidden.
        var marker = UiRect.Create("Selected", rt.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 10), new Vector2(0, -12));
        marker.gameObject.AddComponent<Image>().color = Accent;
        marker.gameObject.SetActive(false);
        button.selectedObject = marker.gameObject;
        return button;
    }

    /// <summary>
    /// A vertical scroll list: the viewport clips, and the content inside it grows with the widgets
    /// added.
    /// </summary>
    static ScrollRect SectionPrototype(RectTransform holder)
    {
        var rt = UiRect.Stretch("Section", holder.transform);
        var back = rt.gameObject.AddComponent<Image>();
        // Almost clear, but still a graphic for the pointer to hit, so dragging in the gaps
        // between widgets scrolls the list.
        back.color = new Color(0, 0, 0, 0.01f);
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 120f;
        var viewport = UiRect.Stretch("Viewport", rt.transform);
        viewport.gameObject.AddComponent<RectMask>();
        var content = UiRect.Create("Content", viewport.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), Vector2.Zero);
        // Pinned at the top, so extra height extends the list downwards.
        content.pivot = new Vector2(0.5f, 1f);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(24, 24, 20, 20);
        layout.spacing = 14;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Widgets keep their preferred heights; a short list is not stretched to fill the section.
        layout.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Sets the content's height from its widgets, which is what gives the ScrollRect something
        // to scroll.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>
    /// The common start of a row widget: a row named after its class with the component on it.
    /// labelEnd is the share of the width given to the label. Without withLabel the label stays
    /// null and the caller has to assign one.
    /// </summary>
    static T WidgetRoot<T>(RectTransform holder, float height, bool withLabel, float labelEnd = 0.42f) where T : Widget
    {
        var rt = Row0(typeof(T).Name, holder.transform, height);
        var w = rt.gameObject.AddComponent<T>();
        if (withLabel) w.label = LabelText(rt.transform, Vector2.Zero, new Vector2(labelEnd, 1));
        return w;
    }

    /// <summary>
    /// A widget class needs an entry here before pages can use it: AddWidget throws for a class
    /// without a prototype, and TryAddOverlayWidget returns false. The order does not matter, as
    /// the lookup goes by class.
    /// </summary>
    static void WidgetPrototypes(RectTransform holder)
    {
        ButtonPrototype(holder);
        TumblerPrototype(holder);
        SliderPrototype<SliderWidget>(holder);
        SliderPrototype<SliderIntWidget>(holder);
        SwitchPrototype(holder);
        DropdownPrototype(holder);
        InputPrototype(holder);
        TextFieldPrototype(holder);
        HeaderPrototype(holder);
        SeparatorPrototype(holder);
        GroupPrototype(holder);
        ColorPrototype(holder);
        FramesChartPrototype(holder);
        ChartPrototype(holder);
        NumericMetricPrototype(holder);
        DevMenuLogsTemplate.Build(holder);
        FloatingFramesPrototype(holder);
        SystemMetricPrototype(holder);
        ExceptionMarkerPrototype(holder);
    }

    static void ButtonPrototype(RectTransform holder)
    {
        var w = WidgetRoot<ButtonWidget>(holder, Row, true, 0.3f);
        var button = MakeButton("Button", w.transform, "", out var caption);
        var brt = button.rectTransform;
        // The button takes the 70 percent of the row that the label leaves, 6 units in on each
        // side.
        brt.anchorMin = new Vector2(0.3f, 0);
        brt.anchorMax = new Vector2(1, 1);
        brt.sizeDelta = new Vector2(-12, -12);
        w.button = button;
        w.caption = caption;
    }

    static void TumblerPrototype(RectTransform holder)
    {
        var w = WidgetRoot<TumblerWidget>(holder, Row, true, 0.75f);
        // The switch is 220 wide and centred 120 from the right, which leaves a margin of 10.
        var rt = UiRect.Create("Switch", w.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(220, Row - 24), new Vector2(-120, 0));
        var back = rt.gameObject.AddComponent<Image>();
        back.color = Field;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        // The ON and OFF faces fill the right and left halves. Both are active in the prototype,
        // and the widget holds a reference to each for showing its state.
        var on = UiRect.Create("On", rt.transform, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(-12, -12), Vector2.Zero);
        var onImage = on.gameObject.AddComponent<Image>();
        onImage.color = Accent;
        // Neither face takes the pointer, so a press anywhere on the switch reaches the one button
        // behind them.
        onImage.raycastTarget = false;
        AddText(UiRect.Stretch("Text", on.transform), "ON", 44, TextAnchor.MiddleCenter);
        var off = UiRect.Create("Off", rt.transform, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(-12, -12), Vector2.Zero);
        var offImage = off.gameObject.AddComponent<Image>();
        offImage.color = new Color(0.55f, 0.25f, 0.25f, 1f);
        offImage.raycastTarget = false;
        AddText(UiRect.Stretch("Text", off.transform), "OFF", 44, TextAnchor.MiddleCenter);
        w.button = button;
        w.background = back;
        w.indicatorOn = onImage;
        w.indicatorOff = offImage;
    }

    /// <summary>
    /// Makes the track, the fill and the handle, and connects them to a Slider. The track is 12
    /// units in from the sides and 20 from top and bottom of the given area.
    /// </summary>
    static Slider MakeSlider(Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = UiRect.Create("Slider", parent, anchorMin, anchorMax, new Vector2(-24, -40), Vector2.Zero);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = Field;
        var fillArea = UiRect.Stretch("Fill Area", rt.transform);
        // Starts with no width; the Slider moves the anchors of the fill and the handle to match
        // its value.
        var fill = UiRect.Create("Fill", fillArea.transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Accent;
        fillImage.raycastTarget = false;
        var handleArea = UiRect.Stretch("Handle Slide Area", rt.transform);
        // Stands out 15 units above and below the track, which makes it easier to grab.
        var handle = UiRect.Create("Handle", handleArea.transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(40, 30), Vector2.Zero);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = Color.white;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handleImage;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>
    /// Shared by the float and the int slider, which look alike. The upper half of the 192 units
    /// holds label and value; the lower half holds minimum, slider and maximum at 12, 76 and 12
    /// percent of the width.
    /// </summary>
    static void SliderPrototype<T>(RectTransform holder) where T : Widget
    {
        var w = WidgetRoot<T>(holder, Row * 1.6f, false);
        var labelRt = UiRect.Create("Label", w.transform, new Vector2(0, 0.5f), new Vector2(0.7f, 1), Vector2.Zero, Vector2.Zero);
        var label = AddText(labelRt, "", TextSize, TextAnchor.MiddleLeft);
        label.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        labelRt.gameObject.AddComponent<Outline>();
        w.label = label;
        var value = AddText(UiRect.Create("Value", w.transform, new Vector2(0.7f, 0.5f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "", TextSize, TextAnchor.MiddleRight);
        var min = AddText(UiRect.Create("Min", w.transform, new Vector2(0, 0), new Vector2(0.12f, 0.5f), Vector2.Zero, Vector2.Zero), "", 44, TextAnchor.MiddleLeft);
        var max = AddText(UiRect.Create("Max", w.transform, new Vector2(0.88f, 0), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "", 44, TextAnchor.MiddleRight);
        var slider = MakeSlider(w.transform, new Vector2(0.12f, 0), new Vector2(0.88f, 0.5f));
        // Each slider class declares these fields itself, so they can only be set after finding
        // out which class T is. Another class would pass through with its fields unset.
        switch (w)
        {
            case SliderWidget s: s.slider = slider; s.sliderValue = value; s.minValue = min; s.maxValue = max; break;
            // The Slider itself moves without steps here too, so whole values have to come from
            // the widget's side.
            case SliderIntWidget s: s.slider = slider; s.sliderValue = value; s.minValue = min; s.maxValue = max; slider.wholeNumbers = false; break;
        }
    }

    /// <summary>
    /// Shares out the row as 40 percent label, 12 for the left button, 36 for the chosen text and
    /// 12 for the right button.
    /// </summary>
    static void SwitchPrototype(RectTransform holder)
    {
        var w = WidgetRoot<SwitchWidget>(holder, Row, true, 0.4f);
        var left = MakeButton("Left", w.transform, "<", out _);
        Place(left.rectTransform, 0.4f, 0.52f);
        var right = MakeButton("Right", w.transform, ">", out _);
        Place(right.rectTransform, 0.88f, 1f);
        var text = AddText(Part("Selected", w.transform, 0.52f, 0.88f), "", TextSize, TextAnchor.MiddleCenter);
        w.leftButton = left;
        w.rightButton = right;
        w.selectedText = text;
    }

    /// <summary>
    /// Gives an existing rectangle the same place that Part gives a new one with its default inset,
    /// overriding size and position set earlier.
    /// </summary>
    static void Place(RectTransform rt, float x0, float x1)
    {
        rt.anchorMin = new Vector2(x0, 0);
        rt.anchorMax = new Vector2(x1, 1);
        rt.sizeDelta = new Vector2(-12, -12);
        rt.anchoredPosition = Vector2.Zero;
    }

    static void DropdownPrototype(RectTransform holder)
    {
        var w = WidgetRoot<DropdownWidget>(holder, Row, true, 0.4f);
        var rt = Part("Dropdown", w.transform, 0.4f, 1f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Field;
        // The custom class is needed for the open list to sort above the panel's own canvas.
        var dropdown = rt.gameObject.AddComponent<CustomDropdown>();
        dropdown.targetGraphic = image;
        dropdown.itemHeight = 100f;
        dropdown.itemFontSize = TextSize;
        // Room for six entries of 100 before the list reaches its limit.
        dropdown.maxListHeight = 600f;
        var caption = AddText(UiRect.Create("Label", rt.transform, Vector2.Zero, Vector2.One, new Vector2(-40, 0), Vector2.Zero), "", TextSize, TextAnchor.MiddleLeft);
        caption.color = Color.white;
        dropdown.captionText = caption;
        w.dropdown = dropdown;
    }

    /// <summary>
    /// Builds a single line field across the given share of the row. Text and placeholder share one
    /// rectangle, so the hint vanishes from the spot where typing starts.
    /// </summary>
    static InputField MakeInput(string name, Transform parent, float x0, float x1, string placeholder)
    {
        var rt = Part(name, parent, x0, x1);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = Field;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = back;
        field.caretColor = Color.white;
        var textRt = UiRect.Create("Text", rt.transform, Vector2.Zero, Vector2.One, new Vector2(-30, -10), Vector2.Zero);
        var text = AddText(textRt, "", TextSize, TextAnchor.MiddleLeft);
        text.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        // What is typed is shown as it is, without reading markup.
        text.supportRichText = false;
        var phRt = UiRect.Create("Placeholder", rt.transform, Vector2.Zero, Vector2.One, new Vector2(-30, -10), Vector2.Zero);
        var ph = AddText(phRt, placeholder, TextSize, TextAnchor.MiddleLeft);
        ph.color = new Color(1, 1, 1, 0.4f);
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }

    static void InputPrototype(RectTransform holder)
    {
        var w = WidgetRoot<InputWidget>(holder, Row, true, 0.4f);
        w.inputField = MakeInput("Input", w.transform, 0.4f, 1f, "");
    }

    /// <summary>
    /// Does not use WidgetRoot because the label stands above the field and not beside it. Of the
    /// 240 units the label takes the top 90 and the field the other 150.
    /// </summary>
    static void TextFieldPrototype(RectTransform holder)
    {
        var rt = Row0(nameof(TextFieldWidget), holder.transform, Row * 2);
        var w = rt.gameObject.AddComponent<TextFieldWidget>();
        var labelRt = UiRect.Create("Label", rt.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 90), Vector2.Zero);
        labelRt.pivot = new Vector2(0.5f, 1f);
        var label = AddText(labelRt, "", TextSize, TextAnchor.MiddleLeft);
        labelRt.gameObject.AddComponent<Outline>();
        w.label = label;
        // Being 90 shorter and moved down by 45 keeps the lower edge on the row's bottom and puts
        // the upper edge right under the label.
        var fieldRt = UiRect.Create("Field", rt.transform, Vector2.Zero, Vector2.One, new Vector2(0, -90), new Vector2(0, -45));
        var back = fieldRt.gameObject.AddComponent<Image>();
        back.color = Field;
        var field = fieldRt.gameObject.AddComponent<InputField>();
        field.targetGraphic = back;
        field.lineType = InputField.LineType.MultiLineNewline;
        var textRt = UiRect.Create("Text", fieldRt.transform, Vector2.Zero, Vector2.One, new Vector2(-30, -20), Vector2.Zero);
        var text = AddText(textRt, "", TextSize, TextAnchor.UpperLeft);
        var phRt = UiRect.Create("Placeholder", fieldRt.transform, Vector2.Zero, Vector2.One, new Vector2(-30, -20), Vector2.Zero);
        var ph = AddText(phRt, "", TextSize, TextAnchor.UpperLeft);
        ph.color = new Color(1, 1, 1, 0.4f);
        field.textComponent = text;
        field.placeholder = ph;
        w.inputField = field;
    }

    static void HeaderPrototype(RectTransform holder)
    {
        var w = WidgetRoot<HeaderWidget>(holder, Row, true, 1f);
        // The label is certain to exist, as WidgetRoot was asked to make one.
        w.label!.fontStyle = Text.FontStyle.Bold;
        w.label.alignment = TextAnchor.MiddleCenter;
    }

    static void SeparatorPrototype(RectTransform holder)
    {
        var w = WidgetRoot<SeparatorWidget>(holder, 60f, true, 1f);
        w.label!.alignment = TextAnchor.MiddleCenter;
        w.ownRect = w.GetComponent<RectTransform>();
        // The two lines are 4 units thick and cover the outer 30 percent on either side; the
        // centred label has the middle 40 percent to itself before it meets them.
        var l = UiRect.Create("LineL", w.transform, new Vector2(0, 0.5f), new Vector2(0.3f, 0.5f), new Vector2(0, 4), Vector2.Zero);
        w.lineL = l.gameObject.AddComponent<Image>();
        var r = UiRect.Create("LineR", w.transform, new Vector2(0.7f, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 4), Vector2.Zero);
        w.lineR = r.gameObject.AddComponent<Image>();
    }

    static void GroupPrototype(RectTransform holder)
    {
        // Has no LayoutElement, unlike the other rows: its height comes from its own layout group
        // as header plus body, so switching the body off shrinks the group and moves up what
        // follows.
        var rt = UiRect.Create(nameof(GroupWidget), holder.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, Row), Vector2.Zero);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.spacing = 10;
        var w = rt.gameObject.AddComponent<GroupWidget>();
        var header = Row0("GroupHeader", rt.transform);
        var headerImage = header.gameObject.AddComponent<Image>();
        headerImage.color = Dark;
        // The button covers the entire header, so a press beside the arrow or the label counts
        // too.
        var headerButton = header.gameObject.AddComponent<Button>();
        headerButton.targetGraphic = headerImage;
        var arrow = AddText(UiRect.Create("Arrow", header.transform, Vector2.Zero, new Vector2(0, 1), new Vector2(90, 0), new Vector2(50, 0)), "\u25B6", 48, TextAnchor.MiddleCenter);
        var label = LabelText(header.transform, new Vector2(0, 0), new Vector2(1, 1));
        // Moves only the left edge, to 110, clear of the arrow, which covers 5 to 95.
        label.rectTransform.offsetMin = new Vector2(110, 0);
        label.fontStyle = Text.FontStyle.Bold;
        var body = UiRect.Create("GroupBody", rt.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 10), Vector2.Zero);
        var bodyLayout = body.gameObject.AddComponent<VerticalLayoutGroup>();
        // Indents the group's widgets by 40; nested groups add up, so a second level starts at 80.
        bodyLayout.padding = new RectOffset(40, 0, 0, 10);
        bodyLayout.spacing = 14;
        bodyLayout.childControlWidth = true;
        bodyLayout.childControlHeight = true;
        bodyLayout.childForceExpandWidth = true;
        bodyLayout.childForceExpandHeight = false;
        w.label = label;
        w.headerButton = headerButton;
        w.arrow = arrow;
        // Both fields refer to the body: the object to switch on and off, and the parent for the
        // group's widgets.
        w.groupObject = body.gameObject;
        w.container = body.transform;
    }

    /// <summary>
    /// Sets its parts by hand, since the label is a strip along the top and the picker and alpha
    /// slider lie below it.
    /// </summary>
    static void ColorPrototype(RectTransform holder)
    {
        var rt = Row0(nameof(ColorWidget), holder.transform, Row * 5.2f);
        var w = rt.gameObject.AddComponent<ColorWidget>();
        var label = LabelText(rt.transform, new Vector2(0, 1), new Vector2(1, 1));
        label.rectTransform.sizeDelta = new Vector2(0, Row);
        label.rectTransform.pivot = new Vector2(0.5f, 1);
        w.label = label;
        var picker = UiRect.Create("ColorPicker", rt.transform, Vector2.Zero, Vector2.One, new Vector2(0, -Row * 2.2f), new Vector2(0, 0));
        var pickerComponent = picker.gameObject.AddComponent<ColorPicker>();
        var swatch = UiRect.Create("Swatch", picker.transform, new Vector2(0, 0), new Vector2(0.2f, 1), new Vector2(-20, -20), Vector2.Zero);
        pickerComponent.swatch = swatch.gameObject.AddComponent<Image>();
        // Makes one labelled slider between the heights y0 and y1, right of the colour swatch. The
        // three calls split the picker into equal thirds, with H at the top and V at the bottom.
        Slider Channel(string name, float y0, float y1)
        {
            var lrt = UiRect.Create(name + "Label", picker.transform, new Vector2(0.22f, y0), new Vector2(0.32f, y1), Vector2.Zero, Vector2.Zero);
            AddText(lrt, name, 48, TextAnchor.MiddleLeft);
            return MakeSlider(picker.transform, new Vector2(0.32f, y0), new Vector2(1, y1));
        }
        pickerComponent.hueSlider = Channel("H", 2 / 3f, 1f);
        pickerComponent.saturationSlider = Channel("S", 1 / 3f, 2 / 3f);
        pickerComponent.valueSlider = Channel("V", 0f, 1 / 3f);
        w.colorPicker = pickerComponent;
        // The alpha slider is a slider widget of its own inside the prototype.
        var alpha = UiRect.Create("AlphaSlider", rt.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Row * 1.6f), Vector2.Zero);
        alpha.pivot = new Vector2(0.5f, 0f);
        // Filled in like SliderPrototype does, but it is a child of the colour prototype. It is
        // copied with that prototype and is not the one handed out for SliderWidget.
        var alphaWidget = alpha.gameObject.AddComponent<SliderWidget>();
        var alphaLabel = AddText(UiRect.Create("Label", alpha.transform, new Vector2(0, 0.5f), new Vector2(0.7f, 1), Vector2.Zero, Vector2.Zero), "", TextSize, TextAnchor.MiddleLeft);
        alphaWidget.label = alphaLabel;
        alphaWidget.sliderValue = AddText(UiRect.Create("Value", alpha.transform, new Vector2(0.7f, 0.5f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "", TextSize, TextAnchor.MiddleRight);
        alphaWidget.minValue = AddText(UiRect.Create("Min", alpha.transform, new Vector2(0, 0), new Vector2(0.12f, 0.5f), Vector2.Zero, Vector2.Zero), "", 44, TextAnchor.MiddleLeft);
        alphaWidget.maxValue = AddText(UiRect.Create("Max", alpha.transform, new Vector2(0.88f, 0), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "", 44, TextAnchor.MiddleRight);
        alphaWidget.slider = MakeSlider(alpha.transform, new Vector2(0.12f, 0), new Vector2(0.88f, 0.5f));
        w.alphaSlider = alphaWidget;
    }

    static void FramesChartPrototype(RectTransform holder)
    {
        var w = WidgetRoot<FramesChartWidget>(holder, Row, true, 0.5f);
        w.textFps = AddText(Part("Fps", w.transform, 0.5f, 1f), "FPS: 0.00", TextSize, TextAnchor.MiddleRight);
    }

    static void ChartPrototype(RectTransform holder)
    {
        var rt = Row0(nameof(ChartWidget), holder.transform, 560f);
        var w = rt.gameObject.AddComponent<ChartWidget>();
        var label = LabelText(rt.transform, new Vector2(0, 1), new Vector2(1, 1));
        label.rectTransform.sizeDelta = new Vector2(0, 90);
        label.rectTransform.pivot = new Vector2(0.5f, 1);
        w.label = label;
        // The chart's background runs from 10 to 250 short of the right edge, and from 10 above
        // the bottom to 100 below the top. The free strip on the right is for the axis values.
        var image = UiRect.Create("Chart", rt.transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(-260, -110), new Vector2(-120, -45));
        var back = image.gameObject.AddComponent<Image>();
        back.color = Field;
        var raw = UiRect.Stretch("Picture", image.transform).gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        w.rawImage = raw;
        // Each value is 230 wide and ends 5 short of the right edge, centred on the height share
        // y.
        Text Axis(string name, float y) => AddText(UiRect.Create(name, rt.transform, new Vector2(1, y), new Vector2(1, y), new Vector2(230, 60), new Vector2(-120, 0)), "", 44, TextAnchor.MiddleLeft);
        // Heights as shares of the row's 560 units: 20 and 450, each 10 inside the chart's lower
        // and upper edge. Their middle, 235, is also the chart's middle. The lowest value is
        // raised by 0.02, about 11 units.
        float bottom = 20f / 560f, topY = 1f - 110f / 560f;
        w.maxValue = Axis("MaxValue", topY);
        w.midValue = Axis("MidValue", (topY + bottom) / 2f);
        w.minValue = Axis("MinValue", bottom + 0.02f);
    }

    static void NumericMetricPrototype(RectTransform holder)
    {
        var w = WidgetRoot<NumericMetricWidget>(holder, Row, true, 0.5f);
        var field = MakeInput("Value", w.transform, 0.5f, 1f, "");
        // The field serves as a display; the value comes from code and cannot be typed over.
        field.readOnly = true;
        w.inputField = field;
    }

    /// <summary>
    /// Overlay widgets have a fixed size and no LayoutElement, because they hang under the overlay
    /// root, which has no layout group. The dark backing is also stored as the widget's handle.
    /// </summary>
    static T OverlayRoot<T>(RectTransform holder, Vector2 size) where T : OverlayWidget
    {
        var rt = UiRect.Create(typeof(T).Name, holder.transform, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0, 0, 0, 0.55f);
        var w = rt.gameObject.AddComponent<T>();
        w.handleImage = image;
        return w;
    }

    static void FloatingFramesPrototype(RectTransform holder)
    {
        var w = OverlayRoot<FramesChartFloatingWidget>(holder, new Vector2(420, 100));
        w.textFps = AddText(UiRect.Stretch("Fps", w.transform), "FPS: 0.00", 52, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Frame rate in the upper half, memory in the lower; both texts start empty.
    /// </summary>
    static void SystemMetricPrototype(RectTransform holder)
    {
        var w = OverlayRoot<SystemMetricWidget>(holder, new Vector2(460, 150));
        var fps = AddText(UiRect.Create("Fps", w.transform, new Vector2(0, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero), "", 50, TextAnchor.MiddleCenter);
        var ram = AddText(UiRect.Create("Ram", w.transform, Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "", 50, TextAnchor.MiddleCenter);
        w.textFps = fps;
        w.memoryText = ram;
    }

    static void ExceptionMarkerPrototype(RectTransform holder)
    {
        var rt = UiRect.Create(nameof(ExceptionNotificationWidget), holder.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(110, 110), Vector2.Zero);
        // With anchors and pivot all at the top right, a zero position puts the marker flush in
        // that corner.
        rt.pivot = new Vector2(1, 1);
        var w = rt.gameObject.AddComponent<ExceptionNotificationWidget>();
        // The marker's own picture is its red dot; the handle is a clear rectangle that takes no clicks.
        var handle = rt.gameObject.AddComponent<Image>();
        handle.color = new Color(0, 0, 0, 0);
        handle.raycastTarget = false;
        w.handleImage = handle;
        var dot = UiRect.Create("ExceptionIndicator", rt.transform, new Vector2(70, 70), Vector2.Zero);
        var dotImage = dot.gameObject.AddComponent<Image>();
        // The white disc is tinted red by the colour set next.
        dotImage.sprite = Circle();
        dotImage.color = new Color(0.95f, 0.1f, 0.1f, 1f);
        dotImage.raycastTarget = false;
        w.indicator = dot.gameObject;
    }

    /// <summary>
    /// The left three quarters hold the two figures over a slider, and the button takes the full
    /// height from 77 percent on. The texts start empty for the block to fill.
    /// </summary>
    static GameObject MemoryBlock(RectTransform holder)
    {
        var rt = Row0(nameof(ProfilerMemoryBlock), holder.transform, Row * 2.2f);
        var block = rt.gameObject.AddComponent<ProfilerMemoryBlock>();
        block.TotalAllocatedText = AddText(UiRect.Create("TotalAllocated", rt.transform, new Vector2(0, 0.55f), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero), "", TextSize, TextAnchor.MiddleLeft);
        block.CurrentUsedText = AddText(UiRect.Create("CurrentUsed", rt.transform, new Vector2(0.5f, 0.55f), new Vector2(0.75f, 1), Vector2.Zero, Vector2.Zero), "", TextSize, TextAnchor.MiddleRight);
        var slider = MakeSlider(rt.transform, new Vector2(0, 0), new Vector2(0.75f, 0.55f));
        // The slider only shows a level here and cannot be dragged.
        slider.interactable = false;
        block.Slider = slider;
        var clean = MakeButton("CleanupButton", rt.transform, "Clean up", out _);
        Place(clean.rectTransform, 0.77f, 1f);
        block.cleanupButton = clean;
        return rt.gameObject;
    }
}
