using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Runs the UI each frame: the event pass before updates (so a click is seen in the same frame), cross-fades,
/// then layout and the drawing list after late updates, and drawing in the window's overlay pass. Layout and the
/// drawing list are rebuilt only when something they depend on changed: the widgets mark their own changes, and
/// what they cannot see (moved transforms, activation, children added, removed or reordered, the window's size)
/// is checked against what the last pass saw.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    static UiSystem() => Runtime.RegisterReset(ResetStatics);

    /// <summary>Drawing happens here within the window's frame; 3D cameras draw at 0, OnGUI hooks at 2000.</summary>
    public override int Order => RenderOrder.UI;

    readonly UiDrawList drawList = new();
    readonly List<UiElement> elements = new();
    readonly List<Group> groups = new();
    readonly List<int> groupOrder = new();
    readonly List<Canvas> rootScratch = new();
    readonly List<Graphic> graphicScratch = new();
    readonly List<ILayoutSelfController> selfScratch = new();
    readonly List<(int sort, int index)> sortScratch = new();
    readonly List<(Canvas canvas, int group)> worldGroups = new();
    readonly List<(Canvas canvas, UiDrawList list)> worldLists = new();
    UiDrawList[] groupLists = Array.Empty<UiDrawList>();
    int laidOutFrame = -1;

    // Set by every change a pass would show; a pass clears it. Static so a setter needs no lookup.
    static bool changed = true;
    // Set by changes of how things look that cannot move anything (colours, alpha, fill): the drawing list is
    // rebuilt without laying out.
    static bool repaint;
    // Bumped by every change layout reads. Sizes a layout group worked out stay good while it holds, within one pass
    // (between passes activation and hierarchy changes are found by looking, not marked).
    static int layoutVersion;
    static int passSerial, passDepth;
    // The last pass itself moved something (a fitter resized, a group placed a child): one more pass may settle it,
    // as when layout ran every frame.
    bool settling;
    Node[] nodes = new Node[64];
    int nodeCount;
    int seenWidth, seenHeight;
    Rect seenSafeArea;

    /// <summary>What the last pass saw of one object under a canvas.</summary>
    struct Node
    {
        public Transform transform;
        public Transform? parent;
        public int index, children, components;
        public uint stamp;
        public bool active;
    }

    struct Group { public int sortingOrder; public int index; }

    struct Walk
    {
        /// <summary>The world-space root canvas being walked, or null on screen.</summary>
        public Canvas? world;
        public float alpha;
        public bool blocks, raycaster, clipped;
        public Rect clip;
        public int group;
    }

    public static UiSystem Ensure() => Runtime.GetOrAddSystem<UiSystem>();

    static void ResetStatics()
    {
        changed = true;
        repaint = false;
        Canvas.active.Clear();
        Graphic.fading.Clear();
        EventSystem.ResetStatics();
        UiDump.Reset();
    }

    /// <summary>The drawing of the last pass, in order.</summary>
    public UiDrawList DrawList => drawList;

    /// <summary>Every graphic of the last pass in drawing order.</summary>
    public IReadOnlyList<UiElement> Elements => elements;

    /// <summary>Draw calls issued by the last drawn frame.</summary>
    public int lastDrawCalls { get; internal set; }

    /// <summary>Passes that rebuilt the drawing list so far, with or without layout.</summary>
    internal int passCount { get; private set; }

    /// <summary>Passes that also laid out.</summary>
    internal int layoutCount { get; private set; }

    internal void MarkDirty() => MarkChanged();

    /// <summary>Marks the UI as changed: the next pass lays out and rebuilds the drawing list.</summary>
    internal static void MarkChanged()
    {
        changed = true;
        layoutVersion++;
    }

    /// <summary>Marks a rectangle's change: as <see cref="MarkChanged"/>, but sizes below other rectangles stay good.</summary>
    internal static void MarkMoved() => changed = true;

    /// <summary>A stamp for sizes worked out now, or -1 outside a pass, where nothing may be kept.</summary>
    internal static long SizesStamp => passDepth > 0 ? ((long)passSerial << 32) | (uint)layoutVersion : -1;

    /// <summary>Stores a value a pass depends on, marking the UI changed when it differs.</summary>
    internal static void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    /// <summary>As <see cref="Set{T}"/> for a value only drawing depends on, never a size or a place.</summary>
    internal static void SetLook<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        repaint = true;
    }

    /// <summary>As <see cref="Set{T}"/> for a reference, compared by identity (a destroyed object is not null here).</summary>
    internal static void SetRef<T>(ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        MarkChanged();
    }

    /// <summary>Lays out now if anything changed since the last pass, so rectangles and hits read right.</summary>
    internal void EnsureLaidOut()
    {
        if (NeedsPass()) LayoutAll(emit: true);
        else if (repaint) Repaint();
    }

    public override void PreUpdate()
    {
        EnsureLaidOut();
        EventSystem.current?.Process();
        UiDump.PollKey();
    }

    public override void PostLateUpdate()
    {
        Graphic.TickFades();
        if (settling || NeedsPass()) LayoutAll(emit: true);
        else if (repaint) Repaint();
    }

    /// <summary>Whether the UI differs from what the last pass saw.</summary>
    bool NeedsPass()
    {
        if (changed || laidOutFrame < 0) return true;
        if (Screen.width != seenWidth || Screen.height != seenHeight || Screen.safeArea != seenSafeArea) return true;
        // A scaler's settings or a canvas's parent can change without telling; placing writes only what moved.
        foreach (var c in Canvas.active)
            if (EngineObject.IsAlive(c) && c.isActiveAndEnabled && c.isRootCanvas) c.PlaceRoot();
        if (changed) return true;
        for (int i = 0; i < nodeCount; i++)
        {
            ref var n = ref nodes[i];
            var t = n.transform;
            if (t.changeStamp != n.stamp) return true;
            var go = t.gameObject;
            if (go.activeInHierarchy != n.active) return true;
            if (!n.active) continue;
            if (t.childCount != n.children || go.components.Count != n.components) return true;
            // With every child count unchanged, a child found at another place means the order changed.
            if (n.parent is { } p && (n.index >= p.childCount || !ReferenceEquals(p.GetChild(n.index), t))) return true;
        }
        return false;
    }

    void Track(Transform t, Transform? parent, int index)
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodeCount * 2);
        nodes[nodeCount++] = new Node { transform = t, parent = parent, index = index };
    }

    /// <summary>Remembers what the pass saw, after it wrote its own changes.</summary>
    void RecordSeen()
    {
        for (int i = 0; i < nodeCount; i++)
        {
            ref var n = ref nodes[i];
            var go = n.transform.gameObject;
            n.stamp = n.transform.changeStamp;
            n.active = go.activeInHierarchy;
            n.children = n.transform.childCount;
            n.components = go.components.Count;
        }
        seenWidth = Screen.width;
        seenHeight = Screen.height;
        seenSafeArea = Screen.safeArea;
    }

    public override void Render() => UiRenderer.Draw(this);

    public override void Shutdown() => UiFont.ForgetTextures();

    /// <summary>Lays out every root canvas; with <paramref name="emit"/> also rebuilds the drawing list and hit list.</summary>
    public void LayoutAll(bool emit) => Pass(emit, layout: true);

    /// <summary>Rebuilds the drawing and hit lists of rectangles that have not moved.</summary>
    void Repaint() => Pass(emit: true, layout: false);

    void Pass(bool emit, bool layout)
    {
        passSerial++;
        passDepth++;
        try { Run(emit, layout); }
        finally { passDepth--; }
    }

    void Run(bool emit, bool layout)
    {
        rootScratch.Clear();
        foreach (var c in Canvas.active)
            if (EngineObject.IsAlive(c) && c.isActiveAndEnabled && c.isRootCanvas) rootScratch.Add(c);
        if (emit)
        {
            elements.Clear();
            groups.Clear();
            worldGroups.Clear();
            drawList.Clear();
            Array.Clear(nodes, 0, nodeCount);
            nodeCount = 0;
            changed = false;
            repaint = false;
        }
        foreach (var canvas in rootScratch)
        {
            if (layout) canvas.PlaceRoot();
            bool world = canvas.renderMode == RenderMode.WorldSpace;
            var w = new Walk
            {
                world = world ? canvas : null,
                alpha = 1f, blocks = true, raycaster = !world && HasRaycaster(canvas.gameObject),
                group = emit ? NewGroup(canvas.sortingOrder) : 0,
            };
            if (emit && world) worldGroups.Add((canvas, w.group));
            Visit(canvas.gameObject, null, 0, w, emit, layout);
        }
        if (emit)
        {
            Merge();
            laidOutFrame = Time.frameCount;
            settling = changed;
            changed = false;
            repaint = false;
            RecordSeen();
            passCount++;
            if (layout) layoutCount++;
        }
    }

    static bool HasRaycaster(GameObject go)
    {
        var r = go.GetComponent<GraphicRaycaster>();
        return r is not null && r.enabled;
    }

    /// <summary>Lays out one sub-tree now (used by immediate rebuilds).</summary>
    public void LayoutSubtree(RectTransform rt)
    {
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        passSerial++;
        passDepth++;
        try
        {
            if (canvas is not null && canvas.rootCanvas is { } root && root.isActiveAndEnabled) root.PlaceRoot();
            Visit(rt.gameObject, null, 0, new Walk { alpha = 1f, blocks = true }, emit: false, layout: true);
        }
        finally { passDepth--; }
    }

    int NewGroup(int sortingOrder)
    {
        int index = groups.Count;
        groups.Add(new Group { sortingOrder = sortingOrder, index = index });
        if (groupLists.Length <= index)
        {
            Array.Resize(ref groupLists, Math.Max(4, index * 2 + 1));
            for (int i = 0; i < groupLists.Length; i++) groupLists[i] ??= new UiDrawList();
        }
        groupLists[index].Clear();
        return index;
    }

    void Visit(GameObject go, Transform? parent, int index, Walk w, bool emit, bool layout)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;
        if (emit) Track(go.transform, parent, index);
        if (!go.activeInHierarchy) return;

        if (layout)
        {
            selfScratch.Clear();
            go.GetComponents(selfScratch);
            for (int i = 0; i < selfScratch.Count; i++)
                if (selfScratch[i] is Behaviour { enabled: true }) selfScratch[i].SetLayout();
            rt.Sync();
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is { enabled: true })
        {
            if (group.ignoreParentGroups) { w.alpha = group.alpha; w.blocks = group.blocksRaycasts; }
            else { w.alpha *= group.alpha; w.blocks &= group.blocksRaycasts; }
        }

        if (emit)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is { enabled: true } && nested.transform.parent is not null && w.world is null)
            {
                if (nested.overrideSorting) w.group = NewGroup(nested.sortingOrder);
                if (HasRaycaster(go)) w.raycaster = true;
            }
        }

        var screen = !emit ? default : w.world is { } worldCanvas ? CanvasRect(rt, worldCanvas) : rt.GetScreenRect();

        var mask = go.GetComponent<Mask>();
        bool hideOwn = mask is { enabled: true, showMaskGraphic: false };
        if (emit)
        {
            graphicScratch.Clear();
            go.GetComponents(graphicScratch);
            for (int i = 0; i < graphicScratch.Count; i++)
            {
                var g = graphicScratch[i];
                if (!g.enabled) continue;
                var list = groupLists[w.group];
                int before = list.Count;
                var ctx = new UiDrawContext(screen, w.world is { } wc ? UnitsPerUnit(rt, wc) : PixelsPerUnit(rt), w.alpha, w.clipped, w.clip);
                if (!hideOwn) g.Populate(list, ctx);
                bool inside = !w.clipped || w.clip.Overlaps(screen);
                elements.Add(new UiElement
                {
                    graphic = g, screenRect = screen, clipped = w.clipped, clip = w.clip,
                    sortingOrder = groups[w.group].sortingOrder, groupIndex = w.group, depth = elements.Count,
                    raycastable = w.raycaster && w.blocks && g.raycastTarget, alpha = w.alpha,
                    visible = list.Count > before && inside,
                });
            }
        }

        // A world canvas is not clipped: window scissors do not reach into the world.
        if (emit && w.world is null)
        {
            var rectMask = go.GetComponent<RectMask>();
            if (rectMask is { enabled: true })
            {
                var p = rectMask.padding * PixelsPerUnit(rt);
                // Padding is left, bottom, right, top; window rows grow downwards.
                Clip(ref w, Rect.MinMaxRect(screen.xMin + p.X, screen.yMin + p.W, screen.xMax - p.Z, screen.yMax - p.Y));
            }
            if (mask is { enabled: true }) Clip(ref w, screen);
        }

        if (layout)
        {
            var layoutGroup = go.GetComponent<LayoutGroup>();
            if (layoutGroup is { enabled: true }) layoutGroup.SetLayout();
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, t, i, w, emit, layout);
    }

    /// <summary>
    /// A rectangle of a world canvas in the canvas's own units, rows growing downwards as on screen, so the widgets
    /// draw there as they would in a window and the 3D pass turns the result into the world.
    /// </summary>
    internal static Rect CanvasRect(RectTransform rt, Canvas canvas)
    {
        var r = rt.GetBoundsIn(canvas.rectTransform);
        return new Rect(r.xMin, -r.yMax, r.width, r.height);
    }

    static float UnitsPerUnit(RectTransform rt, Canvas canvas)
    {
        var m = rt.transform.localToWorldMatrix * canvas.transform.worldToLocalMatrix;
        return new Vector2(m.M11, m.M12).Length();
    }

    /// <summary>The drawing of each world-space canvas of the last pass.</summary>
    internal IReadOnlyList<(Canvas canvas, UiDrawList list)> WorldLists => worldLists;

    static float PixelsPerUnit(RectTransform rt)
    {
        var m = rt.transform.localToWorldMatrix;
        return new Vector2(m.M11, m.M12).Length();
    }

    static void Clip(ref Walk w, Rect r)
    {
        if (r.width < 0) r.width = 0;
        if (r.height < 0) r.height = 0;
        if (!w.clipped) { w.clipped = true; w.clip = r; return; }
        w.clip = Rect.MinMaxRect(MathF.Max(w.clip.xMin, r.xMin), MathF.Max(w.clip.yMin, r.yMin),
            MathF.Max(MathF.Max(w.clip.xMin, r.xMin), MathF.Min(w.clip.xMax, r.xMax)),
            MathF.Max(MathF.Max(w.clip.yMin, r.yMin), MathF.Min(w.clip.yMax, r.yMax)));
    }

    /// <summary>Puts the groups' drawing into one list by sorting order (stable), and renumbers hit order to match.</summary>
    void Merge()
    {
        sortScratch.Clear();
        worldLists.Clear();
        foreach (var (canvas, group) in worldGroups) worldLists.Add((canvas, groupLists[group]));
        for (int i = 0; i < groups.Count; i++)
            if (!IsWorldGroup(i)) sortScratch.Add((groups[i].sortingOrder, i));
        sortScratch.Sort(static (a, b) => a.sort != b.sort ? a.sort.CompareTo(b.sort) : a.index.CompareTo(b.index));
        groupOrder.Clear();
        for (int i = 0; i < groups.Count; i++) groupOrder.Add(int.MaxValue);
        for (int rank = 0; rank < sortScratch.Count; rank++)
        {
            int gi = sortScratch[rank].index;
            groupOrder[gi] = rank;
            var src = groupLists[gi];
            int vertexBase = drawList.vertices.Count;
            drawList.vertices.AddRange(src.vertices);
            for (int c = 0; c < src.count; c++)
            {
                ref var cmd = ref drawList.Add();
                cmd = src.commands[c];
                if (cmd.kind == UiDrawCommand.Kind.Polygon) cmd.first += vertexBase;
            }
        }
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            e.groupIndex = groupOrder[e.groupIndex];
            elements[i] = e;
        }
    }

    bool IsWorldGroup(int group)
    {
        foreach (var (_, g) in worldGroups) if (g == group) return true;
        return false;
    }

    /// <summary>Every raycastable graphic under a window point, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        int start = results.Count;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.raycastable || !EngineObject.IsAlive(e.graphic) || !e.graphic.isActiveAndEnabled) continue;
            if (e.clipped && !e.clip.Contains(screenPoint)) continue;
            if (!e.graphic.Raycast(screenPoint, e.screenRect)) continue;
            results.Add(new RaycastResult
            {
                gameObject = e.graphic.gameObject, graphic = e.graphic, screenPosition = screenPoint,
                sortingOrder = e.sortingOrder, groupIndex = e.groupIndex, depth = e.depth,
            });
        }
        results.Sort(start, results.Count - start, RaycastResult.TopmostFirst);
        for (int i = start; i < results.Count; i++)
        {
            var r = results[i];
            r.index = i - start;
            results[i] = r;
        }
    }
}
