namespace Engine.UI;

/// <summary>Told when a pointer stops dragging it.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
