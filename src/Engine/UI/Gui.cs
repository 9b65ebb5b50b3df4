/*
 * Runs each control as one call that places its rectangle, reads the input, paints and returns the
 * result. Begin comes first in every control and does its work once per frame: it restarts the
 * control numbers and records where the mouse went down. The static offset and clip describe the
 * current scope; PushScope saves them and PopScope restores them, so BeginGroup and
 * BeginScrollView each need their closing call, while Window closes its own scope. Focus is kept
 * by control number, which follows the order of calls, so fields keep their focus only while the
 * buttons and fields before them stay the same in number.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Immediate-mode GUI for <c>OnGUI</c> code: each call draws (with a window) and reports interaction at once.
/// Rectangles are window pixels, top-left origin, relative to the enclosing window or scroll view. Input comes
/// from <see cref="Input"/>, so the controls work headless when a test calls <see cref="Runtime.RunGuiHooks"/>.
/// </summary>
public static class Gui
{
    public static GuiSkin skin { get; set; } = new();
    /// <summary>Controls drawn while false show but do not react.</summary>
    public static bool enabled { get; set; } = true;
    /// <summary>
    /// Multiplied into what the controls paint, except the frame around a focused field.
    /// </summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>
    /// State of the enclosing scope, saved while an inner one is open; PopScope puts back offset,
    /// clip and clipped.
    /// </summary>
    struct Scope { public Vector2 offset; public Rect clip; public bool clipped; public bool isScroll; public Rect view; public Rect area; }

    static readonly Stack<Scope> scopes = new();
    static Vector2 offset;
    static Rect clip;
    static bool clipped;
    static int frame = -1, controlId, focusedId = -1;
    /// <summary>
    /// NaN means no press has been seen yet, which PressIn tests through X. The point stays after
    /// the release, so that the release can be compared with it.
    /// </summary>
    static Vector2 pressAt = new(float.NaN, float.NaN);
    static int pressFrame = -1;
    static Vector2 scrollResult;

    /// <summary>
    /// An explicit static constructor runs just before the first use of the class, so Reset is
    /// registered before any state here can change.
    /// </summary>
    static Gui() => Runtime.RegisterReset(Reset);

    internal static void Reset()
    {
        skin = new GuiSkin();
        enabled = true;
        color = Color.white;
        scopes.Clear();
        offset = Vector2.Zero; clipped = false;
        frame = -1; controlId = 0; focusedId = -1;
        pressAt = new(float.NaN, float.NaN);
        pressFrame = -1;
    }

    /// <summary>
    /// Headless runs skip only the painting; input, focus, scrolling and scopes work the same.
    /// </summary>
    static bool Drawing => !Runtime.IsHeadless;

    static void Begin()
    {
        // The first control of a frame does the work below, and later ones return here.
        if (frame == Time.frameCount) return;
        frame = Time.frameCount;
        controlId = 0;
        // Scopes still open from an earlier frame are dropped, so the new frame starts again from
        // window coordinates.
        if (scopes.Count > 0) { scopes.Clear(); offset = Vector2.Zero; clipped = false; }
        if (Input.GetMouseButtonDown(0)) { pressAt = Input.mousePosition; pressFrame = frame; }
    }

    static Rect Place(Rect r) => new(r.x + offset.X, r.y + offset.Y, r.width, r.height);

    /// <summary>
    /// Being inside the rectangle is not enough: a control scrolled or cut out of the visible area
    /// must not react there.
    /// </summary>
    static bool MouseIn(Rect screen)
    {
        var m = Input.mousePosition;
        return screen.Contains(m) && (!clipped || clip.Contains(m));
    }

    /// <summary>
    /// Tests where the button went down, not where the mouse is now.
    /// </summary>
    static bool PressIn(Rect screen) => !float.IsNaN(pressAt.X) && screen.Contains(pressAt) && (!clipped || clip.Contains(pressAt));

    public static void Label(Rect position, string text)
    {
        Begin();
        if (!Drawing) return;
        UiPainter.Text(text ?? "", Place(position), skin.fontSize, skin.textColor * color, TextAnchor.UpperLeft, true);
    }

    public static void Box(Rect position, string text = "")
    {
        Begin();
        if (!Drawing) return;
        var r = Place(position);
        UiPainter.Fill(r, skin.boxColor * color);
        if (!string.IsNullOrEmpty(text)) UiPainter.Text(text, r, skin.fontSize, skin.textColor * color, TextAnchor.UpperCenter, true);
    }

    /// <summary>True in the frame the mouse is released over the button after being pressed on it.</summary>
    public static bool Button(Rect position, string text)
    {
        Begin();
        // Counted even when disabled, so that switching enabled does not shift the numbers of the
        // text fields that follow.
        controlId++;
        var r = Place(position);
        bool hover = MouseIn(r);
        // Press and release must both fall on the button, so dragging onto it or off it before
        // letting go does not click.
        bool clicked = enabled && Input.GetMouseButtonUp(0) && hover && PressIn(r);
        if (Drawing)
        {
            var bg = !enabled ? skin.buttonColor.WithAlpha(0.5f) : hover && Input.GetMouseButton(0) ? skin.buttonActiveColor : hover ? skin.buttonHoverColor : skin.buttonColor;
            UiPainter.Fill(r, bg * color);
            UiPainter.Text(text ?? "", r, skin.fontSize, skin.textColor * color, TextAnchor.MiddleCenter, false);
        }
        return clicked;
    }

    /// <summary>A one-line text field; click to focus, type to edit; returns the (possibly edited) text.</summary>
    public static string TextField(Rect position, string text, int maxLength = -1)
    {
        Begin();
        int id = ++controlId;
        var r = Place(position);
        text ??= "";
        if (enabled && Input.GetMouseButtonDown(0))
        {
            // A click elsewhere clears the focus only if this field holds it; otherwise it would
            // take the focus from a field that was just clicked.
            if (MouseIn(r)) focusedId = id;
            else if (focusedId == id) focusedId = -1;
        }
        bool focused = focusedId == id && enabled;
        if (focused)
        {
            var typed = Input.inputString;
            if (typed.Length > 0)
            {
                var sb = new System.Text.StringBuilder(text);
                foreach (var ch in typed)
                {
                    // Characters apply in typed order: "ab" with a backspace and then "c" typed in
                    // one frame becomes "ac".
                    if (ch == '\b') { if (sb.Length > 0) sb.Length--; continue; }
                    if (char.IsControl(ch)) continue;
                    // A negative maxLength means no limit. The limit stops new characters only; a
                    // longer text passed in is not cut.
                    if (maxLength >= 0 && sb.Length >= maxLength) break;
                    sb.Append(ch);
                }
                text = sb.ToString();
            }
            if (Input.GetKeyDownRaw(Key.Backspace) && text.Length > 0) text = text[..^1];
            if (Input.GetKeyDownRaw(Key.Enter) || Input.GetKeyDownRaw(Key.Escape)) focusedId = -1;
        }
        if (Drawing)
        {
            UiPainter.Fill(r, skin.fieldColor * color);
            if (focused) UiPainter.Frame(r, 1f, skin.focusColor);
            var inner = new Rect(r.x + skin.padding, r.y, r.width - 2 * skin.padding, r.height);
            // The caret is on for the first half of each second and off for the second half. It
            // goes only into the shown string, never into the returned text.
            var shown = focused && (int)(Time.unscaledTime * 2) % 2 == 0 ? text + "|" : text;
            UiPainter.Text(shown, inner, skin.fontSize, skin.textColor * color, TextAnchor.MiddleLeft, false, rich: false);
        }
        return text;
    }

    /// <summary>A framed window with a title; <paramref name="contents"/> draws inside with rectangles relative to it.</summary>
    public static Rect Window(int id, Rect position, Action<int> contents, string title)
    {
        Begin();
        var r = Place(position);
        if (Drawing)
        {
            UiPainter.Fill(r, skin.windowColor * color);
            var bar = new Rect(r.x, r.y, r.width, skin.titleHeight);
            UiPainter.Fill(bar, skin.titleColor * color);
            UiPainter.Text(title ?? "", bar, skin.fontSize, skin.textColor * color, TextAnchor.MiddleCenter, false);
        }
        // The origin is the window's top left corner, title bar included, so contents must start
        // below skin.titleHeight to clear the title.
        PushScope(new Vector2(r.x, r.y), r, isScroll: false, default, default);
        // The scope is closed even if the contents throw, so later controls do not inherit this
        // window's offset and clip.
        try { contents?.Invoke(id); }
        finally { PopScope(); }
        return position;
    }

    public static void BeginGroup(Rect position)
    {
        Begin();
        var r = Place(position);
        PushScope(new Vector2(r.x, r.y), r, isScroll: false, default, default);
    }

    public static void EndGroup() => PopScope();

    /// <summary>
    /// Starts a vertically scrolling area showing <paramref name="viewRect"/> through <paramref name="position"/>;
    /// the wheel over it and the bar on its right scroll. Returns the clamped scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        Begin();
        var r = Place(position);
        // Zero when the contents fit, which also turns off the bar and holds the position at 0.
        float maxScroll = MathF.Max(0, viewRect.height - r.height);
        if (enabled && MouseIn(r) && Input.mouseScrollDelta.Y != 0)
            scrollPosition.Y -= Input.mouseScrollDelta.Y * skin.scrollStep;
        var bar = new Rect(r.xMax - skin.scrollbarWidth, r.y, skin.scrollbarWidth, r.height);
        // The press must have begun on the bar, but the drag goes on when the pointer leaves it.
        // The pointer's height maps straight to the position: a quarter of the way down with
        // maxScroll 300 gives 75.
        if (enabled && maxScroll > 0 && Input.GetMouseButton(0) && PressIn(bar) && pressFrame >= 0)
            scrollPosition.Y = MathUtil.Clamp01((Input.mousePosition.Y - r.y) / r.height) * maxScroll;
        scrollPosition.Y = Math.Clamp(scrollPosition.Y, 0, maxScroll);
        scrollPosition.X = 0;
        if (Drawing && maxScroll > 0)
        {
            // The thumb is to the bar as the visible height is to the contents, but at least 16
            // pixels: 200 shown of 500 gives 80. At half of maxScroll it then sits 60 below the
            // top, half of the 120 left over.
            float thumbH = MathF.Max(16, r.height * r.height / viewRect.height);
            float thumbY = r.y + (r.height - thumbH) * (scrollPosition.Y / maxScroll);
            UiPainter.Fill(new Rect(bar.x, thumbY, bar.width, thumbH), skin.scrollbarColor * color);
        }
        // The bar's width is taken off the clip only when the bar is shown, so contents do not
        // paint over it or take clicks on it.
        var inner = new Rect(r.x, r.y, r.width - (maxScroll > 0 ? skin.scrollbarWidth : 0), r.height);
        PushScope(new Vector2(r.x + viewRect.x, r.y + viewRect.y - scrollPosition.Y), inner, isScroll: true, viewRect, r);
        scrollResult = scrollPosition;
        return scrollPosition;
    }

    public static void EndScrollView() => PopScope();

    static void PushScope(Vector2 newOffset, Rect area, bool isScroll, Rect view, Rect outer)
    {
        scopes.Push(new Scope { offset = offset, clip = clip, clipped = clipped, isScroll = isScroll, view = view, area = outer });
        offset = newOffset;
        // A nested scope can only narrow the visible area, never reach outside its parent.
        var newClip = clipped ? Intersect(clip, area) : area;
        if (Drawing)
        {
            // The outer clip is ended before the narrower one begins, so one clip is open at a
            // time; PopScope opens the outer one again.
            if (clipped) UiPainter.EndClip();
            UiPainter.BeginClip(newClip);
        }
        clip = newClip;
        clipped = true;
    }

    static void PopScope()
    {
        if (scopes.Count == 0) return;
        var s = scopes.Pop();
        if (Drawing) UiPainter.EndClip();
        offset = s.offset; clip = s.clip; clipped = s.clipped;
        if (Drawing && clipped) UiPainter.BeginClip(clip);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        // The far edges are held at or beyond the near ones, so rectangles that do not meet give
        // an empty area, not a negative size: 0 to 10 and 20 to 30 give 20 to 20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), MathF.Max(y0, MathF.Min(a.yMax, b.yMax)));
    }

    /// <summary>Width of a text at the skin's size, for sizing controls.</summary>
    public static float MeasureText(string text) => UiFont.Default.MeasureWidth(text ?? "", skin.fontSize);

    static readonly TextLayout measure = new();

    /// <summary>Height a label needs for a text wrapped at a width (to size scroll view contents).</summary>
    public static float CalcHeight(string text, float width)
    {
        // The height is left unbounded so that only the width limits the layout and the full
        // wrapped height comes back.
        var s = new TextLayout.Settings
        {
            font = UiFont.Default, boldFont = UiFont.Bold, size = skin.fontSize, lineSpacing = 1f, rich = true, wrap = true,
            color = Color.white, alignment = TextAnchor.UpperLeft, boxWidth = width, boxHeight = float.MaxValue,
        };
        return measure.MeasureHeight(text ?? "", s);
    }

    /// <summary>Whether a text field of this frame has keyboard focus.</summary>
    public static bool hasKeyboardFocus => focusedId >= 0;

    /// <summary>Drops keyboard focus from any text field.</summary>
    public static void ClearFocus() => focusedId = -1;

    internal static Vector2 lastScroll => scrollResult;
}
