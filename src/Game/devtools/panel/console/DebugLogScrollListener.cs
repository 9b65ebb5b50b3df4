using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>Tells the log view whether its list sits at the bottom, so new lines follow or leave it where it is.</summary>
public class DebugLogScrollListener : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollRect? scrollRect;
    [NonSerializedField] public LogsWidget? debugManager;

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        scrollRect?.onValueChanged.AddListener(_ => OnScrollStep());
    }

    void OnScrollStep()
    {
        // Moving the list from code (snapping) also raises this; only a person's scroll or drag decides.
        if (scrollRect is not null && (scrollRect.isDragging || Input.mouseScrollDelta.Y != 0f)) debugManager?.SetSnapToBottom(IsAtBottom());
    }

    public void OnScroll(PointerEventData eventData) => debugManager?.SetSnapToBottom(IsAtBottom());

    public void OnBeginDrag(PointerEventData eventData) => debugManager?.SetSnapToBottom(false);

    public void OnEndDrag(PointerEventData eventData) => debugManager?.SetSnapToBottom(IsAtBottom());

    public bool IsAtBottom() => scrollRect is null || scrollRect.verticalNormalizedPosition <= 1E-6f;
}
