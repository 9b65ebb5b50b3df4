namespace Engine.UI;

/// <summary>Told when the event system selects another object (or none) after this one.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(PointerEventData eventData);
}
