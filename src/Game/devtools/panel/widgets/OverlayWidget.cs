/*
 * Lets a page place, drag, scale and resize a handle image on a canvas. Initialize has to run
 * first, as it finds the canvas whose scale OnDrag divides by and records the size that SetSize
 * multiplies. SetDragStatus then opens or closes the drag path, in which OnDrag moves the handle
 * and reports its new position through OnWidgetDrag.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// A floating widget under the panel's overlay root: shown while the panel is closed, dragged (when allowed) and
/// scaled, its state kept by the page that places it.
/// </summary>
public class OverlayWidget : Widget, IDragHandler
{
    public const string NoCanvasWarning = "The overlay widget must have a parent RectTransform!";

    [Serializable]
    public struct SerializableVector3
    {
        public float x, y, z;

        public SerializableVector3(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }

        public readonly Vector3 ToVector3() => new(x, y, z);
    }

    public Image? handleImage;
    [NonSerializedField] public Canvas? rootCanvas;
    [NonSerializedField] public bool isDrag;
    [NonSerializedField] public Vector2 defaultSize;
    public RectTransform? RectTransform { get; set; }
    public event Action<Vector3>? OnWidgetDrag;

    /// <summary>
    /// Pointer movement is divided by the canvas scale so the handle keeps pace with the pointer:
    /// at scale 2, a delta of (10, 4) moves it by (5, -2).
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isDrag || handleImage is null) return;
        float scale = rootCanvas?.scaleFactor ?? 1f;
        // The negated test also catches NaN, which "scale <= 0f" would let through.
        if (!(scale > 0f)) scale = 1f;
        // Pointer rows grow downwards, rectangles upwards.
        var delta = new Vector2(eventData.delta.X, -eventData.delta.Y) / scale;
        var rt = handleImage.rectTransform;
        rt.anchoredPosition += delta;
        var p = rt.anchoredPosition;
        OnWidgetDrag?.Invoke(new Vector3(p.X, p.Y, 0f));
    }

    public virtual void Initialize(int index)
    {
        indexInSection = index;
        RectTransform = GetComponent<RectTransform>();
        var parent = transform.parent;
        // Looks on the parent, then the grandparent, and no higher; if neither has a canvas,
        // OnDrag falls back to scale 1.
        rootCanvas = parent?.gameObject.GetComponent<Canvas>() ?? parent?.parent?.gameObject.GetComponent<Canvas>();
        if (rootCanvas is null) EngineLog.LogWarning(NoCanvasWarning);
        if (handleImage is not null) defaultSize = handleImage.rectTransform.rect.size;
    }

    public void SetDragStatus(bool value)
    {
        isDrag = value;
        if (handleImage is not null) handleImage.enabled = value;
    }

    public void SetScale(float factor)
    {
        if (handleImage is not null) handleImage.rectTransform.localScale = new Vector3(factor, factor, factor);
    }

    /// <summary>
    /// Multiplies the size recorded in Initialize, not the current one, so repeated calls don't
    /// compound: 2 and then 2 again still gives twice the default.
    /// </summary>
    public void SetSize(float factor)
    {
        if (handleImage is not null) handleImage.rectTransform.sizeDelta = defaultSize * factor;
    }
}
