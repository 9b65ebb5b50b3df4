namespace Engine.UI;

/// <summary>Told when a pointer pressed and released on it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
