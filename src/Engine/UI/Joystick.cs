using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An on-screen stick: press inside its rectangle and drag; <see cref="Direction"/> is the handle's offset from
/// the centre as a fraction of the radius (length at most 1), zero inside the dead zone and after release.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public RectTransform? handle;
    /// <summary>How far the handle travels, as a fraction of the radius.</summary>
    public float handleRange = 1f;
    /// <summary>Input below this length reads as zero.</summary>
    public float deadZone;

    Vector2 input;
    int pointerId = int.MinValue;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;
    public bool isPressed { get; private set; }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isPressed) return;
        isPressed = true;
        pointerId = eventData.pointerId;
        Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isPressed && eventData.pointerId == pointerId) Follow(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == pointerId) Reset();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void Follow(PointerEventData e)
    {
        var rt = rectTransform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.position, null, out var local);
        var r = rt.rect;
        var radius = new Vector2(MathF.Max(1e-3f, r.width / 2), MathF.Max(1e-3f, r.height / 2));
        var v = (local - r.center) / radius;
        if (v.Length() > 1) v = Vector2.Normalize(v);
        input = v.Length() < deadZone ? Vector2.Zero : v;
        if (handle is not null) handle.anchoredPosition = input * radius * handleRange;
    }

    /// <summary>Centres the stick and lets go of the pointer.</summary>
    public void Reset()
    {
        isPressed = false;
        pointerId = int.MinValue;
        input = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable() => Reset();
}
