using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>The log window's resize handle: each drag step resizes the window.</summary>
public class DebugLogResizeListener : Behaviour, IBeginDragHandler, IDragHandler
{
    [NonSerializedField] public LogsWidget? debugManager;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => debugManager?.Resize(eventData);
}
