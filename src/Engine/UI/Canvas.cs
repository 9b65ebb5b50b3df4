using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree (or, nested, a sub-tree with its own sorting). A root canvas covers the window; its
/// <see cref="CanvasScaler"/> decides how many window pixels one UI unit is. Higher <see cref="sortingOrder"/> draws
/// later and is hit first.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultiple]
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> active = new();

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [Serialized] int sortingOrderValue;
    [Serialized] bool overrideSortingValue;

    public int sortingOrder { get => sortingOrderValue; set => UiSystem.Set(ref sortingOrderValue, value); }
    /// <summary>A nested canvas with this set sorts by its own <see cref="sortingOrder"/> instead of its parent's.</summary>
    public bool overrideSorting { get => overrideSortingValue; set => UiSystem.Set(ref overrideSortingValue, value); }
    /// <summary>Camera of a camera-space canvas.</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;

    /// <summary>Window pixels per UI unit, set by the scaler on the root canvas.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Sorting order in effect: the own order when root or overriding, else the parent's.</summary>
    public int effectiveSortingOrder => isRootCanvas || overrideSorting ? sortingOrder : FindParentCanvas()!.effectiveSortingOrder;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>A root canvas drawn in the world, or a canvas below one.</summary>
    public bool isWorldSpace => rootCanvas.renderMode == RenderMode.WorldSpace;

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    protected override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        // Sized at once so rectangles below read right before the first layout pass.
        if (isRootCanvas) PlaceRoot();
        UiSystem.Ensure().MarkDirty();
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        UiSystem.MarkChanged();
    }

    /// <summary>Lays out every canvas now, so rectangles read right in the same frame.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Ensure().LayoutAll(emit: false);

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    /// <summary>Places a root canvas over the window at the current scale.</summary>
    internal void PlaceRoot()
    {
        // A world-space canvas keeps the size and place its object was given.
        if (renderMode == RenderMode.WorldSpace) { scaleFactor = 1f; return; }
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float s = scaler is { enabled: true } ? scaler.ComputeScaleFactor() : 1f;
        if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;
        var rt = rectTransform;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        if (rt.sizeDelta != size || rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = size;
        }
        var t = transform;
        var pos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
        var scale = new Vector3(s, s, 1);
        // A screen-space canvas covers the window wherever its object sits in the hierarchy.
        if (t.parent is { } p)
        {
            var ps = p.lossyScale;
            scale = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), 1f / NonZero(ps.Z));
            if (t.rotation != Quaternion.Identity) { t.rotation = Quaternion.Identity; UiSystem.MarkChanged(); }
            if (Vector3.DistanceSquared(t.position, pos) > 1e-8f) { t.position = pos; UiSystem.MarkChanged(); }
        }
        else if (t.localPosition != pos) { t.localPosition = pos; UiSystem.MarkChanged(); }
        if (t.localScale != scale) { t.localScale = scale; UiSystem.MarkChanged(); }
    }
}
