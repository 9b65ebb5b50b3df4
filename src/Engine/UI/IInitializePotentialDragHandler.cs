namespace Engine.UI;

/// <summary>Told when a pointer is pressed on it, before a drag may begin.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
