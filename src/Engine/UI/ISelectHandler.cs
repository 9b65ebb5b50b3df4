namespace Engine.UI;

/// <summary>Told when the event system selects this object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData eventData);
}
