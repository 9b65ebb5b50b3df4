/*
 * Pointer down records the press position and the target's yaw, dragging turns the horizontal
 * distance into a wanted yaw, and Update eases the target towards it while the drag lasts.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A drag area that turns an object about its vertical axis; the object catches up smoothly.</summary>
public class RotationPanel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Transform? target;
    public float sensitivity = 0.2f;
    public float rotationSmoothness = 10f;
    public bool isDragging;
    public float startRotationY;
    public float targetRotationY;
    public Vector2 startPointerPos;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (target == null) return;
        isDragging = true;
        startPointerPos = eventData.position;
        startRotationY = target.localEulerAngles.Y;
        targetRotationY = startRotationY;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragging) return;
        // Measured from the press, so errors don't add up: 100 units to the right at 0.2 turn a
        // start of 90 into 70.
        targetRotationY = startRotationY - (eventData.position.X - startPointerPos.X) * sensitivity;
    }

    public void OnPointerUp(PointerEventData eventData) => isDragging = false;

    protected override void Update()
    {
        // Releasing stops the turn at once, even short of the wanted angle.
        if (!isDragging || target == null) return;
        var wanted = QuaternionUtil.Euler(0f, targetRotationY, 0f);
        // At smoothness 10 and a 0.02 s frame, a fifth of the remaining turn is covered. Any local
        // X or Z tilt is eased to zero too.
        target.localRotation = QuaternionUtil.Slerp(target.localRotation, wanted, rotationSmoothness * Time.deltaTime);
    }
}
