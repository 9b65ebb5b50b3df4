namespace Engine.UI;

/// <summary>Told when a pointer moves over it (or a child).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
