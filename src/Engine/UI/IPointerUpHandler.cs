namespace Engine.UI;

/// <summary>Told when a pointer released after being pressed on it.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
