/*
 * Moves a content rectangle within a view by writing its anchored position. Drag and wheel
 * handlers place the content at once, and LateUpdate then applies spring-back or inertia, measures
 * the drag's velocity and reports movement. Bounds supplies the geometry in the view's local space
 * for both the edge limits and the normalized positions. A drag must pass through OnBeginDrag,
 * which records the starting points that OnDrag measures from.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and by the wheel, with inertia and an
/// elastic or clamped edge. <see cref="normalizedPosition"/> is 0..1 per axis (0 left / bottom).
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Velocity kept per second once let go.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>UI units one wheel step scrolls.</summary>
    public float scrollSensitivity = 30f;
    public EngineEvent<Vector2> onValueChanged = new();

    public Vector2 velocity;
    bool dragging;
    Vector2 pointerStart, contentStart, previousPosition;
    /// <summary>
    /// False until LateUpdate has recorded a first position; until then there is no velocity to
    /// measure and no change to report.
    /// </summary>
    bool hasPrevious;

    public RectTransform viewRect => viewport ?? gameObject.GetComponent<RectTransform>()!;

    public bool isDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    void Bounds(out Rect view, out Rect contentBounds)
    {
        view = viewRect.rect;
        contentBounds = content is null ? view : content.GetBoundsIn(viewRect);
        // Content smaller than the view sits as if as large as the view, anchored by its pivot.
        if (content is not null)
        {
            var pivot = content.pivot;
            float x = contentBounds.x, y = contentBounds.y, w = contentBounds.width, h = contentBounds.height;
            // A content width of 80 in a view of 200 with pivot 0.5 moves x left by 60 and becomes
            // 200 wide. The padded bounds then never leave a gap on both sides at once.
            if (w < view.width) { x -= (view.width - w) * pivot.X; w = view.width; }
            if (h < view.height) { y -= (view.height - h) * pivot.Y; h = view.height; }
            contentBounds = new Rect(x, y, w, h);
        }
    }

    /// <summary>How far the content must move to be back inside the limits.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        Bounds(out var view, out var b);
        var min = b.min + delta; var max = b.max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    float GetNormalized(int axis)
    {
        if (content is null) return 0;
        Bounds(out var view, out var b);
        float viewMin = axis == 0 ? view.xMin : view.yMin, viewSize = axis == 0 ? view.width : view.height;
        float cMin = axis == 0 ? b.xMin : b.yMin, cSize = axis == 0 ? b.width : b.height;
        // Nothing is hidden here, so the division below would be by zero or nearly so; the answer
        // is one end or the other.
        if (cSize <= viewSize + 0.001f) return viewMin > cMin ? 1 : 0;
        // With 300 units of content in a view of 100, a content edge 50 below the view's minimum
        // gives 50 / 200 = 0.25.
        return (viewMin - cMin) / (cSize - viewSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        Bounds(out var view, out var b);
        float viewMin = axis == 0 ? view.xMin : view.yMin, viewSize = axis == 0 ? view.width : view.height;
        float cMin = axis == 0 ? b.xMin : b.yMin, cSize = axis == 0 ? b.width : b.height;
        float hidden = cSize - viewSize;
        // Inverse of GetNormalized: 0.25 with 200 hidden units puts the content's minimum 50 below
        // the view's. The value is not limited to 0..1, and the write below bypasses
        // SetContentAnchoredPosition, so it also moves an axis whose scrolling is off.
        float wantedMin = viewMin - value * hidden;
        float move = wantedMin - cMin;
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += move; else pos.Y += move;
        if (MathF.Abs(move) > 0.0001f) content.anchoredPosition = pos;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Pressing on gliding content stops it, even if no drag follows.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        // From the press, so the content stays under the finger through the drag threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, null, out pointerStart);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || content is null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local);
        // Measured from the start of the drag rather than the last event, so edge corrections
        // don't build up from one event to the next.
        var pos = contentStart + (local - pointerStart);
        var offset = CalculateOffset(pos - content.anchoredPosition);
        // This puts the content exactly on the limit; the elastic case then gives back part of the
        // overshoot.
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewRect.rect;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left as it is, for LateUpdate to carry on as inertia.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        // With a single scrolling axis, the larger wheel component drives it, so an ordinary
        // vertical wheel also scrolls a horizontal-only view.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var pos = content.anchoredPosition;
        pos += new Vector2(-delta.X, delta.Y) * scrollSensitivity;
        if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentAnchoredPosition(pos);
        // A wheel turn past the edge springs back like a drag.
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below the view size. In a view of 200,
    /// an overshoot of 100 shows as about 43 units. The sign follows the argument.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Drag, wheel and LateUpdate movement pass through here, which holds a disabled axis at its
    /// current value.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur) content.anchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Spring and inertia wait while the pointer holds the content. A zero time step is skipped
        // here and below, where it would be a divisor.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (movementType == MovementType.Elastic && o != 0)
                {
                    // The target is the position plus its offset, which is the limit itself.
                    // SmoothDamp updates the velocity, so a glide running past the edge turns
                    // smoothly into the spring.
                    p = MathUtil.SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to the time step makes the decay independent of frame rate:
                    // at 0.135, a speed of 100 falls to 13.5 after one second. Speeds under 1
                    // become zero so that the glide ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The move is written first because the offset on the next line is measured from
                // where the content now stands.
                SetContentAnchoredPosition(pos);
                pos += CalculateOffset(Vector2.Zero);
            }
            SetContentAnchoredPosition(pos);
        }
        if (dragging && inertia && dt > 0 && hasPrevious)
        {
            var newVelocity = (content.anchoredPosition - previousPosition) / dt;
            // Blending evens out jerky pointer steps: a 0.02 second frame takes 20% of the new
            // velocity, and frames of 0.1 seconds or more take all of it. This must run before
            // previousPosition is updated below, or the difference would be zero.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        var now = content.anchoredPosition;
        if (!hasPrevious || now != previousPosition)
        {
            // The first recorded position is only a baseline and raises no event. Later changes
            // are reported whatever caused them, including outside writes to the content's
            // position.
            bool notify = hasPrevious;
            previousPosition = now;
            hasPrevious = true;
            if (notify) onValueChanged.Invoke(normalizedPosition);
        }
    }
}
