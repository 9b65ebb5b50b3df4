using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// Dragged, moves the lower anchor of <see cref="rectTransform"/> to the pointer's height, leaving it at least
/// <see cref="minHeightPercent"/> of the screen. Its picture is a detached copy that follows the handle, so the
/// picture is not clipped by the rectangle it resizes.
/// </summary>
public class AnchorResizeHandle : Behaviour, IDragHandler
{
    public RectTransform? rectTransform;
    public float minHeightPercent = 0.05f;
    [NonSerializedField] public RectTransform? ownRectTransform;
    [NonSerializedField] public RectTransform? targetGraphicsRectTransform;

    protected override void Awake()
    {
        ownRectTransform = GetComponent<RectTransform>();
        var picture = new GameObject(gameObject.name);
        targetGraphicsRectTransform = picture.AddComponent<RectTransform>();
        if (GetComponent<Image>() is { } own)
        {
            var image = picture.AddComponent<Image>();
            image.sprite = own.sprite;
            image.color = own.color;
            image.raycastTarget = false;
            own.color = new Color(0, 0, 0, 0);
        }
        if (rectTransform?.parent is { } parent) targetGraphicsRectTransform.SetParent(parent, false);
        targetGraphicsRectTransform.anchorMin = targetGraphicsRectTransform.anchorMax = Vector2.Zero;
        if (ownRectTransform is not null) targetGraphicsRectTransform.pivot = ownRectTransform.pivot;
        FollowHandle();
    }

    protected override void Update() => FollowHandle();

    void FollowHandle()
    {
        if (targetGraphicsRectTransform is null || ownRectTransform is null) return;
        targetGraphicsRectTransform.sizeDelta = ownRectTransform.rect.size;
        if (targetGraphicsRectTransform.parentRect is not { } parent) return;
        // The handle's pivot in the parent's space, from the parent's lower-left corner (where the picture is anchored).
        var world = ownRectTransform.transform.position;
        var local = Vector3.Transform(world, parent.transform.worldToLocalMatrix);
        var r = parent.rect;
        targetGraphicsRectTransform.anchoredPosition = new Vector2(local.X - r.x, local.Y - r.y);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (rectTransform is null) return;
        // Pointer rows grow downwards; anchors grow upwards.
        float y = 1f - eventData.position.Y / Screen.height;
        var min = rectTransform.anchorMin;
        min.Y = Math.Clamp(y, 0f, 1f - minHeightPercent);
        rectTransform.anchorMin = min;
        FollowHandle();
    }
}
