using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed by anchors within its parent's rectangle. It lives beside the object's
/// <see cref="Transform"/> and writes the pivot's place into <c>transform.localPosition</c>, so scale, world
/// corners and parenting go through the ordinary transform. UI space has +Y up; one root-canvas unit is one
/// window pixel divided by the canvas scale factor.
/// </summary>
[DisallowMultiple]
public sealed class RectTransform : Component
{
    // Marked so that copies of a template keep their rectangles.
    [Serialized] Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    [Serialized] Vector2 anchoredPositionValue, sizeDeltaValue = new(100, 100);

    // Added to an object already under a canvas, it brings that object into the next pass.
    public RectTransform()
    {
        UiSystem.MarkChanged();
        rectsMade++;
    }

    // Layout asks for the parent's rectangle all the time (every size walks up to the canvas); it is looked up
    // again only when the parent changed or a rectangle was added anywhere since.
    static int rectsMade;
    Transform? parentSeen;
    RectTransform? parentRectSeen;
    int parentSeenAt = -1;

    public Vector2 anchorMin { get => anchorMinValue; set => Change(ref anchorMinValue, value); }
    public Vector2 anchorMax { get => anchorMaxValue; set => Change(ref anchorMaxValue, value); }
    public Vector2 pivot { get => pivotValue; set => Change(ref pivotValue, value); }
    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Change(ref anchoredPositionValue, value); }
    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => Change(ref sizeDeltaValue, value); }

    // Code that writes the same rectangle every frame must not make the UI lay out every frame.
    void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) { Sync(); return; }
        field = value;
        Changed();
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var max = offsetMax;
            sizeDeltaValue = max - value;
            anchoredPositionValue = value + sizeDeltaValue * pivotValue;
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var min = offsetMin;
            sizeDeltaValue = value - min;
            anchoredPositionValue = min + sizeDeltaValue * pivotValue;
            Changed();
        }
    }

    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>A rectangle stands for its object's transform wherever a transform is asked for (parenting, lookups).</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    public Transform? parent => transform.parent;
    public int childCount => transform.childCount;
    public Transform GetChild(int index) => transform.GetChild(index);

    /// <summary>
    /// Reparents keeping the local layout values (anchors, position, size) by default; with
    /// <paramref name="worldPositionStays"/> the pivot keeps its world place, through the anchored position.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        Sync();
        var world = transform.position;
        transform.SetParent(newParent, worldPositionStays);
        UiSystem.MarkChanged();
        if (worldPositionStays) PlaceAt(world);
        SyncTree();
    }

    /// <summary>
    /// Moves the rectangle so that its pivot sits at <paramref name="worldPoint"/> (in the plane of its parent),
    /// by changing its anchored position: layout passes keep it there, where a write of the transform's position
    /// would be undone by the next one.
    /// </summary>
    public void PlaceAt(Vector3 worldPoint)
    {
        var parentTransform = transform.parent;
        if (parentRect is null || parentTransform is null)
        {
            transform.position = worldPoint;
            return;
        }
        var local = parentTransform.InverseTransformPoint(worldPoint);
        var now = ComputeLocalPosition();
        anchoredPosition = anchoredPositionValue + new Vector2(local.X - now.X, local.Y - now.Y);
    }

    public int GetSiblingIndex() => transform.GetSiblingIndex();
    public void SetSiblingIndex(int index) { transform.SetSiblingIndex(index); UiSystem.MarkChanged(); }
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The nearest ancestor's rectangle, or null at a root canvas.</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            if (p is null) return null;
            if (parentSeenAt == rectsMade && ReferenceEquals(p, parentSeen) && (parentRectSeen is null || !parentRectSeen.isDestroyed))
                return parentRectSeen;
            parentSeen = p;
            parentRectSeen = p.gameObject.GetComponent<RectTransform>();
            parentSeenAt = rectsMade;
            return parentRectSeen;
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 ComputeSize()
    {
        var p = parentRect;
        if (p is null) return sizeDeltaValue;
        var ps = p.ComputeSize();
        return ps * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    internal Vector2 ComputeLocalPosition()
    {
        var p = parentRect;
        if (p is null) return new Vector2(transform.localPosition.X, transform.localPosition.Y);
        var pr = p.rect;
        var anchorRef = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return new Vector2(pr.x + pr.width * anchorRef.X, pr.y + pr.height * anchorRef.Y) + anchoredPositionValue;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = parentRect?.ComputeSize() ?? Vector2.Zero;
        var sd = sizeDeltaValue;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else sd.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = sd;
    }

    /// <summary>Places the rectangle at an inset from one parent edge with the given size, anchoring to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var aMin = anchorMinValue; var aMax = anchorMaxValue; var ap = anchoredPositionValue; var sd = sizeDeltaValue;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - pivotValue.X) : inset + size * pivotValue.X; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - pivotValue.Y) : inset + size * pivotValue.Y; }
        // Layout groups place every child in every pass; a placement that moves nothing is no change.
        if (aMin == anchorMinValue && aMax == anchorMaxValue && ap == anchoredPositionValue && sd == sizeDeltaValue) return;
        anchorMinValue = aMin; anchorMaxValue = aMax; anchoredPositionValue = ap; sizeDeltaValue = sd;
        Changed();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four", nameof(corners));
        Sync();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The rectangle in window pixels (top-left origin), the axis-aligned bounds of its corners.</summary>
    public Rect GetScreenRect()
    {
        Sync();
        var r = rect;
        var m = transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, Screen.height - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>Bounds of this rectangle in another rectangle's local space.</summary>
    public Rect GetBoundsIn(RectTransform other)
    {
        Sync();
        other.Sync();
        var r = rect;
        var m = transform.localToWorldMatrix * other.transform.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Bumped when this rectangle, one below it or one above it changed size or place: sizes a layout
    /// group worked out for it are kept while this holds.</summary>
    internal int sizesVersion;

    void Changed()
    {
        UiSystem.MarkMoved();
        for (var p = parentRect; p is not null; p = p.parentRect) p.sizesVersion++;
        SyncTree();
    }

    /// <summary>Writes the pivot position into the transform (only when it moved, to keep change stamps honest).</summary>
    internal void Sync()
    {
        if (parentRect is null) return;
        var lp = ComputeLocalPosition();
        var cur = transform.localPosition;
        if (cur.X == lp.X && cur.Y == lp.Y) return;
        transform.localPosition = new Vector3(lp.X, lp.Y, cur.Z);
        UiSystem.MarkMoved();
    }

    internal void SyncTree()
    {
        sizesVersion++;
        Sync();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject.GetComponent<RectTransform>();
            c?.SyncTree();
        }
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
}
