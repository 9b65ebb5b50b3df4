/*
 * Builds a mouse-driven showcase of UI controls on one canvas and links them so each visibly
 * reacts. Build runs top to bottom: event system, canvas and panel first, then a left column sized
 * by layout groups and a right side placed by fixed offsets, and finally the listeners. The Make
 * helpers return a finished control without listeners; Build attaches those itself, as they write
 * to the shared status line or to the dial. The joystick has no listener here, so DemoStatus polls
 * it every frame. Checker and Frame paint the two textures in code.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quabo.Scenes;

/// <summary>A panel with one of every UI control, for trying the toolkit with the mouse.</summary>
public static class UiDemoScene
{
    /// <summary>
    /// Static fields are initialised in text order, so the colours below are still unset while this
    /// constructor runs. Build uses them and must therefore only be called later, once the class is
    /// initialised.
    /// </summary>
    public static readonly SceneDefinition Definition = new("ui-demo", Build);

    static readonly Color PanelColor = new(0.16f, 0.18f, 0.22f, 0.96f);
    static readonly Color ControlColor = new(0.85f, 0.87f, 0.9f);
    static readonly Color Accent = new(0.3f, 0.6f, 1f);

    /// <summary>
    /// The scene argument is ignored: objects are made with new GameObject, and the code relies on
    /// the engine to place them in the scene being built.
    /// </summary>
    static void Build(Scene _)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Sizes and offsets below are in units of this 1280 by 720 reference. The 1180 by 660
        // panel then leaves 50 units at each side and 30 above and below.
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();

        // Parented to the canvas and not to the safe area, so the colour also covers the margins
        // that the fitter keeps the panel out of. It is created first so that the panel is drawn
        // over it.
        var background = UiRect.Stretch("Background", canvasGo.transform);
        background.gameObject.AddComponent<Image>().color = new Color(0.07f, 0.08f, 0.1f);

        var safe = UiRect.Stretch("Safe Area", canvasGo.transform);
        safe.gameObject.AddComponent<SafeAreaFitter>();

        var panel = UiRect.Create("Panel", safe.transform, new Vector2(1180, 660), Vector2.Zero);
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.color = PanelColor;
        // The border of 12 must equal the rim passed to Frame. Slicing keeps those 12 pixels at
        // their own size and stretches only the middle 48 - 2 * 12 = 24; plain stretching would
        // widen the rim about 25 times across the 1180-unit panel.
        panelImage.sprite = Sprite.Create(Frame(48, 12), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), border: new Vector4(12, 12, 12, 12));
        panelImage.type = Image.Type.Sliced;

        // Offsets count from the panel's centre, whose top edge is at 330. The title spans 265 to
        // 315 and the subtitle 235 to 265, so they touch without overlapping; the column below
        // ends at 220.
        var title = Label("Title", panel.transform, "Привет, лаборатория!", 34, new Vector2(1100, 50), new Vector2(0, 290));
        title.alignment = TextAnchor.MiddleCenter;
        title.fontStyle = Text.FontStyle.Bold;
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 0, 0.8f);
        var subtitle = Label("Subtitle", panel.transform,
            "Latin and <color=#66CCFF>Кириллица</color> in one line, <b>bold</b> and <color=orange>coloured</color> runs.", 18,
            new Vector2(1100, 30), new Vector2(0, 250));
        subtitle.alignment = TextAnchor.MiddleCenter;

        // Left column: the controls, stacked by a vertical layout group.
        var column = UiRect.Create("Controls", panel.transform, new Vector2(520, 520), new Vector2(-290, -40));
        // The column covers x from -550 to -30 and the list on the right 30 to 550, which leaves a
        // gap of 60 between them.
        var vlg = column.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = 14;
        vlg.padding = new RectOffset(10, 10, 10, 10);
        vlg.childControlWidth = true;
        // Rows keep the height they were created with, while their width comes from the column;
        // that is why the helpers pass a width of 0. The seven rows add up to 286, plus 6 gaps of
        // 14 and 20 of padding: 390 of the 520 available.
        vlg.childControlHeight = false;
        vlg.childForceExpandHeight = false;

        var button = MakeButton(column.transform, "Button", "Нажми меня / Press me");
        // Captured by the button's listener below, so the count lives on after Build returns.
        int presses = 0;

        var toggle = MakeToggle(column.transform, "Toggle", "Звук включён / Sound on");

        var sliderRow = Row(column.transform, "Slider Row", 30);
        var rowLayout = sliderRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.spacing = 16;
        rowLayout.childAlignment = TextAnchor.MiddleLeft;
        rowLayout.childControlWidth = true;
        // With forced expansion off, spare width goes to the child that asks for it through
        // flexibleWidth. The row is 500 wide, the label takes 130 and the gap 16, so the slider
        // gets 354 whatever width it was created with.
        rowLayout.childForceExpandWidth = rowLayout.childForceExpandHeight = false;
        var sliderLabel = Label("Slider Label", sliderRow.transform, "Громкость", 18, new Vector2(130, 30), Vector2.Zero);
        sliderLabel.alignment = TextAnchor.MiddleLeft;
        sliderLabel.gameObject.AddComponent<LayoutElement>().preferredWidth = 130;
        var slider = MakeSlider(sliderRow.transform);
        slider.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;

        var dropdown = MakeDropdown(column.transform);

        var input = MakeInput(column.transform);

        var buttons = Row(column.transform, "Button Row", 44);
        var hlg = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        hlg.spacing = 10;
        // Both buttons carry flexibleWidth 1 from MakeButton, so they share the row evenly: (500 -
        // 10) / 2 = 245 each.
        hlg.childControlWidth = hlg.childControlHeight = true;
        var ok = MakeButton(buttons.transform, "OK", "OK");
        var cancel = MakeButton(buttons.transform, "Cancel", "Отмена");
        cancel.interactable = false;

        // Made before the listeners because they capture it. It is the shared output line, so the
        // latest event replaces whatever stood there.
        var status = Label("Status", column.transform, "Ready.", 16, new Vector2(500, 60), Vector2.Zero);
        status.alignment = TextAnchor.UpperLeft;
        status.color = new Color(0.75f, 0.85f, 1f);

        // Right side: a scrolling list, a radial fill driven by the slider, a joystick.
        var scroll = MakeList(panel.transform);

        // Dial, raw image and joystick sit side by side under the list: x from 50 to 190, 210 to
        // 310 and 320 to 480. The list ends at y -90 and the joystick, the tallest of them, starts
        // at -110.
        var dialBack = UiRect.Create("Dial", panel.transform, new Vector2(140, 140), new Vector2(120, -200));
        dialBack.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.27f, 0.32f);
        var dial = UiRect.Stretch("Fill", dialBack.transform).gameObject.AddComponent<Image>();
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.color = Accent;
        // The fill is only a readout, so it is kept out of pointer hits.
        dial.raycastTarget = false;
        var dialText = Label("Value", dialBack.transform, "", 24, new Vector2(140, 140), Vector2.Zero);
        dialText.alignment = TextAnchor.MiddleCenter;
        dialText.raycastTarget = false;

        var stickBack = UiRect.Create("Joystick", panel.transform, new Vector2(160, 160), new Vector2(400, -190));
        stickBack.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.15f);
        var stick = stickBack.gameObject.AddComponent<Joystick>();
        stick.handleRange = 0.6f;
        var handle = UiRect.Create("Handle", stickBack.transform, new Vector2(64, 64), Vector2.Zero);
        handle.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.6f);
        // With the handle out of pointer hits, a press on it lands on the backing square, the
        // object that carries the Joystick.
        handle.gameObject.GetComponent<Image>()!.raycastTarget = false;
        stick.handle = handle;

        var raw = UiRect.Create("Raw Image", panel.transform, new Vector2(100, 100), new Vector2(260, -200));
        var rawImage = raw.gameObject.AddComponent<RawImage>();
        rawImage.texture = Checker(64, 8, new Color(0.9f, 0.4f, 0.3f), new Color(0.98f, 0.9f, 0.7f));

        button.onClick.AddListener(() => { presses++; status.text = $"Кнопка нажата {presses} раз(а) / pressed {presses}"; });
        toggle.onValueChanged.AddListener(on => status.text = on ? "Звук: вкл." : "Звук: выкл.");
        // The slider drives the dial and not the status line. A value of 0.65 fills 0.65 of the
        // circle and reads 65%.
        slider.onValueChanged.AddListener(v => { dial.fillAmount = v; dialText.text = $"{v * 100:0}%"; });
        // The option text is looked up when the event fires, so options changed later would still
        // be reported correctly.
        dropdown.onValueChanged.AddListener(i => status.text = $"Качество: {dropdown.options[i].text}");
        input.onEndEdit.AddListener(t => status.text = $"Имя: {t}");
        ok.onClick.AddListener(() => status.text = "OK!");
        scroll.onValueChanged.AddListener(p => status.text = $"Список: {p.Y:0.00}");
        // Must follow the slider's listener: the change raises it, which gives the dial its first
        // fill and its 65% text. Set earlier, the dial text would stay empty until someone moved
        // the slider.
        slider.value = 0.65f;

        // The fields are filled only after AddComponent has returned, so the component has to
        // tolerate nulls until then.
        var ctrl = canvasGo.AddComponent<DemoStatus>();
        ctrl.stick = stick;
        // The joystick's lower edge is at -270 and this label's upper edge at -278, so the reading
        // sits just beneath the stick.
        ctrl.label = Label("Joystick Value", panel.transform, "", 16, new Vector2(220, 24), new Vector2(400, -290));
        ctrl.label.alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// Shows the stick's position by reading it each frame, and a fixed caption while it is not
    /// pressed. Build supplies both references; with either missing, Update does nothing.
    /// </summary>
    sealed class DemoStatus : Behaviour
    {
        public Joystick? stick;
        public Text? label;

        protected override void Update()
        {
            if (stick is null || label is null) return;
            label.text = stick.isPressed ? $"({stick.Horizontal:0.00}, {stick.Vertical:0.00})" : "Джойстик";
        }
    }

    /// <summary>A square texture in two colours with a white top row of cells (rows count from the bottom).</summary>
    static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size);
        // Integer division: 64 / 8 gives cells of 8 pixels. Size should be a multiple of cells, or
        // a partial cell is left at the edge, and must not be smaller, since a cell of 0 would
        // make the division below throw.
        int cell = size / cells;
        // For size 64 the rows from y 56 up are white. Below that the parity of the cell indices
        // picks the colour: (0, 0) gives 0 and a, (8, 0) gives 1 and b, (8, 8) gives 2 and a
        // again.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, y >= size - cell ? Color.white : (x / cell + y / cell) % 2 == 0 ? a : b);
        // Point filtering keeps the cell edges hard when the texture is drawn at 100 units instead
        // of 64.
        t.filterMode = FilterMode.Point;
        // SetPixel only changes the pixels held in memory; Apply makes them take effect in the
        // drawn texture.
        t.Apply();
        return t;
    }

    /// <summary>A white square with a light rim, nine-sliced for the panel's frame.</summary>
    static Texture2D Frame(int size, int rim)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance to the nearest side, 0 on the outermost pixel. With size 48 and rim 12,
                // pixel (5, 20) gives 5 and gets the grey rim, (1, 20) gives 1 and gets the blue
                // line, and (20, 20) gives 20 and stays white.
                int edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                t.SetPixel(x, y, edge < 3 ? new Color(0.55f, 0.7f, 1f) : edge < rim ? new Color(0.8f, 0.8f, 0.85f) : Color.white);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// An empty container with no graphic. Its width of 0 is a placeholder that the column's layout
    /// group replaces; the height is kept.
    /// </summary>
    static RectTransform Row(Transform parent, string name, float height) => UiRect.Create(name, parent, new Vector2(0, height), Vector2.Zero);

    /// <summary>
    /// Text in a box of fixed size, for places where the caller knows the position. Raycasts are
    /// off so that a label cannot take clicks meant for something under it.
    /// </summary>
    static Text Label(string name, Transform parent, string text, int size, Vector2 box, Vector2 position)
    {
        var t = UiRect.Create(name, parent, box, position).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Color.white;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Text stretched over its parent, so it follows whatever size a layout gives the control.
    /// Callers that need a margin move offsetMin or offsetMax afterwards.
    /// </summary>
    static Text Fill(Transform parent, string text, int size, Color color, TextAnchor align)
    {
        var t = UiRect.Stretch("Text", parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The height 44 is given twice on purpose: the column does not control heights and uses the
    /// rect's size, while the OK and Cancel row does and reads preferredHeight. Change both
    /// together.
    /// </summary>
    static Button MakeButton(Transform parent, string name, string caption)
    {
        var rt = UiRect.Create(name, parent, new Vector2(0, 44), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Accent;
        var b = rt.gameObject.AddComponent<Button>();
        Fill(rt, caption, 20, Color.white, TextAnchor.MiddleCenter);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 44;
        le.flexibleWidth = 1;
        return b;
    }

    static Toggle MakeToggle(Transform parent, string name, string caption)
    {
        var rt = UiRect.Create(name, parent, new Vector2(0, 32), Vector2.Zero);
        var t = rt.gameObject.AddComponent<Toggle>();
        var box = UiRect.Create("Background", rt, new Vector2(28, 28), Vector2.Zero);
        // Pins the box to the left edge at mid-height. At 28 units in a row of 32 it keeps 2 free
        // above and below.
        box.anchorMin = box.anchorMax = new Vector2(0, 0.5f);
        box.pivot = new Vector2(0, 0.5f);
        t.targetGraphic = box.gameObject.AddComponent<Image>();
        t.targetGraphic.color = ControlColor;
        var check = UiRect.Create("Checkmark", box, new Vector2(16, 16), Vector2.Zero);
        var mark = check.gameObject.AddComponent<Image>();
        mark.color = Accent;
        mark.raycastTarget = false;
        // The toggle shows or hides this graphic with its state, while targetGraphic is the box
        // that reacts to the pointer.
        t.graphic = mark;
        var label = UiRect.Create("Label", rt, Vector2.Zero, Vector2.Zero);
        label.anchorMin = Vector2.Zero; label.anchorMax = Vector2.One;
        // Zero size with stretched anchors fills the row exactly; the left inset of 40 then clears
        // the 28-unit box and leaves a gap of 12.
        label.offsetMin = new Vector2(40, 0);
        var text = label.gameObject.AddComponent<Text>();
        text.text = caption; text.fontSize = 18; text.color = Color.white; text.alignment = TextAnchor.MiddleLeft;
        // Set once the checkmark is wired, and before Build adds its listener, so the initial
        // state does not overwrite the "Ready." status.
        t.isOn = true;
        return t;
    }

    /// <summary>
    /// Builds the track, fill and handle and gives the last two to the Slider, which positions them
    /// from its value. The value is left at its default for Build to set, and the width of 340
    /// gives way to the row's layout.
    /// </summary>
    static Slider MakeSlider(Transform parent)
    {
        var rt = UiRect.Create("Slider", parent, new Vector2(340, 20), new Vector2(80, 0));
        var s = rt.gameObject.AddComponent<Slider>();
        rt.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.32f, 0.38f);
        var fillArea = UiRect.Stretch("Fill Area", rt);
        var fill = UiRect.Stretch("Fill", fillArea);
        fill.gameObject.AddComponent<Image>().color = Accent;
        s.fillRect = fill;
        var handleArea = UiRect.Stretch("Handle Slide Area", rt);
        var handle = UiRect.Create("Handle", handleArea, new Vector2(20, 30), Vector2.Zero);
        handle.gameObject.AddComponent<Image>().color = Color.white;
        s.handleRect = handle;
        s.targetGraphic = handle.gameObject.GetComponent<Image>();
        return s;
    }

    static Dropdown MakeDropdown(Transform parent)
    {
        var rt = UiRect.Create("Dropdown", parent, new Vector2(0, 36), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = ControlColor;
        var d = rt.gameObject.AddComponent<Dropdown>();
        d.itemHeight = 32;
        var caption = Fill(rt, "", 18, Color.black, TextAnchor.MiddleLeft);
        caption.rectTransform.offsetMin = new Vector2(12, 0);
        // Assigned before AddOptions, so the dropdown already has a text to show the selected
        // option in.
        d.captionText = caption;
        var arrow = UiRect.Create("Arrow", rt, new Vector2(30, 36), Vector2.Zero);
        // Anchors and pivot on the right edge keep the arrow there however wide the column makes
        // the control.
        arrow.anchorMin = arrow.anchorMax = new Vector2(1, 0.5f);
        arrow.pivot = new Vector2(1, 0.5f);
        var a = arrow.gameObject.AddComponent<Text>();
        a.text = "▼"; a.fontSize = 16; a.color = Color.black; a.alignment = TextAnchor.MiddleCenter; a.raycastTarget = false;
        d.AddOptions(new List<string> { "Низкое / Low", "Среднее / Medium", "Высокое / High" });
        return d;
    }

    static InputField MakeInput(Transform parent)
    {
        var rt = UiRect.Create("Input", parent, new Vector2(0, 40), Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = Color.white;
        var f = rt.gameObject.AddComponent<InputField>();
        var text = Fill(rt, "", 18, Color.black, TextAnchor.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(10, 0);
        // A negative offsetMax moves the right edge inwards, so typed text keeps 10 units clear on
        // both sides.
        text.rectTransform.offsetMax = new Vector2(-10, 0);
        var ph = Fill(rt, "Введите имя...", 18, new Color(0, 0, 0, 0.4f), TextAnchor.MiddleLeft);
        ph.rectTransform.offsetMin = new Vector2(10, 0);
        f.textComponent = text;
        f.placeholder = ph;
        f.characterLimit = 20;
        return f;
    }

    /// <summary>
    /// Nests scroll view, masked viewport and content, as ScrollRect expects, then fills the
    /// content with rows. The content's height is never set by hand: it follows from the rows.
    /// </summary>
    static ScrollRect MakeList(Transform parent)
    {
        var rt = UiRect.Create("Scroll View", parent, new Vector2(520, 300), new Vector2(290, 60));
        rt.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.11f, 0.14f);
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var viewport = UiRect.Stretch("Viewport", rt);
        viewport.gameObject.AddComponent<RectMask>().padding = new Vector4(4, 4, 4, 4);
        var content = UiRect.Create("Content", viewport, Vector2.Zero, Vector2.Zero);
        // Spans the viewport's width and hangs from its top edge. With the pivot at the top, added
        // height grows downwards and the first row stays in place.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        var vlg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.padding = new RectOffset(8, 8, 8, 8);
        vlg.spacing = 6;
        vlg.childControlWidth = true;
        // Unlike the left column, this group sets heights, because the items are created with zero
        // size and state their 36 through LayoutElement.
        vlg.childControlHeight = true;
        vlg.childForceExpandHeight = false;
        // Sizes the content to its rows: 12 * 36 + 11 * 6 + 16 = 514 units, more than the 300-unit
        // view, so there is something to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] names = { "Водород", "Гелий", "Литий", "Бериллий", "Бор", "Углерод", "Азот", "Кислород", "Фтор", "Неон", "Natrium", "Magnesium" };
        for (int i = 0; i < names.Length; i++)
        {
            var item = UiRect.Create($"Item {i + 1}", content, Vector2.Zero, Vector2.Zero);
            // Alternating shades separate the rows; i is zero-based, so the item numbered 1 gets
            // the lighter one.
            item.gameObject.AddComponent<Image>().color = i % 2 == 0 ? new Color(0.22f, 0.24f, 0.3f) : new Color(0.18f, 0.2f, 0.25f);
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 36;
            var t = Fill(item, $"{i + 1}. {names[i]}", 18, Color.white, TextAnchor.MiddleLeft);
            t.rectTransform.offsetMin = new Vector2(12, 0);
        }
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }
}
