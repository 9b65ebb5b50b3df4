using System.Globalization;
using Newtonsoft.Json;

namespace Engine.UI;

/// <summary>
/// Writes the UI tree as JSON for tests and bug reports: one record per UI object of every root canvas, in
/// drawing order, with its path, kind, whether it shows now, its window rectangle [x, y, width, height] and,
/// where they apply, its text, interactable flag, value, sprite name and alpha. F9 writes "ui-dump.json" to the data folder.
/// </summary>
public static class UiDump
{
    public const string FileName = "ui-dump.json";
    public static Key key { get; set; } = Key.F9;

    internal static void Reset() => key = Key.F9;

    internal static void PollKey()
    {
        if (!Input.GetKeyDown(key)) return;
        var path = Path.Combine(AppPaths.PersistentDataPath, FileName);
        Write(path);
        EngineLog.Log($"UI tree written to {path}");
    }

    /// <summary>Writes the dump of the current UI to a file (atomically).</summary>
    public static void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AppPaths.WriteAllTextAtomic(full, ToJson());
    }

    /// <summary>The dump as text.</summary>
    public static string ToJson()
    {
        UiSystem.Ensure().EnsureLaidOut();
        var roots = new List<Canvas>();
        foreach (var c in Canvas.active)
            if (EngineObject.IsAlive(c) && c.isRootCanvas) roots.Add(c);
        // Same order as drawing: by sorting order, then as enabled.
        roots.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        var records = new List<string>();
        foreach (var c in roots)
        {
            // A world canvas is a thing in the scene: its path starts at its scene root, as the scene dump's do.
            bool world = c.renderMode == RenderMode.WorldSpace;
            Walk(records, c.gameObject, world ? SceneDump.PathOf(c.transform) : c.gameObject.name, 1f, true, false, default, world ? c : null);
        }
        // One record per line: easy to read and to diff.
        return records.Count == 0 ? "[]\n" : "[\n" + string.Join(",\n", records) + "\n]\n";
    }

    static void Walk(List<string> records, GameObject go, string path, float alpha, bool parentShown, bool clipped, Rect clip, Canvas? world)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { enabled: true }) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        var screen = rt.GetScreenRect();
        bool shown = parentShown && go.activeInHierarchy && alpha > 0f;
        var graphic = go.GetComponent<Graphic>();
        bool onScreen = world is not null
            || screen.width > 0 && screen.height > 0 && screen.Overlaps(new Rect(0, 0, Screen.width, Screen.height)) && (!clipped || clip.Overlaps(screen));
        bool visible = shown && onScreen && GraphicDrawn(go, graphic);

        var sw = new StringWriter(CultureInfo.InvariantCulture);
        var w = new JsonTextWriter(sw) { Formatting = Formatting.None };
        w.WriteStartObject();
        w.WritePropertyName("path"); w.WriteValue(path);
        w.WritePropertyName("type"); w.WriteValue(KindOf(go));
        w.WritePropertyName("visible"); w.WriteValue(visible);
        if (world is not null)
        {
            // The rectangle in the canvas's units (rows downwards), and where its centre is in the world.
            screen = UiSystem.CanvasRect(rt, world);
            var centre = rt.transform.TransformPoint(new System.Numerics.Vector3(rt.rect.center.X, rt.rect.center.Y, 0f));
            w.WritePropertyName("worldSpace"); w.WriteValue(true);
            w.WritePropertyName("position");
            w.WriteStartArray();
            w.WriteValue(Round(centre.X)); w.WriteValue(Round(centre.Y)); w.WriteValue(Round(centre.Z));
            w.WriteEndArray();
        }
        w.WritePropertyName("rect");
        w.WriteStartArray();
        w.WriteValue(Round(screen.x)); w.WriteValue(Round(screen.y)); w.WriteValue(Round(screen.width)); w.WriteValue(Round(screen.height));
        w.WriteEndArray();
        var text = TextOf(go);
        if (text is not null) { w.WritePropertyName("text"); w.WriteValue(text); }
        var selectable = go.GetComponent<Selectable>();
        if (selectable is not null) { w.WritePropertyName("interactable"); w.WriteValue(selectable.IsInteractable()); }
        WriteValue(w, go);
        var sprite = SpriteOf(go, selectable);
        if (sprite is not null) { w.WritePropertyName("sprite"); w.WriteValue(sprite); }
        if (graphic is not null || group is not null)
        {
            w.WritePropertyName("alpha");
            w.WriteValue(Round(alpha * (graphic?.drawColor.a ?? 1f)));
        }
        w.WriteEndObject();
        w.Flush();
        records.Add(sw.ToString());

        var rectMask = go.GetComponent<RectMask>();
        var m = go.GetComponent<Mask>();
        if (rectMask is { enabled: true } || m is { enabled: true })
        {
            clip = clipped ? Intersect(clip, screen) : screen;
            clipped = true;
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            Walk(records, child, path + "/" + child.name, alpha, shown, clipped, clip, world);
        }
    }

    static bool GraphicDrawn(GameObject go, Graphic? graphic)
    {
        if (graphic is null) return true;
        var mask = go.GetComponent<Mask>();
        bool hidden = mask is { enabled: true, showMaskGraphic: false };
        return graphic.enabled && graphic.drawColor.a > 0f && !hidden && !(graphic is Text t && t.text.Length == 0);
    }

    /// <summary>
    /// The first UI object, in dump order, whose own name is <paramref name="name"/> and that the dump would list
    /// as visible; its window rectangle comes with it.
    /// </summary>
    public static GameObject? FindVisible(string name, out Rect screenRect)
    {
        UiSystem.Ensure().EnsureLaidOut();
        var roots = new List<Canvas>();
        foreach (var c in Canvas.active)
            if (EngineObject.IsAlive(c) && c.isRootCanvas && c.renderMode != RenderMode.WorldSpace) roots.Add(c);
        roots.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in roots)
        {
            var found = FindVisible(c.gameObject, name, 1f, true, false, default, out screenRect);
            if (found is not null) return found;
        }
        screenRect = default;
        return null;
    }

    /// <summary>
    /// For a UI element found by what it shows: the first visible text (in dump order) reading <paramref name="text"/>,
    /// and what a person would press for it: the control it lies on, else the first control beside it in its row
    /// (a switch beside its label), else the text itself.
    /// </summary>
    public static GameObject? FindClickableByText(string text, out Rect screenRect)
    {
        screenRect = default;
        UiSystem.Ensure().EnsureLaidOut();
        foreach (var e in UiSystem.Ensure().Elements)
        {
            if (e.graphic is not Text t || t.text != text || !e.visible || !EngineObject.IsAlive(t) || !t.isActiveAndEnabled) continue;
            var go = t.gameObject;
            var target = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
            if (target is null && go.transform.parent is { } row) target = FirstClickable(row, go.transform);
            target ??= go;
            screenRect = target.GetComponent<RectTransform>()!.GetScreenRect();
            return target;
        }
        return null;
    }

    static GameObject? FirstClickable(Transform t, Transform skip)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (ReferenceEquals(c, skip) || !c.gameObject.activeInHierarchy) continue;
            foreach (var comp in c.gameObject.components)
                if (comp is IPointerClickHandler and Behaviour { enabled: true }) return c.gameObject;
            if (FirstClickable(c, skip) is { } deeper) return deeper;
        }
        return null;
    }

    static GameObject? FindVisible(GameObject go, string name, float alpha, bool parentShown, bool clipped, Rect clip, out Rect screenRect)
    {
        screenRect = default;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { enabled: true }) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        var screen = rt.GetScreenRect();
        bool shown = parentShown && go.activeInHierarchy && alpha > 0f;
        if (!shown) return null;
        if (go.name == name)
        {
            bool onScreen = screen.width > 0 && screen.height > 0 && screen.Overlaps(new Rect(0, 0, Screen.width, Screen.height))
                            && (!clipped || clip.Overlaps(screen));
            if (onScreen && GraphicDrawn(go, go.GetComponent<Graphic>()))
            {
                screenRect = screen;
                return go;
            }
        }
        if (go.GetComponent<RectMask>() is { enabled: true } || go.GetComponent<Mask>() is { enabled: true })
        {
            clip = clipped ? Intersect(clip, screen) : screen;
            clipped = true;
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var found = FindVisible(tr.GetChild(i).gameObject, name, alpha, shown, clipped, clip, out screenRect);
            if (found is not null) return found;
        }
        return null;
    }

    static double Round(float v) => Math.Round(v, 2);

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), MathF.Max(y0, MathF.Min(a.yMax, b.yMax)));
    }

    static readonly Type[] kinds =
    {
        typeof(Button), typeof(Toggle), typeof(Slider), typeof(Dropdown), typeof(InputField), typeof(ScrollRect),
        typeof(Joystick), typeof(Text), typeof(RawImage), typeof(Image), typeof(Canvas),
    };

    static string KindOf(GameObject go)
    {
        foreach (var k in kinds)
            if (go.GetComponent(k) is not null) return k.Name;
        foreach (var c in go.GetAllComponents())
            if (c is Selectable or Graphic) return c.GetType().Name;
        return "RectTransform";
    }

    static string? TextOf(GameObject go)
    {
        if (go.GetComponent<InputField>() is { } input) return input.text;
        if (go.GetComponent<Text>() is { } own) return own.text;
        // A control is known by its label.
        if (go.GetComponent<Selectable>() is not null)
            return go.GetComponentInChildren<Text>(includeInactive: false)?.text;
        return null;
    }

    // A button shows its state through the image it draws with, so a check can read it without pixels.
    static string? SpriteOf(GameObject go, Selectable? selectable)
    {
        var image = go.GetComponent<Image>() ?? selectable?.targetGraphic as Image;
        var name = image?.sprite?.name;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    static void WriteValue(JsonTextWriter w, GameObject go)
    {
        if (go.GetComponent<Slider>() is { } s) { w.WritePropertyName("value"); w.WriteValue(Round(s.value)); }
        else if (go.GetComponent<Toggle>() is { } t) { w.WritePropertyName("value"); w.WriteValue(t.isOn); }
        else if (go.GetComponent<Dropdown>() is { } d) { w.WritePropertyName("value"); w.WriteValue(d.value); }
        else if (go.GetComponent<ScrollRect>() is { } sr)
        {
            var p = sr.normalizedPosition;
            w.WritePropertyName("value");
            w.WriteStartArray(); w.WriteValue(Round(p.X)); w.WriteValue(Round(p.Y)); w.WriteEndArray();
        }
        else if (go.GetComponent<Joystick>() is { } j)
        {
            w.WritePropertyName("value");
            w.WriteStartArray(); w.WriteValue(Round(j.Horizontal)); w.WriteValue(Round(j.Vertical)); w.WriteEndArray();
        }
    }
}
