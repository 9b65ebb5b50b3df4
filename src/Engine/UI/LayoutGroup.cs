namespace Engine.UI;

/// <summary>Base of the groups that place their active children inside the padded rectangle.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutGroup, ILayoutElement
{
    [Serialized] RectOffset paddingValue = new();
    [Serialized] TextAnchor childAlignmentValue = TextAnchor.UpperLeft;

    public RectOffset padding { get => paddingValue; set => UiSystem.SetRef(ref paddingValue, value); }
    public TextAnchor childAlignment { get => childAlignmentValue; set => UiSystem.Set(ref childAlignmentValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();

    protected readonly List<RectTransform> rectChildren = new();

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeInHierarchy) continue;
            var rt = c.gameObject.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IgnoresLayout(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void SetLayout();

    /// <summary>0 start, 0.5 middle, 1 end along an axis (vertical: 0 is the top).</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child at a distance from the parent's left (axis 0) or top (axis 1) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    protected static float CurrentSize(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;

    protected abstract float TotalMin(int axis);
    protected abstract float TotalPreferred(int axis);
    protected virtual float TotalFlexible(int axis) => -1;

    // A parent group reads min, preferred and flexible sizes of each child several times a pass, and each read
    // walks the whole sub-tree below; they are kept while nothing layout reads has changed.
    readonly float[] sizes = new float[6];
    long sizesStamp = -1;
    int sizesVersion, sizesKnown;

    float Size(int axis, int kind)
    {
        long stamp = UiSystem.SizesStamp;
        if (stamp < 0) return Compute(axis, kind);
        var rt = rectTransform;
        int version = rt.sizesVersion;
        if (stamp != sizesStamp || version != sizesVersion) { sizesStamp = stamp; sizesVersion = version; sizesKnown = 0; }
        int slot = axis * 3 + kind;
        if ((sizesKnown & (1 << slot)) != 0) return sizes[slot];
        float v = Compute(axis, kind);
        // Working a size out must not move anything; if it did, it is not kept.
        if (UiSystem.SizesStamp != stamp || rt.sizesVersion != version) return v;
        sizes[slot] = v;
        sizesKnown |= 1 << slot;
        return v;
    }

    float Compute(int axis, int kind) => kind switch { 0 => TotalMin(axis), 1 => TotalPreferred(axis), _ => TotalFlexible(axis) };

    public float minWidth => Size(0, 0);
    public float preferredWidth => Size(0, 1);
    public float flexibleWidth => Size(0, 2);
    public float minHeight => Size(1, 0);
    public float preferredHeight => Size(1, 1);
    public float flexibleHeight => Size(1, 2);
    public int layoutPriority => 0;
}
