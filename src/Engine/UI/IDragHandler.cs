namespace Engine.UI;

/// <summary>Told when a pointer drags it, every frame the pointer moves.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
