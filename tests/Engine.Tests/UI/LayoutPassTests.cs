/*
 * Compares what the UI shows after ordinary frames with what a forced full rebuild gives. The
 * constructor builds one scene; the main theory then runs Prepare, Settle, Apply and a single
 * frame for each named change, and compares the text from Drawn before and after LayoutAll. The
 * system's passCount and layoutCount show whether a pass ran and whether it included layout, so
 * other tests can require that an idle screen costs no pass and that a colour change costs no
 * layout. Later tests cover animation and input, where each frame has to show the current state.
 */
using System.Numerics;
using System.Text;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Layout and the drawing list are rebuilt only when something under a canvas changed, and then in the same frame:
/// each frame's drawing must be what a full rebuild would draw.
/// </summary>
public class LayoutPassTests : UiFixture
{
    readonly UiSystem ui;
    readonly RectTransform panel, row, spacer, other;
    readonly Image panelImage, rowImage, icon;
    readonly Text label;
    readonly VerticalLayoutGroup column;
    readonly ContentSizeFitter fitter;
    readonly CanvasGroup fade;
    readonly Mask mask;
    readonly Image masked;
    /// <summary>
    /// A small sprite for the cases that assign one; its 4x4 size also matters where a layout group
    /// sizes an image from its sprite.
    /// </summary>
    readonly Sprite sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    public LayoutPassTests()
    {
        ui = UiSystem.Ensure();
        // A panel sized by its content: a column of a row (icon and label), a spacer and a masked box.
        panel = Box("Panel", Canvas.transform, new Vector2(300, 0));
        // The height of 0 given above is a placeholder that the fitter replaces: the children
        // prefer 40 + 20 + 30, and two gaps of 4 make 98 before any padding.
        panelImage = panel.gameObject.AddComponent<Image>();
        column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // The column sets both dimensions of its children, which is why Row, Spacer and Clip can
        // be created with zero size. Without forced expansion they keep their preferred heights.
        column.childControlWidth = column.childControlHeight = true;
        column.childForceExpandHeight = false;
        column.spacing = 4;
        fitter = panel.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fade = panel.gameObject.AddComponent<CanvasGroup>();

        row = Box("Row", panel.transform, Vector2.Zero);
        rowImage = row.gameObject.AddComponent<Image>();
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        icon = Widget<Image>("Icon", row.transform, new Vector2(30, 30), new Vector2(-100, 0));
        label = Widget<Text>("Label", row.transform, new Vector2(200, 30), new Vector2(30, 0));
        label.text = "Привет";

        spacer = Box("Spacer", panel.transform, Vector2.Zero);
        spacer.gameObject.AddComponent<LayoutElement>().preferredHeight = 20;

        var clip = Box("Clip", panel.transform, Vector2.Zero);
        clip.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
        clip.gameObject.AddComponent<Image>();
        mask = clip.gameObject.AddComponent<Mask>();
        // At 400 wide it sticks out of the 300 wide panel, so the mask cuts it visibly and
        // switching the mask off changes the drawing.
        masked = Widget<Image>("Masked", clip.transform, new Vector2(400, 10));

        // Sits directly under the canvas, out of the column's reach, so tests can move and resize
        // it without a layout group writing over the values.
        other = Box("Other", Canvas.transform, new Vector2(100, 100), new Vector2(250, 0));
        other.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.4f, 0.6f);
    }

    /// <summary>Everything drawn and hit-tested, as text, so two passes can be compared.</summary>
    string Drawn()
    {
        var sb = new StringBuilder();
        // Commands come first, in drawing order, so a mere change of order also changes the text.
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            sb.Append(c.kind).Append(' ').Append(c.rect).Append(' ').Append(c.color).Append(' ').Append(c.texture?.name);
            if (c.clipped) sb.Append(" clip ").Append(c.clip);
            if (c.text is { } t) sb.Append(" '").Append(t.layout.plainText).Append("' ").Append(t.layout.width);
            sb.Append('\n');
        }
        // Elements are written as well because some changes, such as raycastTarget or
        // blocksRaycasts, alter hit-testing without altering a single drawing command.
        foreach (var e in ui.Elements)
            sb.Append(e.graphic.name).Append(' ').Append(e.screenRect).Append(e.raycastable).Append(e.visible).Append(e.alpha).Append(e.sortingOrder).Append('\n');
        return sb.ToString();
    }

    /// <summary>Runs frames until no pass runs any more, so a test starts from a settled screen.</summary>
    void Settle()
    {
        // One pass may cause another, since a moved rectangle can change the next layout. A frame
        // that leaves passCount alone means the screen is settled; ten frames without one count as
        // a failure.
        for (int i = 0; i < 10; i++)
        {
            int before = ui.passCount;
            Runtime.Frame();
            if (ui.passCount == before) return;
        }
        Assert.Fail("the UI never stopped laying out");
    }

    /// <summary>
    /// Names of the theory's cases. Each needs a branch in Apply, which throws on an unknown name;
    /// Prepare ignores the names that need no setup.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchored position", "size", "anchors", "text", "font size", "colour", "sprite", "fill amount", "image type",
        "graphic disabled", "object deactivated", "spacer deactivated", "sibling order", "re-parented", "child added",
        "child destroyed", "destroyed at the end of the frame", "component added", "group alpha", "group blocks raycasts",
        "raycast target", "local scale", "rotation", "screen size", "safe area", "scaler factor", "group spacing",
        "group padding", "group alignment", "layout element height", "fitter mode", "mask graphic hidden", "mask disabled",
        "outline added", "outline colour", "sorting order", "nested canvas", "layout group disabled",
        "sprite sizes a group child", "text sizes the fitted panel", "rectangle added to a child",
    };

    /// <summary>Sets the scene up for a change, where the change needs more than the common fixture.</summary>
    void Prepare(string change)
    {
        switch (change)
        {
            // The amount has no effect on an image that is not of the filled type, so the type is
            // set first.
            case "fill amount": icon.type = Image.Type.Filled; break;
            // Method and amount are put in place beforehand, so switching the type alone is enough
            // to change the drawing.
            case "image type": icon.sprite = sprite; icon.fillMethod = Image.FillMethod.Horizontal; icon.fillAmount = 0.3f; break;
            case "safe area": other.gameObject.AddComponent<SafeAreaFitter>(); break;
            // Children as wide as the column would not move when the alignment changes. Width
            // control goes off and the screen settles before the row is narrowed to 100, so the
            // column does not overwrite that width.
            case "group alignment": column.childControlWidth = false; Settle(); row.sizeDelta = new Vector2(100, row.sizeDelta.Y); break;
            // Letting go of the height and setting it to 50 gives the later return to
            // PreferredSize a visible difference.
            case "fitter mode": fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained; Settle(); panel.sizeDelta = new Vector2(300, 50); break;
            case "outline colour": label.gameObject.AddComponent<Outline>(); break;
            case "sorting order": other.gameObject.AddComponent<Canvas>().overrideSorting = true; break;
            // With the column off, the row keeps the position that Apply gives it by hand.
            case "layout group disabled": column.enabled = false; break;
            case "sprite sizes a group child": Widget<Image>("Picture", panel.transform, Vector2.Zero); break;
            case "text sizes the fitted panel": Widget<Text>("Note", panel.transform, Vector2.Zero).text = "short"; break;
            // Starts with a plain Transform, which the column does not count; the rectangle that
            // makes it a layout child is added in Apply.
            case "rectangle added to a child": new GameObject("Plain").transform.SetParent(panel.transform, false); break;
        }
    }

    void Apply(string change)
    {
        switch (change)
        {
            case "anchored position": other.anchoredPosition = new Vector2(200, 10); break;
            case "size": other.sizeDelta = new Vector2(120, 80); break;
            case "anchors": other.anchorMin = new Vector2(0.4f, 0.5f); break;
            case "text": label.text = "Здравствуй, мир"; break;
            case "font size": label.fontSize = 20; break;
            case "colour": rowImage.color = Color.red; break;
            case "sprite": icon.sprite = sprite; break;
            case "fill amount": icon.fillAmount = 0.5f; break;
            case "image type": icon.type = Image.Type.Filled; break;
            case "graphic disabled": icon.enabled = false; break;
            case "object deactivated": icon.gameObject.SetActive(false); break;
            // The spacer draws nothing itself. The change shows through its neighbours: Clip moves
            // up and the panel shrinks by its 20 plus one gap of 4.
            case "spacer deactivated": spacer.gameObject.SetActive(false); break;
            case "sibling order": spacer.transform.SetAsFirstSibling(); break;
            case "re-parented": icon.transform.SetParent(other.transform, false); break;
            case "child added": Box("Added", panel.transform, Vector2.Zero).gameObject.AddComponent<LayoutElement>().preferredHeight = 50; break;
            case "child destroyed": EngineObject.DestroyImmediate(spacer.gameObject); break;
            // Removal lands after the frame it was asked in, as before; the next frame shows it.
            case "destroyed at the end of the frame": EngineObject.Destroy(spacer.gameObject); Runtime.Frame(); break;
            case "component added": spacer.gameObject.AddComponent<Image>(); break;
            case "group alpha": fade.alpha = 0.5f; break;
            case "group blocks raycasts": fade.blocksRaycasts = false; break;
            case "raycast target": rowImage.raycastTarget = false; break;
            case "local scale": other.transform.localScale = new Vector3(2, 2, 1); break;
            case "rotation": other.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "screen size": Screen.SetSize(640, 480); break;
            case "safe area": Screen.safeArea = new Rect(40, 0, 720, 600); break;
            case "scaler factor": Canvas.gameObject.GetComponent<CanvasScaler>()!.scaleFactor = 1.5f; break;
            case "group spacing": column.spacing = 12; break;
            // Changes the padding object in place, with no assignment to a property of the group,
            // and the group still has to notice it.
            case "group padding": column.padding.top = 9; break;
            case "group alignment": column.childAlignment = TextAnchor.UpperRight; break;
            case "layout element height": spacer.gameObject.GetComponent<LayoutElement>()!.preferredHeight = 60; break;
            case "fitter mode": fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize; break;
            case "mask graphic hidden": mask.showMaskGraphic = false; break;
            case "mask disabled": mask.enabled = false; break;
            case "outline added": label.gameObject.AddComponent<Outline>(); break;
            case "outline colour": label.gameObject.GetComponent<Outline>()!.effectColor = Color.red; break;
            case "sorting order": other.gameObject.GetComponent<Canvas>()!.sortingOrder = -5; break;
            case "nested canvas": var n = panel.gameObject.AddComponent<Canvas>(); n.overrideSorting = true; n.sortingOrder = 3; break;
            // Moves a child of a switched-off group: nothing may pull the row back into the
            // column.
            case "layout group disabled": row.anchoredPosition += new Vector2(0, 7); break;
            case "sprite sizes a group child": panel.transform.Find("Picture")!.gameObject.GetComponent<Image>()!.sprite = sprite; break;
            case "text sizes the fitted panel": panel.transform.Find("Note")!.gameObject.GetComponent<Text>()!.text = "a note\nthat takes\nthree lines"; break;
            case "rectangle added to a child":
                // A bare rectangle still takes a place and a gap in the column.
                panel.transform.Find("Plain")!.gameObject.AddComponent<RectTransform>();
                break;
            // Makes a name listed in Changes but not handled here fail with its own text instead
            // of passing as a change that did nothing.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_same_frame_as_a_full_rebuild_would_show_it(string change)
    {
        // Settling after the setup keeps its passes out of the count, so any rise in passCount
        // belongs to the change itself.
        Prepare(change);
        Settle();
        string before = Drawn();
        int passes = ui.passCount;
        Apply(change);
        Runtime.Frame();
        Assert.True(ui.passCount > passes, "no pass ran after the change");
        string shown = Drawn();
        // Guards against an empty check: if the change did not show at all, the comparison with
        // the rebuild would pass without proving anything.
        Assert.NotEqual(before, shown);
        // Lays out and draws everything afresh, whatever was marked as changed. The frame's text
        // was saved above, because this call replaces the list it came from.
        ui.LayoutAll(emit: true);
        Assert.Equal(Drawn(), shown);
    }

    /// <summary>
    /// These changes may cost one pass each but no layout. Since the comparison itself forces a
    /// layout in every round, the expected count rises by one per action, to five above the start.
    /// </summary>
    [Fact]
    public void Colour_alpha_and_fill_changes_redraw_without_laying_out()
    {
        icon.type = Image.Type.Filled;
        Settle();
        int layouts = ui.layoutCount;
        foreach (var change in new Action[]
        {
            () => rowImage.color = Color.red,
            () => fade.alpha = 0.4f,
            () => icon.fillAmount = 0.25f,
            () => rowImage.CrossFadeColor(Color.black, 0f, true),
            () => rowImage.raycastTarget = false,
        })
        {
            string before = Drawn();
            // Read again in each round, so passes caused by the previous round's forced rebuild do
            // not count against this action.
            int passes = ui.passCount;
            change();
            Runtime.Frame();
            Assert.Equal(passes + 1, ui.passCount);
            string shown = Drawn();
            Assert.NotEqual(before, shown);
            Assert.Equal(Rebuilt(), shown);
            layouts++;   // the check's own rebuild
        }
        Assert.Equal(layouts, ui.layoutCount);
    }

    /// <summary>
    /// No frame runs in this test: parentRect has to be right at once after each change of
    /// hierarchy or components, not just after the next layout.
    /// </summary>
    [Fact]
    public void The_parent_rectangle_follows_re_parenting_and_a_rectangle_added_to_the_parent()
    {
        var holder = new GameObject("Holder");
        holder.transform.SetParent(Canvas.transform, false);
        var child = Box("Child", holder.transform, new Vector2(10, 10));
        // The holder has a plain Transform at this point, so there is no parent rectangle to give,
        // although the canvas further up has one.
        Assert.Null(child.parentRect);
        var added = holder.AddComponent<RectTransform>();
        Assert.Same(added, child.parentRect);
        child.SetParent(other.transform);
        Assert.Same(other, child.parentRect);
        child.SetParent(holder.transform);
        Assert.Same(added, child.parentRect);
    }

    /// <summary>
    /// Reads preferredHeight straight after each change, before a frame has run, so a stored sum
    /// from the last layout would fail here.
    /// </summary>
    [Fact]
    public void Group_sizes_read_between_frames_follow_each_change_at_once()
    {
        // A bare rectangle tells nobody when it is switched off; the group still sees it go.
        var bare = Box("Bare", panel.transform, Vector2.Zero);
        Settle();
        float before = column.preferredHeight;
        spacer.gameObject.GetComponent<LayoutElement>()!.preferredHeight += 25;
        Assert.Equal(before + 25, column.preferredHeight, 3);
        // The bare rectangle has no height but does take a gap, so switching it off lowers the sum
        // by one spacing of 4.
        bare.gameObject.SetActive(false);
        Assert.Equal(before + 25 - column.spacing, column.preferredHeight, 3);
        Runtime.Frame();
        // After a frame the fitter has brought the panel to the same height that the group
        // reports.
        Assert.Equal(panel.rect.height, column.preferredHeight, 3);
    }

    /// <summary>
    /// Counts passes over 30 frames in which values are written but none differs from what is
    /// there. A setter that reports a change without comparing would make the count rise.
    /// </summary>
    [Fact]
    public void An_unchanged_screen_is_not_laid_out_again()
    {
        // Controls that update every frame, and game code writing the values already there every frame.
        var button = Widget<Button>("Button", other.transform, new Vector2(40, 20));
        button.targetGraphic = button.gameObject.AddComponent<Image>();
        var field = Widget<InputField>("Input", Canvas.transform, new Vector2(100, 20), new Vector2(0, -200));
        field.textComponent = Widget<Text>("Text", field.transform, new Vector2(100, 20));
        Canvas.gameObject.AddComponent<Rewriter>().write = () =>
        {
            rowImage.color = rowImage.color;
            // Equal text to what the constructor set, assigned again as a string, so the check has
            // to be on content.
            label.text = "Привет";
            other.anchoredPosition = other.anchoredPosition;
            other.sizeDelta = other.sizeDelta;
            icon.gameObject.SetActive(true);
            icon.enabled = true;
            column.padding.left = column.padding.left;
            fade.alpha = 1f;
            icon.fillAmount = icon.fillAmount;
            Screen.SetSize(Screen.width, Screen.height);
        };
        Settle();
        int passes = ui.passCount;
        Runtime.Frames(30);
        Assert.Equal(passes, ui.passCount);
    }

    /// <summary>
    /// Runs the given delegate once per frame from Update, as game code would; with no delegate set
    /// it does nothing.
    /// </summary>
    sealed class Rewriter : Behaviour
    {
        public Action? write;
        protected override void Update() => write?.Invoke();
    }

    /// <summary>
    /// The pass that narrows the panel still sizes it from the note's old wrapping; the next pass
    /// sees the new width and corrects the height. Hence at least two passes, and none once the
    /// screen has settled.
    /// </summary>
    [Fact]
    public void A_pass_that_moves_things_runs_once_more_and_then_stops()
    {
        // The panel's height follows a wrapped text whose width the column sets only after the panel was sized:
        // a narrower panel takes two passes to settle, as when layout ran every frame.
        var note = Widget<Text>("Note", panel.transform, Vector2.Zero);
        note.text = "a line long enough to wrap onto more rows when the panel gets narrow";
        Settle();
        int passes = ui.passCount;
        panel.sizeDelta = new Vector2(120, panel.sizeDelta.Y);
        Runtime.Frames(2);
        Assert.True(ui.passCount - passes >= 2, $"{ui.passCount - passes} passes");
        // Arguments are evaluated left to right, so Drawn reads the frame's own result before
        // Rebuilt replaces it.
        Assert.Equal(Drawn(), Rebuilt());
        Settle();
        passes = ui.passCount;
        Runtime.Frames(10);
        Assert.Equal(passes, ui.passCount);
    }

    /// <summary>
    /// Forces a full pass and returns its text. The draw list is overwritten and layoutCount goes
    /// up, so take the text of the ordinary frame before calling this.
    /// </summary>
    string Rebuilt()
    {
        ui.LayoutAll(emit: true);
        return Drawn();
    }

    /// <summary>
    /// The button moves from a centre of (100, 500) to (330, 250) with no frame in between. The
    /// raycast has to use the new place, although the last drawing still shows the old one.
    /// </summary>
    [Fact]
    public void Hits_see_a_rectangle_moved_since_the_last_frame()
    {
        var button = Widget<Button>("Button", Canvas.transform, new Vector2(60, 30), new Vector2(-300, -200));
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Settle();
        var moved = new Vector2(330, 250);
        button.rectTransform.anchoredPosition = new Vector2(-70, 50);   // centre (330, 250) on screen
        var hits = new List<RaycastResult>();
        Events.RaycastAll(moved, hits);
        Assert.Contains(hits, h => h.gameObject == button.gameObject);
        ClickAt(moved);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_colour_tint_on_real_time_fades_in_every_frame_while_the_game_is_paused()
    {
        var button = Widget<Button>("Button", Canvas.transform, new Vector2(100, 40));
        var img = button.gameObject.AddComponent<Image>();
        button.targetGraphic = img;
        button.colors = new ColorBlock
        {
            normalColor = Color.white, highlightedColor = Color.black, pressedColor = Color.black,
            selectedColor = Color.white, disabledColor = Color.white, colorMultiplier = 1, fadeDuration = 0.2f,
        };
        // Game time stands still from here on, so a fade driven by scaled time would stay at its
        // first colour.
        Time.timeScale = 0f;
        Settle();
        // Hovering starts the tint from white to black, which the red channel shows as a fall from
        // 1 to 0.
        MouseTo(new Vector2(400, 300));
        var seen = new List<float>();
        for (int i = 0; i < 14; i++)
        {
            Runtime.Frame();
            seen.Add(DrawnColour(img).r);
            // The drawn colour has to match the graphic's current one in the same frame, not one
            // frame late.
            Assert.Equal(img.drawColor, DrawnColour(img));
        }
        // Samples taken five frames apart show a gradual fade rather than a jump; the last of the
        // 14 frames lies past the 0.2 second fade.
        Assert.True(seen[0] > seen[5] && seen[5] > seen[10], string.Join(", ", seen));
        Assert.Equal(0f, seen[^1], 3);
    }

    /// <summary>
    /// Commands are matched by exact rectangle, searching from the end, so where two graphics share
    /// a rectangle the one drawn later is found. Throws when nothing matches, for example when the
    /// graphic is fully transparent and left out.
    /// </summary>
    Color DrawnColour(Graphic g)
    {
        var r = g.rectTransform.GetScreenRect();
        var list = ui.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].rect == r) return list[i].color;
        throw new InvalidOperationException($"{g.name} is not drawn");
    }

    [Fact]
    public void Slider_drag_scroll_inertia_and_a_tween_show_in_each_frame()
    {
        // Covers x 300..500 at y 550 on screen. The fill starts at the left end and its width
        // follows the value, so a pointer at x 330 gives a width of 30.
        var slider = Widget<Slider>("Slider", Canvas.transform, new Vector2(200, 20), new Vector2(0, -250));
        slider.gameObject.AddComponent<Image>();
        var area = Box("Fill Area", slider.transform, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        slider.fillRect = Box("Fill", area.transform, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        var fill = slider.fillRect.gameObject.AddComponent<Image>();

        var scroll = Widget<ScrollRect>("List", Canvas.transform, new Vector2(200, 200), new Vector2(-280, 0));
        scroll.gameObject.AddComponent<Image>();
        scroll.gameObject.AddComponent<RectMask>();
        scroll.horizontal = false;
        // Clamped movement keeps the content within its ends, so the glide checked below is plain
        // inertia and not a spring pulling the list back.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = Box("Content", scroll.transform, new Vector2(0, 1000), null, new Vector2(0, 1), Vector2.One);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        var item = Widget<Image>("Item", content.transform, new Vector2(100, 40));
        Settle();

        // Drag the slider from its left end (x 300) to the right, one frame per step.
        MouseTo(new Vector2(310, 550));
        MouseDown();
        for (int x = 330; x <= 480; x += 30)
        {
            MouseTo(new Vector2(x, 550));
            Assert.Equal(fill.rectTransform.GetScreenRect(), DrawnRect(fill));
            Assert.Equal(x - 300, DrawnRect(fill).width, 1);
        }
        MouseUp();

        // Flick the list up; it keeps gliding after release and every glide step is drawn.
        MouseTo(new Vector2(120, 390));
        MouseDown();
        // Six steps of 20 pixels, a frame apart, give the list speed at the moment of release.
        // Screen y falls going up, so the item's y has to keep falling during the glide.
        for (int i = 1; i <= 6; i++) MouseTo(new Vector2(120, 390 - 20 * i));
        MouseUp();
        float last = DrawnRect(item).y;
        for (int i = 0; i < 5; i++)
        {
            Runtime.Frame();
            float y = DrawnRect(item).y;
            Assert.True(y < last, $"frame {i}: {last} -> {y}");
            Assert.Equal(item.rectTransform.GetScreenRect(), DrawnRect(item));
            last = y;
        }

        // A tween of a rectangle's size and of a colour.
        var panelTween = Tween.To(() => other.sizeDelta, v => other.sizeDelta = v, new Vector2(200, 200), 0.2f);
        var image = other.gameObject.GetComponent<Image>()!;
        Tween.To(() => image.color, c => image.color = c, Color.white, 0.2f);
        float width = DrawnRect(image).width;
        for (int i = 0; i < 5; i++)
        {
            Runtime.Frame();
            Assert.True(DrawnRect(image).width > width, $"frame {i}");
            Assert.Equal(image.drawColor, DrawnColour(image));
            width = DrawnRect(image).width;
        }
        Assert.True(panelTween.IsPlaying());
    }

    /// <summary>
    /// Looks the graphic up among the laid-out elements, which refer to it directly, so a shared
    /// rectangle cannot confuse the match as it can in DrawnColour. Throws when the graphic has no
    /// element.
    /// </summary>
    Rect DrawnRect(Graphic g)
    {
        foreach (var e in ui.Elements)
            if (e.graphic == g) return e.screenRect;
        throw new InvalidOperationException($"{g.name} is not laid out");
    }

    [Fact]
    public void The_caret_blinks_in_the_drawing_while_nothing_else_changes()
    {
        var field = Widget<InputField>("Input", Canvas.transform, new Vector2(200, 30), new Vector2(0, 200));
        field.gameObject.AddComponent<Image>();
        field.textComponent = Widget<Text>("Text", field.transform, new Vector2(180, 30));
        field.caretBlinkRate = 1f;   // on half a second, off half a second
        Settle();
        // The click gives the field focus, which is what brings up the caret.
        ClickAt(CentreOf(field));
        var shown = new List<bool>();
        // At about 60 frames a second, 70 frames hold the first half second on, the half second
        // off, and the start of the next one on.
        for (int i = 0; i < 70; i++)
        {
            Runtime.Frame();
            shown.Add(ui.Elements.Any(e => e.graphic.name == "Caret" && e.visible));
        }
        // On, then off after about 30 frames, then on again.
        int off = shown.IndexOf(false), onAgain = shown.IndexOf(true, System.Math.Max(off, 0));
        // When the caret never goes off, IndexOf gives -1. The search for the next "on" clamps its
        // start to 0, since a negative start index would throw, and the failure is reported here
        // as a plain range error.
        Assert.InRange(off, 25, 35);
        Assert.InRange(onAgain - off, 25, 35);
    }

    /// <summary>
    /// The font size is chosen from the box as well as the text, so narrowing the box from 200 to
    /// 60 has to trigger a new fit even though the text stays the same.
    /// </summary>
    [Fact]
    public void Best_fit_text_shrinks_when_its_box_does()
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 6;
        label.resizeTextMaxSize = 40;
        label.text = "Лаборатория";
        Settle();
        int large = label.appliedFontSize;
        label.rectTransform.sizeDelta = new Vector2(60, 30);
        Runtime.Frame();
        Assert.True(label.appliedFontSize < large, $"{large} -> {label.appliedFontSize}");
        Assert.Equal(Drawn(), Rebuilt());
    }

    /// <summary>
    /// The mask itself moves while its child's own values stay untouched; the child's clip
    /// rectangle still has to be brought up to date in that frame.
    /// </summary>
    [Fact]
    public void Masked_children_follow_a_mask_that_moves()
    {
        Settle();
        var maskRect = mask.gameObject.GetComponent<RectTransform>()!;
        // Switched off once the column has placed the clip box, so the box keeps its size but the
        // shift of 40 is not undone by the next layout.
        column.enabled = false;
        Settle();
        maskRect.anchoredPosition += new Vector2(0, 40);
        Runtime.Frame();
        var e = ui.Elements.First(x => x.graphic == masked);
        Assert.True(e.clipped);
        Assert.Equal(maskRect.GetScreenRect(), e.clip);
    }
}
