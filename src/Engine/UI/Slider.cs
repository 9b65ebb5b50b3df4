/*
 * Maps a pointer position along a track to a number in a range, and shows that number by moving
 * the anchors of a fill and a handle. Pointer presses and drags go through UpdateDrag to
 * normalizedValue, then value, then Set, which clamps, stores, redraws and notifies. Changes to
 * the range or to rounding re-run Set on the stored number, so it can move and raise the event
 * too.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the bar.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public EngineEvent<float> onValueChanged = new();
    float min, max = 1f, current;
    bool whole;

    /// <summary>
    /// UpdateVisuals is called again after Set because Set returns early when the number is
    /// unchanged, yet the same number sits elsewhere in the new range: 5 is at 0.5 in 0..10 but at
    /// 0.25 in 0..20.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(current, true); UpdateVisuals(); } }
    public float maxValue { get => max; set { max = value; Set(current, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); UpdateVisuals(); } }

    public virtual float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range reads as 0, which avoids dividing by its zero length.
        get => MathUtil.Approximately(min, max) ? 0f : MathUtil.InverseLerp(min, max, value);
        set => this.value = MathUtil.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted
        // first; min may pass max while both are being set.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return whole ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (current == v) return;
        // The number and the visuals are updated before the event, so listeners see the new state,
        // and a listener that sets the same number again stops at the test above.
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var aMin = Vector2.Zero; var aMax = Vector2.One;
            // With n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. The other axis
            // keeps its full 0 to 1 span.
            if (Reversed) SetAxis(ref aMin, axis, 1 - n); else SetAxis(ref aMax, axis, n);
            if (fillRect.anchorMin != aMin) fillRect.anchorMin = aMin;
            if (fillRect.anchorMax != aMax) fillRect.anchorMax = aMax;
        }
        if (handleRect is not null)
        {
            var aMin = Vector2.Zero; var aMax = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Both anchors get the same position, so the handle is pinned to a point along the
            // axis instead of stretching.
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            if (handleRect.anchorMin != aMin) handleRect.anchorMin = aMin;
            if (handleRect.anchorMax != aMax) handleRect.anchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float f) { if (axis == 0) v.X = f; else v.Y = f; }

    RectTransform Track => handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;

    void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, null, out var local)) return;
        var r = track.rect;
        // The offset from the track's low edge over its length: a track from x = -50 with width
        // 200 puts local x 0 at 50 / 200 = 0.25. A track without length gives 0, and the clamp
        // below holds drags past the ends.
        float n = Vertical ? (r.height > 0 ? (local.Y - r.y) / r.height : 0) : (r.width > 0 ? (local.X - r.x) / r.width : 0);
        n = MathUtil.Clamp01(n);
        normalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base call returning early does not stop this method, so the button is tested again
        // here.
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
