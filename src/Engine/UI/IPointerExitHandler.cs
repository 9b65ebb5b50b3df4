namespace Engine.UI;

/// <summary>Told when a pointer leaves it (and its children).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
