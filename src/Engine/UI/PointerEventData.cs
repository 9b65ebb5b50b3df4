using System.Numerics;

namespace Engine.UI;

/// <summary>The state of one pointer (a mouse button or a finger) passed to UI handlers.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId;
    public InputButton button;
    /// <summary>Window pixels, top-left origin.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>The object hit when pressed, handler or not.</summary>
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerClick;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public bool used { get; private set; }

    public PointerEventData(EventSystem? eventSystem = null) { this.eventSystem = eventSystem; }

    public EventSystem? eventSystem { get; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public void Use() => used = true;
    internal void Reset() => used = false;

    public override string ToString() => $"pointer {pointerId} {button} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"}";
}
