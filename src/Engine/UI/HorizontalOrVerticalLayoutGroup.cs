/*
 * Measures and places children in one row or column, with isVertical choosing the main axis (0 is
 * horizontal, 1 vertical). ChildSizes gives the minimum, preferred and flexible size of a child,
 * and measuring and placing both use it, so they follow the same rules. SetLayout calls
 * LayoutAlong to share out the main axis and then LayoutAcross to fit each child on the other one
 * by itself.
 */
namespace Engine.UI;

/// <summary>Stacks children along one axis with spacing; optionally sizes them from their layout elements.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized] float spacingValue;
    [Serialized] bool childForceExpandWidthValue = true;
    [Serialized] bool childForceExpandHeightValue = true;
    [Serialized] bool childControlWidthValue;
    [Serialized] bool childControlHeightValue;

    public float spacing { get => spacingValue; set => UiSystem.Set(ref spacingValue, value); }
    public bool childForceExpandWidth { get => childForceExpandWidthValue; set => UiSystem.Set(ref childForceExpandWidthValue, value); }
    public bool childForceExpandHeight { get => childForceExpandHeightValue; set => UiSystem.Set(ref childForceExpandHeightValue, value); }
    public bool childControlWidth { get => childControlWidthValue; set => UiSystem.Set(ref childControlWidthValue, value); }
    public bool childControlHeight { get => childControlHeightValue; set => UiSystem.Set(ref childControlHeightValue, value); }

    protected abstract bool isVertical { get; }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            // Keeps preferred from falling below the minimum, so growing from one to the other
            // never shrinks a child.
            preferred = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // A child the group does not size counts with its current size, so it has nothing to
            // give up when space is short.
            min = preferred = CurrentSize(child, axis);
            flexible = 0;
        }
        // Forced expansion gives a weight of at least 1, so such children share spare space
        // equally unless one asks for more.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    float PaddingOn(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    protected override float TotalMin(int axis) => Total(axis, 0);
    protected override float TotalPreferred(int axis) => Total(axis, 1);

    float Total(int axis, int kind)
    {
        CollectChildren();
        // Along the main axis sizes add up, with gaps between them; across it the largest child
        // decides.
        bool along = (axis == 1) == isVertical;
        float total = 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, out var min, out var pref, out _);
            float v = kind == 0 ? min : pref;
            total = along ? total + v : MathF.Max(total, v);
        }
        if (along && rectChildren.Count > 1) total += spacing * (rectChildren.Count - 1);
        return total + PaddingOn(axis);
    }

    public override void SetLayout()
    {
        var rt = rectTransform;
        var r = rt.rect;
        LayoutAlong(isVertical ? 1 : 0, isVertical ? r.height : r.width);
        LayoutAcross(isVertical ? 0 : 1, isVertical ? r.width : r.height);
    }

    void LayoutAcross(int axis, float size)
    {
        CollectChildren();
        float inner = size - PaddingOn(axis);
        float start = axis == 0 ? padding.left : padding.top;
        float align = AlignmentOnAxis(axis);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            // The upper bound is raised to min because Math.Clamp throws when its maximum is below
            // its minimum. With min 20 and preferred 50, an inner size of 80 gives 50, or 80 if
            // flexible, and an inner size of 10 gives 20.
            float s = Controls(axis) ? Math.Clamp(inner, min, MathF.Max(min, flex > 0 ? inner : pref)) : CurrentSize(c, axis);
            SetChildAlongAxis(c, axis, start + (inner - s) * align, s);
        }
    }

    void LayoutAlong(int axis, float size)
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        float totalMin = 0, totalPref = 0, totalFlex = 0;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(rectChildren[i], axis, out var min, out var pref, out var flex);
            totalMin += min; totalPref += pref; totalFlex += flex;
        }
        float gaps = spacing * (n - 1);
        float inner = size - PaddingOn(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        float available = inner - gaps;
        // How far children grow from minimum to preferred: two with minimum 50 and preferred 100
        // in 150 available give 0.5, so 75 each. Below the total minimum it is 0 and the children
        // overflow. Equal totals take 1, which avoids dividing by zero.
        float minToPref = totalPref > totalMin ? MathUtil.Clamp01((available - totalMin) / (totalPref - totalMin)) : 1f;
        float flexShare = 0;
        if (available > totalPref)
        {
            // Spare space goes to flexible children by weight: 300 available for a preferred 200
            // and two weights of 1 adds 50 to each. With no weights, the whole run is shifted by
            // the alignment instead.
            if (totalFlex > 0) flexShare = (available - totalPref) / totalFlex;
            else pos += (available - totalPref) * AlignmentOnAxis(axis);
        }

        for (int i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            float cell = MathUtil.Lerp(min, pref, minToPref) + flex * flexShare;
            if (Controls(axis)) SetChildAlongAxis(c, axis, pos, cell);
            else
            {
                // Not sized by the group: the child keeps its size and sits inside its cell.
                float own = CurrentSize(c, axis);
                SetChildAlongAxis(c, axis, pos + (cell - own) * AlignmentOnAxis(axis), own);
            }
            // Advances by the cell, not the child's own size, so a child smaller than its cell
            // does not pull the next one closer.
            pos += cell + spacing;
        }
    }
}
