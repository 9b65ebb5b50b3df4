namespace Engine.UI;

/// <summary>Told when a pointer starts dragging from it.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
